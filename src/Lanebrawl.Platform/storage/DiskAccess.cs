namespace Lanebrawl.Platform;

/// <summary>
/// The file operations of the save file, in one place so a test can stand in for a disk that refuses:
/// a read-only folder, a full disk. Running as an administrator, the real file system refuses neither.
/// </summary>
public class DiskAccess
{
    public static readonly DiskAccess Real = new();

    /// <summary>The disk in use; tests swap it and put <see cref="Real"/> back.</summary>
    public static DiskAccess Current { get; set; } = Real;

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual bool DirectoryExists(string path) => Directory.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Creates or replaces the file with the data, flushed to the disk before it returns.</summary>
    public virtual void WriteFlushed(string path, ReadOnlySpan<byte> data)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file; replacing the target in one step, so it is always the old or the new file.</summary>
    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void MoveDirectory(string from, string to) => Directory.Move(from, to);

    public virtual void Delete(string path) => File.Delete(path);
}
