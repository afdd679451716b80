namespace Lanebrawl.Platform.Storage;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content:
/// write a temporary file beside it, flush it to disk, then rename it into place.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        try
        {
            WriteFaults.ThrowIfRefused(tmp);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            WriteFaults.ThrowIfRefused(path);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            // A full disk leaves half a temporary file: the old file stands, the fragment goes.
            try { File.Delete(tmp); }
            catch (Exception again) when (WriteFaults.IsStorageFailure(again)) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
