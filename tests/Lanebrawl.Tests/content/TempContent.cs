using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A content folder and a data folder of a test's own, written file by file.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "lanebrawl-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataFolder.Override(Path.Combine(Root, "data"));
        ContentFolder.Override(Path.Combine(Root, "content"));
    }

    public string Root { get; }

    public TempContent Json(string resourcePath, string json)
    {
        var file = Path.Combine(Root, "content", resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>A valid picture: the PNG signature is all the loader checks.</summary>
    public TempContent Png(string resourcePath)
    {
        var file = Path.Combine(Root, "content", resourcePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0]);
        return this;
    }

    public void Dispose()
    {
        ContentFolder.Override(null);
        DataFolder.Override(null);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
