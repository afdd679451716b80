/*
 * Tests the levels at which the store review is asked for, the sheet that asks, and the links a
 * player can open from the start screen. CheckLevelForRateUs is tried alone with many schedules,
 * then through real level loads, where LoadLevel sets up the record and flags before the scene
 * starts. Opened addresses are gathered in _opened instead of reaching a browser. The last test
 * covers the language names that the labels are chosen by.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The store review asked at the schedule's levels, and the publisher's links over the start screen.</summary>
public sealed class ReviewAndLinksTests : IDisposable
{
    /// <summary>
    /// These are gaps between review levels, not the levels: 3, 3+3=6, 6+15=21, 21+50=71, and then
    /// the last gap repeats.
    /// </summary>
    private static readonly int[] BuiltIn = [3, 3, 15, 50];

    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _opened = new();
    private readonly string _language = Application.systemLanguage;

    public ReviewAndLinksTests() => Application.UrlOpener = _opened.Add;

    public void Dispose()
    {
        Application.systemLanguage = _language;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;

    private void Press(Transform t)
    {
        // A hidden button still has a place on the screen, and a tap there would hit something
        // else.
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        var r = t.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    private static void Tap(HeadlessHost host, ScreenRect r)
    {
        host.TapCentre(r);
        host.Step();
    }

    [Fact]
    public void The_built_in_gaps_ask_at_3_6_21_and_every_50_after()
    {
        int[] expected = [3, 6, 21, 71, 121, 171, 221];
        // Starts below zero to show that level 0 and negative levels are never review levels.
        for (int level = -2; level <= 230; level++)
            Assert.Equal(expected.Contains(level), RequestReview.CheckLevelForRateUs(level, BuiltIn));
        for (int level = 1; level <= 60; level++)
            Assert.Equal(level % 5 == 0, RequestReview.CheckLevelForRateUs(level, [5]));
        // With a gap of 1 every positive level is due. This one lies just below the int limit,
        // where adding up gaps could overflow or take very long.
        Assert.True(RequestReview.CheckLevelForRateUs(int.MaxValue - 1, [1]));
    }

    /// <summary>
    /// One bad gap spoils the whole schedule: with 3, -2, 5 even level 3 is refused, although the
    /// first gap alone would reach it. The levels tried include 3, 1 and 6, the running sums of
    /// that schedule.
    /// </summary>
    [Theory]
    // a broken schedule never asks, and never loops
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 3, -2, 5 })]
    [InlineData(new[] { -1 })]
    public void An_empty_schedule_or_a_gap_of_zero_or_less_gives_no_review_level(int[] gaps)
    {
        foreach (int level in new[] { 0, 1, 3, 5, 6, 8, 1000 })
            Assert.False(RequestReview.CheckLevelForRateUs(level, gaps));
        Assert.False(RequestReview.CheckLevelForRateUs(3, null));
    }

    private void LoadLevel(int level, bool revive = false)
    {
        // A fresh copy each time, so the shared BuiltIn array cannot be changed through the
        // tunables.
        VodozoRemoteConfigs.rateUsNow = [.. BuiltIn];
        _game.Record.currentLevel = level;
        // Cleared before the scene starts, because a load that counts as the first start does not
        // ask.
        SaveLoadManager.Instance.isFirstStart = false;
        SaveLoadManager.Instance.isRevive = revive;
        _game.StartGameScene();
        Host.Step(3);
    }

    [Fact]
    public void A_level_load_at_a_review_level_shows_the_store_sheet_but_not_on_the_first_start_or_after_a_revive()
    {
        // Level 3 is due, so only the first start can be what keeps the sheet away.
        _game.SeedRecord(r => r.currentLevel = 3);
        VodozoRemoteConfigs.rateUsNow = [.. BuiltIn];
        _game.StartGameScene();
        Host.Step(3);
        Assert.Null(ReviewSheet.Showing);

        LoadLevel(4);
        Assert.Null(ReviewSheet.Showing);
        Assert.Contains(_game.Logged, l => l.Message == "Check Rate Us:False");

        // Level 6 is due as well; here the revive alone holds the sheet back.
        LoadLevel(6, revive: true);
        Assert.Null(ReviewSheet.Showing);

        LoadLevel(6);
        var sheet = ReviewSheet.Showing;
        Assert.NotNull(sheet);
        Assert.Contains(_game.Logged, l => l.Message == "Check Rate Us:True");
        // A second load while the sheet is up does not stack another.
        LoadLevel(6);
        Assert.Same(sheet, ReviewSheet.Showing);
        Assert.Single(Component.FindObjectsOfType<ReviewSheet>());
        // Submit waits for a star; not now closes it, and the touches underneath were held meanwhile.
        Tap(Host, sheet!.SubmitRect);
        Assert.Same(sheet, ReviewSheet.Showing);
        // Stars are indexed from 0, so index 3 gives a rating of four.
        Tap(Host, sheet.StarRect(3));
        Assert.Equal(4, sheet.Stars);
        Tap(Host, sheet.SubmitRect);
        Host.Step();
        Assert.Null(ReviewSheet.Showing);

        // A level retried at a review level asks again; a store without the flow shows nothing.
        LoadLevel(6);
        Assert.NotNull(ReviewSheet.Showing);
        Tap(Host, ReviewSheet.Showing!.NotNowRect);
        Host.Step();
        Assert.Null(ReviewSheet.Showing);
        ReviewManager.RequestError = "the store has no review flow";
        // Level 21 is due, so the missing sheet comes from the failed request, which must not be
        // logged as an error either.
        LoadLevel(21);
        Assert.Null(ReviewSheet.Showing);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The scheme may be in capitals, but the two slashes are required, and a space anywhere in the
    /// address refuses it.
    /// </summary>
    [Theory]
    // what the address is; whether a link may open it
    [InlineData("https://vexogames.com", true)]
    [InlineData("HTTPS://www.youtube.com/@vexogames", true)]
    [InlineData("http://vexogames.com", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("vexogames.com", false)]
    [InlineData("https:vexogames.com", false)]
    [InlineData("https://vexogames.com/a b", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void A_link_opens_only_an_absolute_https_address(string url, bool opens)
    {
        Assert.Equal(opens, VexoConnect.IsLinkAddress(url));
        var go = new GameObject("Links");
        var links = go.AddComponent<VexoConnect>();
        links.twitterUrl = url;
        links.OpenTwitterUrl();
        // An accepted address is passed on exactly as it was written, and a refused one never
        // reaches the opener.
        Assert.Equal(opens ? [url] : [], _opened);
        if (!opens) Assert.Contains(_game.Logged, l => l.Type == LogType.Warning && l.Message.Contains("VexoConnect.twitterUrl"));
    }

    /// <summary>
    /// French gets the English label, while Dutch and Italian have their own.
    /// </summary>
    [Theory]
    [InlineData("French", "Follow us for news and new games!")]
    [InlineData("English", "Follow us for news and new games!")]
    [InlineData("Dutch", "Volg ons voor nieuws en nieuwe games!")]
    [InlineData("Italian", "Seguici per notizie e nuovi giochi!")]
    public void The_links_button_opens_the_five_links_with_the_label_in_the_system_language(string language, string label)
    {
        // Set before the scene starts, so the labels are built in this language.
        Application.systemLanguage = language;
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        Host.Step(3);
        var popup = Component.FindObjectOfType<LinksPopup>()!;
        Assert.False(popup.IsOpen);
        Press(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("SettingsCanvas/LinksButton")!);
        Host.RunSeconds(0.5f);
        Assert.True(popup.IsOpen);
        var card = popup.transform.Find("Popup/Card")!;
        Assert.Equal(label, card.Find("Connect")!.gameObject.GetComponent<UIText>()!.text);
        foreach (var name in new[] { "Facebook", "Twitter", "Instagram", "YouTube", "Publisher" }) Press(card.Find(name)!);
        Assert.Equal(5, _opened.Count);
        Assert.All(_opened, url => Assert.True(VexoConnect.IsLinkAddress(url), url));
        // Five different addresses mean that no two buttons share a link.
        Assert.Equal(5, _opened.Distinct().Count());
        Press(card.Find("Close")!);
        Host.RunSeconds(0.5f);
        Assert.False(popup.IsOpen);
    }

    /// <summary>
    /// The region, encoding and modifier are ignored except for Chinese, where TW or Hant means
    /// traditional and CN simplified. No locale, or the plain C locale, counts as English, and a
    /// language that is not known gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("nl_BE.UTF-8@euro", "Dutch")]
    [InlineData("es_MX", "Spanish")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh-Hant-HK", "ChineseTraditional")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("C.UTF-8", "English")]
    [InlineData(null, "English")]
    [InlineData("xx_YY", "Unknown")]
    public void The_desktop_language_is_named_as_the_labels_expect(string? locale, string language) =>
        Assert.Equal(language, Application.LanguageOf(locale));
}
