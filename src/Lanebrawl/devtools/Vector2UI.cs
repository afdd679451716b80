/*
 * Holds a two-component vector that the base class edits through its boxes. Init fills them
 * without raising onSomethingChanged; only a box's own change does.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The action window's editor of a 2D vector.</summary>
public sealed class Vector2UI : VectorUI
{
    [SerializeField] private UIInputField? x;
    [SerializeField] private UIInputField? y;

    public Vector2 value;
    public readonly UIEvent<Vector2> onSomethingChanged = new();

    private protected override UIInputField?[] Boxes => [x, y];

    public void Init(Vector2 v)
    {
        value = v;
        Fill([v.X, v.Y]);
    }

    private protected override void SetComponent(int index, float v)
    {
        // The index is the position in Boxes, so both must keep the same order.
        if (index == 0) value.X = v;
        else value.Y = v;
    }

    private protected override void Changed() => onSomethingChanged.Invoke(value);
}
