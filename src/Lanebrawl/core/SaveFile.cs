using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The save file on disk. A save goes to a temporary file that is flushed and renamed into place, and the
/// file it replaces is kept as the backup. A file that cannot be read is renamed aside, never
/// overwritten, and the game goes on from the backup when that reads. A temporary file left by a crash
/// before its rename is never read.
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

    public SaveFile(string folder)
    {
        Path = System.IO.Path.Combine(folder, PlayerDataFormat.FileName);
        BackupPath = Path + ".bak";
    }

    public string Path { get; }

    public string BackupPath { get; }

    public void Save(PlayerData record) =>
        AtomicFile.WriteAllBytes(Path, PlayerDataFormat.Write(record, _writer), BackupPath);

    public Outcome Load(out PlayerData? record)
    {
        record = null;
        bool hasFile = File.Exists(Path), hasBackup = File.Exists(BackupPath);
        if (!hasFile && !hasBackup) return Outcome.NoFile;

        string? problem = null;
        if (hasFile)
        {
            if (TryRead(Path, out record, out problem)) return Outcome.Loaded;
            problem = $"{Path} could not be read ({problem}); {PutAside(Path)}";
        }
        if (hasBackup)
        {
            if (TryRead(BackupPath, out record, out string? backupProblem))
            {
                Log.Warning($"{problem ?? $"{Path} is missing"}; continuing from {BackupPath}");
                return Outcome.Loaded;
            }
            string backupNote = $"{BackupPath} could not be read ({backupProblem}); {PutAside(BackupPath)}";
            problem = problem is null ? backupNote : $"{problem}; {backupNote}";
        }
        Log.Error($"{problem}; starting from a new record");
        return Outcome.Unreadable;
    }

    private static bool TryRead(string path, out PlayerData? record, out string? problem)
    {
        record = null;
        problem = null;
        try
        {
            record = PlayerDataReader.Read(File.ReadAllBytes(path), System.IO.Path.GetFileName(path));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Renames a bad file to one that no later save touches; says where it went.</summary>
    private static string PutAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"kept as {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }
}
