using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A player's tap lands in the middle of what they aim at.</summary>
public static class ScreenTaps
{
    /// <summary>The middle of a rectangle on the screen.</summary>
    public static Vector2 Centre(this ScreenRect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    public static void TapCentre(this HeadlessHost host, ScreenRect r)
    {
        var at = r.Centre();
        host.Tap(at.X, at.Y);
    }

    public static void TapCentre(this HeadlessHost host, Transform t) =>
        host.TapCentre(t.gameObject.GetComponent<UIRect>()!.GetScreenRect());
}
