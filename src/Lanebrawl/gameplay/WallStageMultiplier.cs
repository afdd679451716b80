/*
 * Sets up one multiplier stage in a single Setup call, leaving out the label or the colour when
 * its part is unassigned.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A plain multiplier stage label, placed along the track by its value.</summary>
public sealed class WallStageMultiplier : Component
{
    [NonSerialized] public int multiplierValue;
    [SerializeField] private TextMesh? text;
    [SerializeField] private MeshRenderer? mesh;

    public void Setup(int value, float multiplierLenght, Color color)
    {
        multiplierValue = value;
        // Value 1 sits at the parent's origin; with a length of 2, value 3 lies at z = 4.
        transform.localPosition = new Vector3(0f, 0f, (value - 1) * multiplierLenght);
        if (text is not null) text.text = "X" + value.ToString(CultureInfo.InvariantCulture);
        if (mesh is not null) mesh.material.color = color;
    }
}
