/*
 * Checks the rule that decides whether the privacy notice is shown, and the notice itself once it
 * is on screen. The date tests call ShouldShowNotice directly with each input given, so they need
 * no booted game. The last two tests write remote_config.json into the harness's data folder and
 * then call BootReturning, which sets the clock and the stored preferences before it boots.
 * Addresses opened by a tap land in _opened, because the constructor replaces the process-wide
 * opener.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The privacy-policy notice from the remote configuration: its date rules, its texts and its one showing.</summary>
public sealed class PrivacyNoticeTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _opened = new();
    /// <summary>
    /// Read while the test object is built, before a test changes the process-wide language, so
    /// that Dispose can restore it.
    /// </summary>
    private readonly string _language = Application.systemLanguage;

    public PrivacyNoticeTests() => Application.UrlOpener = _opened.Add;

    public void Dispose()
    {
        Application.systemLanguage = _language;
        _game.Dispose();
    }

    private static PrivacyPolicyUpdateConfig Config(string date = "2025-03-01") => new() { Enable = true, Id = "p1", Date = date };

    /// <summary>
    /// Gives midnight of the day; a mistyped date throws here instead of quietly becoming another
    /// day.
    /// </summary>
    private static DateTime D(string s) => DateTime.ParseExact(s, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The start day itself counts: with today 2025-03-01 and an install on 2025-02-28 the notice
    /// shows. An early ads date does not make up for a late install (row six), while an explicit
    /// true does (row seven), though not before the start (row eight). An explicit false does not
    /// hold back a player whose install is early enough (last row).
    /// </summary>
    [Theory]
    // today, install, ads first started, explicitly returning: whether the notice shows (start 2025-03-01)
    [InlineData("2025-03-05", "2025-02-10", "2025-02-10", null, true)]
    [InlineData("2025-02-20", "2025-02-10", "2025-02-10", null, false)]
    [InlineData("2025-03-05", "2025-03-02", "2025-03-02", null, false)]
    [InlineData("2025-03-02", "2025-03-02", "2025-03-02", null, false)]
    [InlineData("2025-03-01", "2025-02-28", "1970-01-01", null, true)]
    [InlineData("2025-03-05", "2025-03-05", "2025-02-10", null, false)]
    [InlineData("2025-03-05", "2025-03-05", "2025-03-05", true, true)]
    [InlineData("2025-02-20", "2025-03-05", "2025-03-05", true, false)]
    [InlineData("2025-03-05", "2025-02-10", "2025-02-10", false, true)]
    public void The_notice_reaches_only_players_who_came_before_its_start(string today, string install, string adsInit, bool? returning, bool shows) =>
        Assert.Equal(shows, PrivacyPolicyUpdateManager.ShouldShowNotice(Config(), false, D(today), D(install), D(adsInit), returning));

    [Fact]
    public void A_missing_switched_off_dismissed_undated_or_unreadable_notice_never_shows()
    {
        // These dates pass the rule, as the first row of the table above shows, so each refusal
        // below comes from the notice or the dismissed flag.
        var (today, before) = (D("2025-03-05"), D("2025-02-10"));
        Assert.False(PrivacyPolicyUpdateManager.ShouldShowNotice(null, false, today, before, before, true));
        Assert.False(PrivacyPolicyUpdateManager.ShouldShowNotice(new() { Enable = false, Date = "2025-03-01" }, false, today, before, before, true));
        Assert.False(PrivacyPolicyUpdateManager.ShouldShowNotice(Config(), true, today, before, before, true));
        Assert.False(PrivacyPolicyUpdateManager.ShouldShowNotice(Config(""), false, today, before, before, true));
        Assert.False(PrivacyPolicyUpdateManager.ShouldShowNotice(Config("01/03/2025"), false, today, before, before, true));
        // At least one of the two bad dates must leave an error that names the file and the field;
        // the test does not tell which.
        Assert.Contains(_game.Logged, l => l.Type == LogType.Error && l.Message.Contains("remote_config.json: privacyPolicy.Date"));
    }

    [Fact]
    public void The_first_start_of_the_ads_is_read_from_an_old_32_bit_number_and_kept_as_64_bits()
    {
        // 1739145600 is 2025-02-10 00:00 UTC in Unix seconds and still fits an int.
        PlayerPrefs.SetInt(PrivacyPolicyUpdateManager.MAX_INIT_KEY, 1739145600);
        Assert.Equal(1739145600, PrivacyPolicyUpdateManager.MaxInitializedAt());
        // This value is above int.MaxValue (2147483647), so only the text form can hold it.
        PlayerPrefs.SetString(PrivacyPolicyUpdateManager.MAX_INIT_KEY, "4102444800");
        Assert.Equal(4102444800, PrivacyPolicyUpdateManager.MaxInitializedAt());
        PlayerPrefs.DeleteKey(PrivacyPolicyUpdateManager.MAX_INIT_KEY);
        // With no key the time is 0, which as a date is the 1970-01-01 used in the table above.
        Assert.Equal(0, PrivacyPolicyUpdateManager.MaxInitializedAt());
    }

    private void WriteRemoteConfig(string json) => File.WriteAllText(Path.Combine(_game.DataDir, GlobalConfigHandler.FileName), json);

    private void BootReturning(string date = "2025-03-01")
    {
        // Clock and preferences are set before the boot, so the game starts with them: today is
        // four days past the notice date, the install nineteen days before it.
        _game.World.WallClock.Set(new DateTime(2025, 3, 5, 12, 0, 0));
        PlayerPrefs.SetString(PrivacyPolicyUpdateManager.MAX_INIT_KEY, "1739145600"); // 2025-02-10
        PlayerPrefs.SetString("vx_InstallDate", new DateTime(2025, 2, 10, 9, 0, 0, DateTimeKind.Utc).ToString("O"));
        PlayerPrefs.SetString("vx_InstallVersion", Application.version);
        _game.SeedRecord(r => r.currentLevel = 2);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f });
        _game.Host.RunSeconds(0.5f);
    }

    [Fact]
    public void A_returning_player_sees_the_notice_once_in_plain_text_in_their_language()
    {
        Application.systemLanguage = "ChineseTraditional";
        // Each text takes another path for a Chinese player: Header has ZH, Details has only EN
        // and falls back to it, and ViewPolicyButton has only FR, so its caption ends as the
        // English View Policy.
        WriteRemoteConfig("""
            {"privacyPolicy": {"Enable": true, "Id": "2025-03", "Date": "2025-03-01", "Url": "javascript:alert(1)",
              "Header": {"EN": "Policy update", "ZH": "\u96b1\u79c1\u66f4\u65b0"},
              "Details": {"EN": "<color=red>{APP_NAME}</color> and {APP_NAME} changed"},
              "ViewPolicyButton": {"FR": "Voir"}}}
            """);
        BootReturning();
        var notice = PrivacyPolicyUpdateManager.Showing;
        Assert.NotNull(notice);
        Assert.Equal("\u96b1\u79c1\u66f4\u65b0", notice!.Header);
        Assert.Equal("<color=red>Lanebrawl</color> and Lanebrawl changed", notice.Description);
        // With rich text off, the colour tag in the remote text is drawn as plain characters.
        Assert.False(notice.gameObject.transform.Find("Card/Details")!.gameObject.GetComponent<UIText>()!.richText);
        Assert.Equal("View Policy", notice.PolicyCaption);
        // An address that is not a web page keeps the publisher's own.
        var r = notice.ViewPolicyRect;
        _game.Host.TapCentre(r);
        _game.Host.Step();
        Assert.Equal([PrivacyPolicyUpdateUI.DEFAULT_PRIVACY_URL], _opened);
        r = notice.OkayRect;
        _game.Host.TapCentre(r);
        _game.Host.Step(2);
        Assert.Null(PrivacyPolicyUpdateManager.Showing);
        // The mark's key ends in the notice's Id, so it stands for this notice and not for one
        // with another Id.
        Assert.Equal(1, PlayerPrefs.GetInt("vx_PrivacyPolicyViewed_2025-03"));
    }

    [Fact]
    public void A_remote_file_that_cannot_be_read_is_named_and_the_game_goes_on()
    {
        // Enable is a string where a boolean is needed, which makes the whole setting unreadable.
        WriteRemoteConfig("""{"privacyPolicy": {"Enable": "yes"}}""");
        BootReturning();
        Assert.Null(PrivacyPolicyUpdateManager.Showing);
        Assert.Contains(_game.Logged, l => l.Type == LogType.Error && l.Message.Contains("remote_config.json") && l.Message.Contains("privacyPolicy"));
        Assert.NotNull(PlayerController.instance);
    }
}
