/*
 * Works the settings menu by taps in a headless game and follows each button to its effect: a
 * saved switch, copied text, a consent sheet or an opened address. The constructor points
 * Application.UrlOpener at _opened, so addresses are recorded instead of reaching the desktop.
 * Start seeds a save, loads the scene with or without an ad network and leaves the menu open. The
 * address test skips Start and calls OpenURL itself. The opener, clipboard, preferences and data
 * folder are static, so a test that redirects the folder has to put it back.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The settings menu on the start screen: switches, copying, the install identifier and the privacy choices.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _opened = new();

    public SettingsTests() => Application.UrlOpener = _opened.Add;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private GameSettings Settings => Component.FindObjectOfType<GameSettings>()!;
    /// <summary>
    /// Reached from the GameSettings object, so it can still be read after the menu has closed.
    /// </summary>
    private Transform Menu => Settings.transform.Find("Menu/Card")!;

    /// <summary>
    /// Taps the screen at the target's centre instead of calling its handler, so anything lying
    /// over the target takes the touch. The consent test relies on this.
    /// </summary>
    private void Press(Transform t)
    {
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        var r = t.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    /// <summary>
    /// Without ads the scene loads directly and no consent sheet is supported; with ads the full
    /// boot runs first.
    /// </summary>
    private void Start(AdNetworkSettings? ads = null)
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        if (ads is not null)
        {
            _game.Boot(ads, GameBoot.GameScene);
            // Both must be ready before the menu is used, because what the privacy button does
            // depends on the ad network's consent support.
            Assert.True(Host.RunUntil(() => VexoCore.IsInitialized && AdNetwork.IsInitialized, 10f));
        }
        else _game.StartGameScene();
        Host.Step(3);
        Press(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("SettingsCanvas/SettingsButton")!);
        Assert.True(Menu.gameObject.activeInHierarchy);
    }

    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    /// <summary>
    /// The scheme is matched without regard to case. An address is refused when it has another
    /// scheme or none, when the two slashes are missing, or when it holds a space or a line break.
    /// The --help case matters because a program could read it as an option rather than an address.
    /// </summary>
    [Theory]
    // what the address is; whether the desktop is handed it
    [InlineData("https://lanebrawl.example/privacy", true)]
    [InlineData("http://lanebrawl.example/privacy?lang=en#top", true)]
    [InlineData("HTTPS://LANEBRAWL.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://lanebrawl.example/privacy", false)]
    [InlineData("/privacy", false)]
    [InlineData("lanebrawl.example/privacy", false)]
    [InlineData("https:lanebrawl.example", false)]
    [InlineData("https://lanebrawl.example/a b", false)]
    [InlineData("https://lanebrawl.example/\n--help", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_an_absolute_http_or_https_address_is_handed_to_the_desktop_and_as_one_argument(string? url, bool opened)
    {
        Assert.Equal(opened, Application.OpenURL(url));
        // The address is passed on exactly as given: the upper-case one is not rewritten.
        Assert.Equal(opened ? [url!] : [], _opened);
        if (!opened) Assert.Contains(_game.Logged, l => l.Type == LogType.Warning && l.Message.Contains("not an absolute http or https address", StringComparison.Ordinal));
        // The checks below cover each string case, refused ones included, since StartInfo is
        // called here without going through OpenURL.
        if (url is null) return;
        // What the window's opener starts: the opener program with the address as its only argument, no shell.
        var info = DesktopOpener.StartInfo(url);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal([url], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        // The address must travel in ArgumentList alone: there it stays one argument without
        // hand-made quoting, and .NET refuses to start a process that has both properties filled.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Without_a_consent_sheet_the_privacy_button_opens_the_privacy_page_and_a_bad_address_opens_nothing()
    {
        Start();
        // No ad network was started, which is what sends the button to the privacy page.
        Assert.False(MaxCmpService.HasSupportedCmp);
        Press(Menu.Find("Privacy")!);
        Assert.Equal(["https://lanebrawl.example/privacy"], _opened);

        Settings.PrivacyPage = "file:///home/player/.bashrc";
        Press(Menu.Find("Privacy")!);
        // Still the one address from the first press, so the file address was not handed on.
        Assert.Single(_opened);
        // The warning names the setting to correct, and the empty error list below shows that a
        // bad address is not treated as an error.
        Assert.Contains(_game.Logged, l => l.Type == LogType.Warning && l.Message.Contains("GameSettings.PrivacyPolicyUrl", StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    // the player's answer on the sheet
    [InlineData("Accept", "accepted")]
    [InlineData("Decline", "declined")]
    public void The_ad_networks_consent_sheet_comes_over_the_game_and_its_answer_is_logged(string button, string answer)
    {
        Start(new AdNetworkSettings { initDelaySeconds = 0.1f });
        Assert.True(MaxCmpService.HasSupportedCmp);
        Press(Menu.Find("Privacy")!);
        var sheet = ConsentSheet.Showing;
        Assert.NotNull(sheet);
        // The sheet holds the touches: the menu behind it does not close.
        Press(Menu.Find("Close")!);
        Assert.True(Menu.gameObject.activeInHierarchy);
        var r = button == "Accept" ? sheet!.AcceptRect : sheet!.DeclineRect;
        Host.TapCentre(r);
        // Gives the sheet frames to close and report its answer before both are checked.
        Host.Step(2);
        Assert.Null(ConsentSheet.Showing);
        Assert.Contains(_game.Logged, l => l.Message == $"ad network: consent answered: {answer}");
        Assert.Contains(_game.Logged, l => l.Message == "MAX CMP shown");
        // A sheet that was shown replaces the privacy page, so no address is opened.
        Assert.Empty(_opened);
    }

    [Fact]
    public void A_consent_sheet_that_fails_logs_its_error_and_opens_the_privacy_page_instead()
    {
        // Consent is supported here but loading the sheet fails, so the button must end at the
        // same page as with no sheet at all.
        Start(new AdNetworkSettings { initDelaySeconds = 0.1f, consentFails = true });
        Press(Menu.Find("Privacy")!);
        Host.Step(2);
        Assert.Null(ConsentSheet.Showing);
        Assert.Contains(_game.Logged, l => l.Message == "The consent sheet could not be loaded ERROR CODE: FormUnavailable");
        Assert.Equal(["https://lanebrawl.example/privacy"], _opened);
    }

    [Fact]
    public void The_switches_act_at_once_and_are_kept_by_the_next_save_only()
    {
        Start();
        var sound = Menu.Find("Sound/State")!.gameObject.GetComponent<UIImage>()!;
        // Taken before the first press, as the reference for both the changed icon and its return.
        var onSprite = sound.sprite;
        Press(Menu.Find("Sound")!);
        Press(Menu.Find("Vibration")!);
        Assert.True(_game.Record.soundsDisabled);
        Assert.True(_game.Record.vibrationDisabled);
        Assert.NotEqual(onSprite, sound.sprite);
        // The game stops vibrating at once.
        Assert.Empty(HapticFeedbackCalls());
        // Killed before any save, the game comes back with the switches as they were saved.
        Assert.False(Saved().soundsDisabled);
        // Pausing is what writes the save here: the file held the old switches just before and
        // holds both new ones just after.
        Host.SetPaused(true);
        Assert.Equal((true, true), (Saved().soundsDisabled, Saved().vibrationDisabled));
        Host.SetPaused(false);

        Press(Menu.Find("Sound")!);
        // A second press turns the sound back on and restores the first icon, so the button
        // toggles.
        Assert.False(_game.Record.soundsDisabled);
        Assert.Equal(onSprite, sound.sprite);
        Press(Menu.Find("Close")!);
        Assert.False(Menu.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Asks for one impact and returns only the calls it added. Vibration.Calls is shared and may
    /// already hold earlier entries, hence the count taken first. An empty result means the impact
    /// was suppressed.
    /// </summary>
    private static IReadOnlyList<Vibration.Call> HapticFeedbackCalls()
    {
        int before = Vibration.Calls.Count;
        HapticFeedback.Impact(ImpactFeedback.Medium);
        return Vibration.Calls.Skip(before).ToList();
    }

    [Fact]
    public void A_tap_copies_the_version_or_the_install_identifier_which_is_drawn_once_and_kept_in_the_preferences()
    {
        Start();
        Press(Menu.Find("Version")!);
        Assert.Equal(Application.version, Application.clipboard);
        Press(Menu.Find("InstallId")!);
        var id = Application.clipboard;
        // Thirty-two lower-case hex digits, with no dashes or braces.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Menu.Find("InstallId/Value")!.gameObject.GetComponent<UIText>()!.text);
        // Already in the file, without waiting for a pause or a quit.
        Assert.Contains(id, File.ReadAllText(Path.Combine(_game.DataDir, PlayerPrefs.FileName)));

        // The same install keeps it; another install draws its own.
        PlayerPrefs.Unload();
        // The unload dropped the preferences from memory, so a match shows that the identifier was
        // read back and not drawn again.
        Assert.Equal(id, Application.deviceUniqueIdentifier);
        var other = RepoPaths.NewTempDir("lanebrawl-other");
        try
        {
            DataFolder.Override(other);
            // Needed after the folder changes, or the first install's loaded preferences would
            // still answer.
            PlayerPrefs.Unload();
            Assert.NotEqual(id, Application.deviceUniqueIdentifier);
        }
        finally
        {
            // Runs even if the assertion fails. The game's own folder is restored and the
            // preferences unloaded before the other folder is deleted, so nothing still points at
            // it.
            DataFolder.Override(_game.DataDir);
            PlayerPrefs.Unload();
            Directory.Delete(other, true);
        }
    }

    [Fact]
    public void The_open_menu_is_a_panel_the_banner_waits_for()
    {
        Start();
        // Start leaves the menu open, so it is closed first to reach a state with no panel in the
        // way.
        Press(Menu.Find("Close")!);
        // Start-up may need some time to clear, hence up to 5 s here. The two later checks allow
        // only the single step inside Press, so opening and closing the menu must count at once.
        Assert.True(Host.RunUntil(() => ViewsManager.Instance!.CheckUiAvailability(), 5f));
        Press(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("SettingsCanvas/SettingsButton")!);
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        Press(Menu.Find("Close")!);
        Assert.True(ViewsManager.Instance!.CheckUiAvailability());
    }
}
