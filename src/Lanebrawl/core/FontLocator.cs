namespace Lanebrawl.Core;

/// <summary>
/// Finds the UI's fonts: the text face (a bold sans: one shipped in content/fonts, else a common system one)
/// and the display face of headings and numbers (a bold rounded one of the system's). Without the display
/// face the text face stands in; without either the renderer draws with its own.
/// </summary>
public static class FontLocator
{
    private static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private static readonly string[] SystemDisplayFonts =
    {
        "/usr/share/fonts/opentype/dosis/Dosis-ExtraBold.otf",
        "/usr/share/fonts/OTF/Dosis-ExtraBold.otf",
        "/usr/share/fonts/opentype/dosis/Dosis-Bold.otf",
    };

    public static string? Find()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        if (Directory.Exists(shipped))
        {
            var f = Directory.GetFiles(shipped, "*.ttf").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            if (f is not null) return f;
        }
        return SystemFonts.FirstOrDefault(File.Exists);
    }

    /// <summary>The display face, or the text face when the system has none.</summary>
    public static string? FindDisplay() => SystemDisplayFonts.FirstOrDefault(File.Exists) ?? Find();
}
