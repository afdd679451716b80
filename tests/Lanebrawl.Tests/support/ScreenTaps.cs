using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A player's tap lands in the middle of what they aim at.</summary>
public static class ScreenTaps
{
    public static void TapCentre(this HeadlessHost host, ScreenRect r) =>
        host.Tap(r.x + r.width / 2, r.y + r.height / 2);

    public static void TapCentre(this HeadlessHost host, Transform t) =>
        host.TapCentre(t.gameObject.GetComponent<UIRect>()!.GetScreenRect());
}
