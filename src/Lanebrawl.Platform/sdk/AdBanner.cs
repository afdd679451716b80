using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>The banner ad: a strip along the bottom of the screen, over the game's own screens.</summary>
internal sealed class AdBanner : Component
{
    public const int SortingOrder = AdOverlay.SortingOrder - 1;

    // Canvas units of the portrait reference screen: about the height of a phone banner.
    private const float Height = 170f;

    internal static AdBanner Open(World world)
    {
        var root = SdkUi.Root(world, "AdBanner", SortingOrder);
        var strip = SdkUi.Child(root, "Strip", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, Height));
        SdkUi.Image(strip, "#F3F3F6");
        var edge = SdkUi.Child(strip, "Edge", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 4));
        SdkUi.Image(edge, "#C9C9D6");
        var badge = SdkUi.Child(strip, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(100, 60));
        SdkUi.Image(badge, "#FFC400", 12);
        SdkUi.Text(SdkUi.Stretched(badge, "Label"), "AD", 38, "#111119");
        var text = SdkUi.Child(strip, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(60, 0), new Vector2(-200, 0));
        SdkUi.Text(text, "sample banner - simulated ad network", 44, "#3A3A50");
        return (AdBanner)root.AddComponent(new AdBanner());
    }
}
