using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Damaged save files by the thousand, each loaded by the real manager with and without a last good copy:
/// the game always ends up with a record it can play and save, the damaged file is kept aside, and no
/// damaged file ever becomes the backup.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private const int Mutations = 1500;

    private readonly GameFixture _game = new();
    private readonly string _root;

    public SaveFileFuzzTests()
    {
        // The cases are about what the files hold, not the disk: a memory-backed folder keeps them quick.
        string memory = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _root = Directory.CreateDirectory(Path.Combine(memory, $"lanebrawl-fuzz-{Guid.NewGuid():N}")).FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        _game.Dispose();
    }

    private static readonly byte[] GoodBackup = SaveFileTests.Write(new PlayerData { currentLevel = 77, currentMoney = 5 });

    private static readonly int[] HugeValues = [int.MaxValue, int.MinValue, -1, 1 << 30, 1 << 24, 0x7FFF_FFF0];

    /// <summary>One seeded damage: what a bad sector, a half-written copy or a hand edit leaves.</summary>
    private static byte[] Mutate(byte[] golden, Random rng)
    {
        var bytes = (byte[])golden.Clone();
        switch (rng.Next(8))
        {
            case 0:
                for (int n = rng.Next(1, 4); n > 0; n--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                return bytes;
            case 1:
                for (int n = rng.Next(1, 5); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            case 2:
                return bytes[..rng.Next(bytes.Length)];
            case 3: // a length or a count far beyond the file
                BitConverter.TryWriteBytes(bytes.AsSpan(rng.Next(bytes.Length - 4)), HugeValues[rng.Next(HugeValues.Length)]);
                return bytes;
            case 4: // an object id that points at some other record, or none
                BitConverter.TryWriteBytes(bytes.AsSpan(rng.Next(bytes.Length - 4)), rng.Next(-3, 300));
                return bytes;
            case 5:
                var noise = new byte[rng.Next(golden.Length * 2)];
                rng.NextBytes(noise);
                return noise;
            case 6: // a stretch cut out or written twice
                int from = rng.Next(bytes.Length), length = rng.Next(1, Math.Min(64, bytes.Length - from) + 1);
                return rng.Next(2) == 0
                    ? [.. bytes[..from], .. bytes[(from + length)..]]
                    : [.. bytes[..(from + length)], .. bytes[from..]];
            default:
                int at = rng.Next(bytes.Length);
                rng.NextBytes(bytes.AsSpan(at, Math.Min(rng.Next(4, 33), bytes.Length - at)));
                return bytes;
        }
    }

    private static bool Readable(byte[] file)
    {
        try
        {
            PlayerDataReader.Read(file, "playerData_v2.dat");
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private sealed record Tally
    {
        public int Loaded, PutAside;
    }

    /// <summary>Loads one damaged file (null: a folder in its place) in a folder of its own, then plays on and saves.</summary>
    private void LoadDamaged(byte[]? damaged, bool withBackup, string label, Tally tally)
    {
        string folder = Path.Combine(_root, label);
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        string save = Path.Combine(folder, "playerData_v2.dat"), backup = save + ".bak";
        if (damaged is null) Directory.CreateDirectory(save);
        else File.WriteAllBytes(save, damaged);
        if (withBackup) File.WriteAllBytes(backup, GoodBackup);
        bool readable = damaged is not null && Readable(damaged);

        var go = new GameObject("SaveLoadManager");
        var manager = (SaveLoadManager)go.AddComponent(new SaveLoadManager());
        var record = manager.GetPlayerData();

        Assert.True(PlayerDataRanges.Repair(record).Count == 0, $"{label}: the record is left out of range");
        Assert.True(record.dailyRewardsClaimed.Length >= 7, label);
        var aside = Directory.GetFileSystemEntries(folder, "playerData_v2.dat.damaged-*");
        if (readable)
        {
            Assert.True(aside.Length == 0, $"{label}: a readable file was put aside");
            tally.Loaded++;
        }
        else
        {
            Assert.True(aside.Length == 1, $"{label}: the damaged file is not kept aside");
            if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
            Assert.True(record.currentLevel == (withBackup ? 77 : 0), $"{label}: went on from level {record.currentLevel}");
            tally.PutAside++;
        }

        record.currentLevel = 500;
        manager.SaveGame();
        Assert.Equal(500, PlayerDataReader.Read(File.ReadAllBytes(save), "playerData_v2.dat").currentLevel);
        if (File.Exists(backup))
        {
            var kept = File.ReadAllBytes(backup);
            Assert.True(Readable(kept), $"{label}: the backup does not read");
            Assert.True(readable || !kept.AsSpan().SequenceEqual(damaged), $"{label}: the damaged file became the backup");
        }
        _game.World.DestroyImmediate(go);
        DataFolder.Override(_game.DataFolder);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Thousands_of_damaged_files_each_leave_a_record_that_plays_and_a_good_backup()
    {
        var goldens = new[] { SaveFileTests.Fixture("default-record.hex"), SaveFileTests.Write(SaveFileTests.RichRecord()) };
        var rng = new Random(20261228);
        var tally = new Tally();

        foreach (bool withBackup in new[] { false, true })
        {
            LoadDamaged([], withBackup, $"empty-{withBackup}", tally);
            LoadDamaged(null, withBackup, $"folder-{withBackup}", tally);
        }
        for (int i = 0; i < Mutations; i++)
        {
            var damaged = Mutate(goldens[i % goldens.Length], rng);
            LoadDamaged(damaged, withBackup: false, $"m{i}", tally);
            LoadDamaged(damaged, withBackup: true, $"m{i}-bak", tally);
        }

        // Both ways out are taken often, or the damage is not reaching the reader.
        Assert.True(tally.Loaded > Mutations / 10 && tally.PutAside > Mutations / 2, $"{tally}");
        Assert.DoesNotContain(_game.Logged, l => l.Type == LogType.Exception);
    }
}
