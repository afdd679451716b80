/*
 * Holds a three-component vector edited through the base class's boxes, and passes the whole
 * vector to listeners after a change to any one component.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The action window's editor of a 3D vector.</summary>
public sealed class Vector3UI : VectorUI
{
    [SerializeField] private UIInputField? x;
    [SerializeField] private UIInputField? y;
    [SerializeField] private UIInputField? z;

    public Vector3 value;
    public readonly UIEvent<Vector3> onSomethingChanged = new();

    private protected override UIInputField?[] Boxes => [x, y, z];

    public void Init(Vector3 v)
    {
        value = v;
        // The order must match Boxes and SetComponent: x, y, z as 0, 1, 2.
        Fill([v.X, v.Y, v.Z]);
    }

    private protected override void SetComponent(int index, float v)
    {
        if (index == 0) value.X = v;
        else if (index == 1) value.Y = v;
        else value.Z = v;
    }

    private protected override void Changed() => onSomethingChanged.Invoke(value);
}
