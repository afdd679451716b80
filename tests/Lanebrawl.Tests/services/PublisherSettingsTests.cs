/*
 * Checks how the ad network's settings file and the remote settings file are read from the
 * harness's data folder. Most tests put a file at SettingsPath, call AdNetworkSettings.Load and
 * compare the result. A file with a fault must give the defaults, stay unchanged on disk and leave
 * one error, which AssertRefused checks for both sets of bad files. The last test covers
 * GlobalConfigHandler, whose answers arrive a frame later.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>The settings files of the publisher stand-ins in the data folder.</summary>
public sealed class PublisherSettingsTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private string SettingsPath => Path.Combine(_game.DataDir, AdNetworkSettings.FileName);

    [Fact]
    public void A_missing_ad_network_file_is_written_with_the_defaults_and_no_key()
    {
        var loaded = AdNetworkSettings.Load();

        var written = AdNetworkSettings.Parse(File.ReadAllBytes(SettingsPath), AdNetworkSettings.FileName);
        // Comparing the JSON text covers the serialised fields in one go, so a new setting is
        // included without a change here.
        Assert.Equal(new AdNetworkSettings().ToJson(), written.ToJson());
        Assert.Equal(written.ToJson(), loaded.ToJson());
        Assert.Equal("", written.sdkKey);
    }

    [Fact]
    public void The_file_sets_the_key_the_delays_the_fill_the_failures_and_the_consent_sheet()
    {
        File.WriteAllText(SettingsPath, """
            {"sdkKey": "test-key-1", "initDelaySeconds": 0.5, "fill": false, "loadSeconds": 3, "showFails": true, "initFails": true, "enabled": false, "consentFlow": false, "consentFails": true}
            """);

        var s = AdNetworkSettings.Load();

        Assert.Equal(("test-key-1", 0.5f, false, 3f, true, true, false), (s.sdkKey, s.initDelaySeconds, s.fill, s.loadSeconds, s.showFails, s.initFails, s.enabled));
        Assert.Equal((false, true), (s.consentFlow, s.consentFails));
    }

    /// <summary>
    /// Load does not throw for any of these. The message gives the path down to the field where
    /// there is one; a list at the top level or JSON that is cut off is reported for the file as a
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("""{"loadSecs": 2}""", "ad_network.json: loadSecs: is not a setting of the ad network")]
    [InlineData("""{"loadSeconds": -1}""", "ad_network.json: loadSeconds: expected seconds from 0 to 600, found -1")]
    [InlineData("""{"fill": "yes"}""", "ad_network.json: fill: expected true or false")]
    [InlineData("""{"sdkKey": 12}""", "ad_network.json: sdkKey: expected a string")]
    [InlineData("""[1, 2]""", "ad_network.json: the top level is not an object")]
    [InlineData("""{"fill": tru""", "ad_network.json: not valid JSON")]
    public void A_bad_ad_network_file_is_named_with_its_field_left_as_it_is_and_the_defaults_apply(string text, string error) =>
        AssertRefused(System.Text.Encoding.UTF8.GetBytes(text), error);

    /// <summary>
    /// These cases are raw bytes because a C# string encoded as UTF-8 could not contain them. 0xC3
    /// opens a two-byte sequence that 0x28 does not continue, and 0xFF never occurs in UTF-8. A
    /// broken name cannot be quoted, so it is given by position counted from 1: fill is 1, the bad
    /// one 2.
    /// </summary>
    public static TheoryData<byte[], string> BadText => new()
    {
        { [.. "{\"sdkKey\": \"k"u8, 0xC3, 0x28, .. "\"}"u8], "ad_network.json: sdkKey: not valid text" },
        { [.. "{\"fill\": true, \""u8, 0xFF, .. "\": 1}"u8], "ad_network.json: the name of setting 2 is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_valid_utf8_is_named_with_its_field_and_the_defaults_apply(byte[] content, string error) =>
        AssertRefused(content, error);

    private void AssertRefused(byte[] content, string error)
    {
        File.WriteAllBytes(SettingsPath, content);

        var s = AdNetworkSettings.Load();

        Assert.Equal(new AdNetworkSettings().ToJson(), s.ToJson());
        Assert.Equal(content, File.ReadAllBytes(SettingsPath));
        // Only the start is compared, so the message may go on with details, but there must be
        // exactly one such error.
        lock (_game.Logged) Assert.Single(_game.Logged, l => l.Type == LogType.Error && l.Message.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_reads()
    {
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON and
        // has to be skipped.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. """{"sdkKey": "test-key-2", "fill": false}"""u8]);

        var s = AdNetworkSettings.Load();

        Assert.Equal(("test-key-2", false), (s.sdkKey, s.fill));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Its field names match the JSON keys of the setting read below.
    /// </summary>
    private sealed class Notice
    {
        public bool Enable;
        public string Id = "";
    }

    [Fact]
    public async Task A_remote_setting_is_read_from_its_file_in_a_later_frame_and_a_missing_key_gives_the_default()
    {
        File.WriteAllText(Path.Combine(_game.DataDir, GlobalConfigHandler.FileName), """{"privacyPolicy": {"Enable": true, "Id": "2025-03"}}""");

        var notice = GlobalConfigHandler.GetSetting<Notice>("privacyPolicy");
        var missing = GlobalConfigHandler.GetSetting<Notice>("somethingElse");
        // Even a local file is not answered within the call, so callers have to cope with a task
        // that is still pending.
        Assert.False(notice.IsCompleted);
        _game.Host.Step();

        Assert.True(notice.IsCompleted && missing.IsCompleted);
        var read = await notice;
        Assert.Equal((true, "2025-03"), (read!.Enable, read.Id));
        Assert.Null(await missing);
    }
}
