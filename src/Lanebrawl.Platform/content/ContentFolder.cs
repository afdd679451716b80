namespace Lanebrawl.Platform.Content;

/// <summary>
/// Where the shipped content lives: the "content" folder beside the program, or a folder a test
/// points at. Files are named by resource path: '/'-separated, relative, without extension.
/// </summary>
public static class ContentFolder
{
    private static readonly WorldLocal<string?> OverrideFolder = new();

    public static string Path => OverrideFolder.Value ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Points the loader at another folder (tests) and forgets everything loaded before.</summary>
    public static void Override(string? folder)
    {
        OverrideFolder.Value = folder;
        Resources.UnloadAll();
    }

    /// <summary>How errors name a file: "content/design/GameDesign.json", whatever the folder.</summary>
    public static string DisplayName(string resourcePath, string extension) => $"content/{resourcePath}{extension}";

    public static string FileFor(string resourcePath, string extension) =>
        System.IO.Path.Combine(Path, resourcePath.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension);

    public static bool Exists(string resourcePath, string extension) =>
        IsValidPath(resourcePath) && File.Exists(FileFor(resourcePath, extension));

    /// <summary>
    /// A resource path stays inside the content folder: relative, '/'-separated names that are
    /// neither empty nor "." or "..".
    /// </summary>
    public static bool IsValidPath(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath) || resourcePath.Contains('\\') || resourcePath.Contains(':')) return false;
        foreach (var part in resourcePath.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..") return false;
            if (part.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        }
        return true;
    }
}
