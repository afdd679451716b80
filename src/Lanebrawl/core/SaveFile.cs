using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The save file on disk. A save goes to a temporary file that is flushed and renamed into place; the file
/// it replaces becomes the backup by a rename too, and only when this run read it whole or wrote it, so
/// the backup only ever holds a good record and a kill at any moment leaves the old or the new one. A
/// file that cannot be read is renamed aside, never overwritten, and the game goes on from the backup
/// when that reads. A temporary file left by a crash before its rename is never read.
/// </summary>
internal sealed class SaveFile
{
    public enum Outcome
    {
        /// <summary>A record was read, from the file or from its backup.</summary>
        Loaded,

        /// <summary>Neither the file nor a backup exists: a first start.</summary>
        NoFile,

        /// <summary>Nothing could be read; the bad files were put aside.</summary>
        Unreadable,
    }

    private readonly NrbfWriter _writer = new();

    // The file now at Path was read whole or written by this run: only such a file may become the backup.
    private bool _fileIsGood;
    private bool _backupProblemTold;

    public SaveFile(string folder)
    {
        Path = System.IO.Path.Combine(folder, PlayerDataFormat.FileName);
        BackupPath = Path + ".bak";
        TempPath = Path + ".tmp";
    }

    public string Path { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>Writes the record; throws what the disk throws, leaving the saved files as they were.</summary>
    public void Save(PlayerData record)
    {
        var bytes = PlayerDataFormat.Write(record, _writer);
        try
        {
            WriteFaults.ThrowIfRefused(TempPath);
            using var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            Forget(TempPath);
            throw;
        }
        if (File.Exists(Path))
        {
            if (_fileIsGood) KeepAsBackup();
            else Log.Warning($"{Path} is not a file this run read or wrote; {PutAside(Path, isFolder: false)}");
        }
        try
        {
            Move(TempPath, Path, overwrite: true);
        }
        catch
        {
            Forget(TempPath);
            throw;
        }
        _fileIsGood = true;
    }

    private void KeepAsBackup()
    {
        try
        {
            Move(Path, BackupPath, overwrite: true);
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            // The older backup stays as it is; the save itself goes on.
            if (!_backupProblemTold) Log.Warning($"{BackupPath} could not be replaced ({e.Message}); saving without a new backup");
            _backupProblemTold = true;
        }
    }

    public Outcome Load(out PlayerData? record)
    {
        record = null;
        string? problem = Examine(Path, ref record);
        if (record is not null)
        {
            _fileIsGood = true;
            return Outcome.Loaded;
        }
        _fileIsGood = false;
        bool hadFile = problem is not null;
        string? backupProblem = Examine(BackupPath, ref record);
        if (record is not null)
        {
            Log.Warning($"{problem ?? $"{Path} is missing"}; continuing from {BackupPath}");
            return Outcome.Loaded;
        }
        if (!hadFile && backupProblem is null) return Outcome.NoFile;
        Log.Error($"{string.Join("; ", new[] { problem, backupProblem }.OfType<string>())}; starting from a new record");
        return Outcome.Unreadable;
    }

    /// <summary>
    /// The level the saved record stands at, read quietly and touching nothing: a guess for work done
    /// ahead of the real load. 0 without a save file; null when it cannot be read (the load will say why).
    /// </summary>
    public int? PeekCurrentLevel()
    {
        try { return File.Exists(Path) ? PlayerDataReader.Read(File.ReadAllBytes(Path), System.IO.Path.GetFileName(Path)).currentLevel : 0; }
        catch (Exception) { return null; }
    }

    /// <summary>Reads one of the files into the record; null when it is not there, else what was wrong with it.</summary>
    private string? Examine(string path, ref PlayerData? record)
    {
        if (Directory.Exists(path)) return $"{path} is a folder, not a save file; {PutAside(path, isFolder: true)}";
        if (!File.Exists(path)) return null;
        try
        {
            var read = PlayerDataReader.Read(File.ReadAllBytes(path), System.IO.Path.GetFileName(path));
            foreach (var repair in PlayerDataRanges.Repair(read)) Log.Warning($"{path}: {repair}");
            record = read;
            return null;
        }
        catch (Exception e)
        {
            // Whatever reading throws, the file is unreadable: the game goes on without it.
            return $"{path} could not be read ({e.Message}); {PutAside(path, isFolder: false)}";
        }
    }

    /// <summary>Renames a bad file (or a folder in its place) to a name no later save touches; says where it went.</summary>
    private static string PutAside(string path, bool isFolder)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; System.IO.Path.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            WriteFaults.ThrowIfRefused(target);
            if (isFolder) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            return $"kept as {target}";
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }

    // A rename replaces its target in one step, so the target is always the old file or the new one.
    private static void Move(string from, string to, bool overwrite)
    {
        WriteFaults.ThrowIfRefused(to);
        File.Move(from, to, overwrite);
    }

    private static void Forget(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e)) { }
    }
}
