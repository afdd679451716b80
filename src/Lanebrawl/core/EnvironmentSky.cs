using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>An environment look's sky: while the look is shown the camera clears to it, and the distance fades into it.</summary>
public sealed class EnvironmentSky : Component
{
    public Color skyColor = new(0.45f, 0.7f, 0.95f);

    protected override void OnEnable() => Paint(skyColor);

    /// <summary>Clears the main camera to a colour (the green screen paints the sky too).</summary>
    public static void Paint(Color color)
    {
        if (Camera.main is { } cam) cam.backgroundColor = color;
    }
}
