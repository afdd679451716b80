namespace Lanebrawl.Platform.Input;

/// <summary>The size of the surface the world draws on, in pixels. Set by the host.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public float dpi { get; set; } = 96f;
}
