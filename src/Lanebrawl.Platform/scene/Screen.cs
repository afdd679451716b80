namespace Lanebrawl.Platform.Scene;

/// <summary>The current world's screen, in pixels.</summary>
public static class Screen
{
    public static int width => World.Current.Screen.width;
    public static int height => World.Current.Screen.height;
    public static float dpi => World.Current.Screen.dpi;
}
