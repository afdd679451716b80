namespace Lanebrawl;

/// <summary>Finds the UI's TrueType font: one shipped in content/fonts, else a common system bold sans.</summary>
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
}
