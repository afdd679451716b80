/*
 * Checks that a refused write costs the player neither the progress in memory nor the good files
 * on disk, and that the log says so only once. A test usually lays down good files through
 * SaveFile, then creates a RefusingDisk, then starts the manager, so that startup already meets
 * the refusal. RefusingDisk works through the static WriteFaults.Simulate hook, which stays in
 * place until Dispose clears it. Turning Refusing off in mid-test stands for the disk recovering,
 * and the next SaveGame must then succeed.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// A data folder that refuses: read-only, full, or with a backup that cannot be replaced. Tests may run as
/// an administrator, whom a read-only folder does not stop, so a simulated refusal stands in for the disk.
/// </summary>
public sealed class SaveFileDiskTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose()
    {
        // The hook is static, so left in place it would go on answering for tests that run later.
        WriteFaults.Simulate = null;
        _game.Dispose();
    }

    /// <summary>A disk that refuses writes into the data folder as a kind of fault would, while <see cref="Refusing"/>.</summary>
    private sealed class RefusingDisk
    {
        public bool Refusing { get; set; } = true;

        /// <summary>
        /// The lambda reads Refusing at each call, which lets a test switch the fault off without
        /// installing a new hook. Returning null lets the write through.
        /// </summary>
        public RefusingDisk(string kind, string folder) => WriteFaults.Simulate = path =>
        {
            if (!Refusing || !path.StartsWith(folder, StringComparison.Ordinal)) return null;
            // The first two kinds refuse any path in the folder. The guarded ones refuse only a
            // matching name, so under "backup" the save file itself can still be written.
            return kind switch
            {
                "read-only" => Denied(path),
                "full" => new IOException($"No space left on device : '{path}'", 28),
                "backup" when path.EndsWith(".bak", StringComparison.Ordinal) => Denied(path),
                "renames" when path.Contains(".damaged-", StringComparison.Ordinal) => Denied(path),
                _ => null,
            };
        };

        private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");
    }

    /// <summary>
    /// Holds names as well as bytes, so a leftover temporary file would show up as an extra key.
    /// </summary>
    private Dictionary<string, byte[]> FolderContents() =>
        Directory.GetFiles(_game.DataFolder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private PlayerData Read(string path) => PlayerDataReader.Read(File.ReadAllBytes(path), "playerData_v2.dat");

    /// <summary>
    /// A returning player goes from level 5 with 20 gems to level 6 with 20 + 10 + 5 = 35; a new
    /// one from nothing to level 1 with 15. More than one save is refused on the way, yet a single
    /// error is logged.
    /// </summary>
    [Theory]
    [InlineData("read-only", true)]
    [InlineData("read-only", false)]
    [InlineData("full", true)]
    [InlineData("full", false)]
    public void A_save_the_disk_refuses_is_said_once_and_changes_no_saved_file(string kind, bool returning)
    {
        if (returning)
        {
            // Two saves are needed to have both files: writing level 5 turns the level 4 file into
            // the backup.
            var first = new SaveFile(_game.DataFolder);
            first.Save(new PlayerData { currentLevel = 4 });
            first.Save(new PlayerData { currentLevel = 5, currentMoney = 20 });
        }
        var before = FolderContents();
        var disk = new RefusingDisk(kind, _game.DataFolder);

        var manager = _game.StartManager();
        _game.Record.UpdateCurrentMoney(10);
        _game.Record.currentLevel++;
        _game.World.SetApplicationPaused(true);
        _game.Record.UpdateCurrentMoney(5);

        Assert.Equal((returning ? 6 : 1, returning ? 35 : 15), (_game.Record.currentLevel, _game.Record.currentMoney));
        var said = Assert.Single(_game.Logged, l => l.Type >= LogType.Warning);
        Assert.Equal(LogType.Error, said.Type);
        Assert.StartsWith($"{_game.SavePath} could not be saved (", said.Message);
        Assert.Equal(before, FolderContents());

        // Room again: the next save writes what was kept in memory.
        disk.Refusing = false;
        manager.SaveGame();
        Assert.Equal(returning ? 35 : 15, Read(_game.SavePath).currentMoney);
        Assert.Contains(_game.Logged, l => l.Type == LogType.Log && l.Message == $"{_game.SavePath} saved again");
        // The backup is the file with 20 gems that was in place when the disk recovered, which
        // shows that the refused saves did not disturb the pair.
        if (returning) Assert.Equal(20, Read(_game.BackupPath).currentMoney);
    }

    [Fact]
    public void A_backup_that_cannot_be_replaced_is_said_once_and_the_saves_go_on()
    {
        var first = new SaveFile(_game.DataFolder);
        first.Save(new PlayerData { currentLevel = 4 });
        first.Save(new PlayerData { currentLevel = 5 });
        // The object can be discarded because its constructor installs the hook, and the hook
        // keeps it alive.
        _ = new RefusingDisk("backup", _game.DataFolder);

        var manager = _game.StartManager();
        for (int level = 6; level <= 8; level++)
        {
            _game.Record.currentLevel = level;
            manager.SaveGame();
            Assert.Equal(level, Read(_game.SavePath).currentLevel);
        }

        var said = Assert.Single(_game.Logged, l => l.Type >= LogType.Warning);
        Assert.StartsWith($"{_game.BackupPath} could not be replaced (", said.Message);
        // Levels 6, 7 and 8 were saved without a new backup, so it still holds level 4 from the
        // setup.
        Assert.Equal(4, Read(_game.BackupPath).currentLevel);
        Assert.Equal(["playerData_v2.dat", "playerData_v2.dat.bak"], FolderContents().Keys.Order());
    }

    [Fact]
    public void A_damaged_file_that_could_not_be_moved_aside_never_becomes_the_backup()
    {
        var first = new SaveFile(_game.DataFolder);
        first.Save(new PlayerData { currentLevel = 4 });
        first.Save(new PlayerData { currentLevel = 5 });
        // The first 100 bytes are too little to read as a record, so loading has to fall back to
        // the level 4 backup.
        var damaged = File.ReadAllBytes(_game.SavePath)[..100];
        File.WriteAllBytes(_game.SavePath, damaged);
        var disk = new RefusingDisk("renames", _game.DataFolder);

        var manager = _game.StartManager();
        Assert.Equal(4, _game.Record.currentLevel);
        Assert.Contains(_game.Logged, l => l.Message.Contains($"{_game.SavePath} could not be read") && l.Message.Contains("could not be moved aside"));

        // With renames working again, the next save has to move the damaged bytes aside before it
        // writes. Treating them as the file to back up would overwrite the good level 4 copy.
        disk.Refusing = false;
        _game.Record.currentLevel = 6;
        manager.SaveGame();

        Assert.Equal(6, Read(_game.SavePath).currentLevel);
        Assert.Equal(4, Read(_game.BackupPath).currentLevel);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_game.DataFolder, "playerData_v2.dat.damaged-*"))));
    }
}
