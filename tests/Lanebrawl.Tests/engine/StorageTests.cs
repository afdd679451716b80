/*
 * Checks how preferences and other files are kept on disk: values survive a reload, damaged files
 * are set aside instead of lost, failed writes lose nothing, and the data folder is chosen in the
 * right order. A test works in its own temporary folder, to which the shared DataFolder is
 * pointed, and uses PlayerPrefs.Unload to drop the values in memory so that the next read comes
 * from disk. WriteFaults.Simulate makes chosen writes fail. These are static and outlive a test,
 * so the constructor and Dispose put them in order.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class StorageTests : IDisposable
{
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-storage");

    public StorageTests()
    {
        Log.EchoToConsole = false;
        DataFolder.Override(_dir);
        // Comes after the folder is redirected: whatever an earlier test left in memory is
        // dropped, and the next access loads from the new folder.
        PlayerPrefs.Unload();
    }

    [Fact]
    public void Preferences_survive_a_restart_and_are_written_by_rename()
    {
        PlayerPrefs.SetInt("a", 3);
        PlayerPrefs.SetFloat("b", 1.5f);
        PlayerPrefs.SetString("c", "x_Day1_Completed");
        PlayerPrefs.Save();
        // Saving writes a .tmp file and renames it over the real one, so none may be left after a
        // save that worked.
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
        // Loading happens on first access, so this query is what finds the damage, logs the
        // warning and moves the file aside.
        Assert.False(PlayerPrefs.HasKey("anything"));
        Assert.True(Log.WarningCount > warnings);
        Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".damaged-*"));
        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(1, PlayerPrefs.GetInt("k"));
    }

    /// <summary>
    /// Joins text and single raw bytes, so a test file can hold bytes that no string could produce.
    /// Text becomes UTF-8 and an int becomes one byte: "a", 0xFF gives 0x61, 0xFF.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string t ? System.Text.Encoding.UTF8.GetBytes(t) : [(byte)(int)p]).ToArray();

    /// <summary>
    /// The last item is the reason expected in the warning. A value that cannot be read is named by
    /// its key; a key that cannot be read is given by its place counting from 1, so the one after
    /// "ok" is key 2.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadablePreferences => new()
    {
        { "bad UTF-8 in a value", Bytes("""{"ok": 1, "vexo_ads_remote_config": " """, 0xC3, 0x28, "\"}"), "(vexo_ads_remote_config: the value is not valid text)" },
        { "bad UTF-8 in a key", Bytes("""{"ok": 1, " """, 0xFF, "\": 2}"), "(key 2 is not valid text)" },
        { "half a surrogate pair", Bytes("""{"CustomDimension": "\ud800"}"""), "(CustomDimension: the value is not valid text)" },
        { "not an object", Bytes("[1]"), "(the top level is not an object)" },
    };

    [Theory]
    [MemberData(nameof(UnreadablePreferences))]
    public void A_preference_file_with_something_unreadable_is_kept_aside_with_one_line_naming_the_key(string _, byte[] content, string problem)
    {
        var path = Path.Combine(_dir, PlayerPrefs.FileName);
        File.WriteAllBytes(path, content);
        var lines = new List<string>();
        // Keeps warnings only. The event is shared by the whole process, so the handler is taken
        // off again in the finally block.
        void Keep(string message, string __, LogType type) { if (type == LogType.Warning) lines.Add(message); }
        Log.MessageReceivedThreaded += Keep;
        try
        {
            Assert.Equal("", PlayerPrefs.GetString("vexo_ads_remote_config"));
            // The file held "ok": 1 in readable form, but one bad entry rejects the whole file, so
            // this reads as the fallback 0.
            Assert.Equal(0, PlayerPrefs.GetInt("ok"));
        }
        finally
        {
            Log.MessageReceivedThreaded -= Keep;
        }

        var aside = Assert.Single(Directory.GetFiles(_dir, PlayerPrefs.FileName + ".damaged-*"));
        // The file set aside is byte for byte what was there, so nothing that might still be
        // recovered is changed.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal($"preferences: {path} could not be read {problem}; kept it as {aside} and started empty", Assert.Single(lines));
    }

    [Fact]
    public void A_preference_file_with_a_byte_order_mark_reads()
    {
        File.WriteAllBytes(Path.Combine(_dir, PlayerPrefs.FileName), Bytes(0xEF, 0xBB, 0xBF, """{"k": 5}"""));

        Assert.Equal(5, PlayerPrefs.GetInt("k"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void A_folder_in_place_of_the_preference_file_is_moved_aside_and_preferences_save_again()
    {
        var path = Path.Combine(_dir, PlayerPrefs.FileName);
        // The inner folder makes it non-empty, so it can be neither replaced by a file nor removed
        // as empty; it has to be moved with its contents.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.Save();

        Assert.True(File.Exists(path));
        Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(_dir, PlayerPrefs.FileName + ".damaged-*")) + "/inside"));
        PlayerPrefs.Unload();
        Assert.Equal(1, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void A_damaged_preference_file_that_cannot_be_moved_is_left_alone_and_never_written_over()
    {
        var path = Path.Combine(_dir, PlayerPrefs.FileName);
        File.WriteAllText(path, "{ damaged");
        // Only the move aside is refused: a save that went through would replace the damaged file.
        WriteFaults.Simulate = p => p.Contains(".damaged-", StringComparison.Ordinal) ? new UnauthorizedAccessException("Access denied.") : null;
        try
        {
            PlayerPrefs.SetInt("k", 1);
            PlayerPrefs.Save();
            // The value is still held in memory for this run, although it was not written.
            Assert.Equal(1, PlayerPrefs.GetInt("k"));
        }
        finally
        {
            WriteFaults.Simulate = null;
        }

        Assert.Equal("{ damaged", File.ReadAllText(path));
        // The damaged file is the only one there: no .tmp and no second copy remain from the
        // attempts.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_preference_store_that_cannot_be_written_says_so_once_keeps_its_values_and_writes_when_it_can_again()
    {
        int warnings = Log.WarningCount;
        WriteFaults.Simulate = p => new IOException($"No space left on device : '{p}'", 28);
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // The value changes on each pass, so all three saves have something to write and
                // fail, yet one warning is due.
                PlayerPrefs.SetInt("k", i);
                PlayerPrefs.Save();
            }
        }
        finally
        {
            WriteFaults.Simulate = null;
        }
        Assert.Equal(warnings + 1, Log.WarningCount);
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.Equal(2, PlayerPrefs.GetInt("k"));

        // No value is set again before this. The failed saves must have left the store marked as
        // unsaved, or this call would write nothing and the reload would lose the 2.
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(2, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        var path = Path.Combine(_dir, "f.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        File.WriteAllBytes(path + ".tmp", new byte[] { 9 }); // a write that never got renamed
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // The stale .tmp from the broken write must neither block the next one nor end up in its
        // content.
        AtomicFile.WriteAllBytes(path, new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(path));
    }

    /// <summary>
    /// An explicit setting is used as it stands, an XDG folder gets the application's name added,
    /// and a relative XDG path is ignored in favour of .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/custom/data", null, "/custom/data")]
    [InlineData(null, "/xdg", "/xdg/Lanebrawl")]
    [InlineData(null, "relative/ignored", null)]
    public void The_data_folder_follows_the_setting_then_xdg(string? setting, string? xdg, string? expected)
    {
        // Lookups go through a function, so the test supplies its own variables and leaves the
        // real environment alone.
        var variables = new Dictionary<string, string?> { [DataFolder.OverrideVariable] = setting, ["XDG_DATA_HOME"] = xdg };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "Lanebrawl"), DataFolder.Default("Lanebrawl", name => variables.GetValueOrDefault(name)));
    }

    public void Dispose()
    {
        // Clears the fault first in case a test ended early, then unloads before the folder
        // override is lifted, so that no test value stays in memory once the default folder
        // applies.
        WriteFaults.Simulate = null;
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
