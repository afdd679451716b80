using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class StorageTests : IDisposable
{
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-storage");

    public StorageTests()
    {
        Log.EchoToConsole = false;
        DataFolder.Override(_dir);
        PlayerPrefs.Unload();
    }

    [Fact]
    public void Preferences_survive_a_restart_and_are_written_by_rename()
    {
        PlayerPrefs.SetInt("a", 3);
        PlayerPrefs.SetFloat("b", 1.5f);
        PlayerPrefs.SetString("c", "x_Day1_Completed");
        PlayerPrefs.Save();
        Assert.False(File.Exists(Path.Combine(_dir, PlayerPrefs.FileName + ".tmp")));
        PlayerPrefs.Unload();
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("b"));
        Assert.Equal("x_Day1_Completed", PlayerPrefs.GetString("c"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.Equal(0, PlayerPrefs.GetInt("c")); // wrong kind reads as the fallback
        PlayerPrefs.DeleteKey("a");
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_store_starts_empty()
    {
        var path = Path.Combine(_dir, PlayerPrefs.FileName);
        File.WriteAllText(path, "{ not json");
        int warnings = Log.WarningCount;
        Assert.False(PlayerPrefs.HasKey("anything"));
        Assert.True(Log.WarningCount > warnings);
        Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".damaged-*"));
        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(1, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        var path = Path.Combine(_dir, "f.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(path + ".tmp", new byte[] { 9 }); // a write that never got renamed
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("/custom/data", null, "/custom/data")]
    [InlineData(null, "/xdg", "/xdg/Lanebrawl")]
    [InlineData(null, "relative/ignored", null)]
    public void The_data_folder_follows_the_setting_then_xdg(string? setting, string? xdg, string? expected)
    {
        var oldSetting = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, setting);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "Lanebrawl"), DataFolder.Default("Lanebrawl"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, oldSetting);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    public void Dispose()
    {
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
