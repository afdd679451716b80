/*
 * Drives the start screen headlessly: each test seeds a save record, starts the game scene from
 * it, taps screen points and then reads the UI tree, the record in memory or the save file. Open
 * does this for the plain tests, and OpenWithVideos does it with the ad network running. The
 * record has to be seeded before the scene starts. Flags on SaveLoadManager are set after a first
 * load and, where the screen reads them while loading, followed by a second one.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The start screen, its level progress bar, the upgrade buttons and the open-panel test, in the game scene.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Looked up afresh on each use, because some tests start the scene twice and a kept reference
    /// would belong to the earlier load.
    /// </summary>
    private LevelStartUI Start => Component.FindObjectOfType<LevelStartUI>()!;
    private bool Shown => Start.GetComponent<Canvas>()!.enabled;
    private Transform Screen => Start.transform;

    private void Open(Action<PlayerData>? edit = null, Action? beforeLoad = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = 1;
            // Runs after the default level is set, so a test can override it: an edit that sets
            // currentLevel to 7 starts at 7, not 1.
            edit?.Invoke(r);
        });
        beforeLoad?.Invoke();
        _game.StartGameScene();
        // Three frames are enough to build the screen but not to clear the overlay, which is why
        // the free-screen test still finds it busy straight after Open.
        Host.Step(3);
    }

    /// <summary>
    /// Taps a point on the screen, not the button itself, so whatever lies topmost at the button's
    /// centre receives the press. The covered-buttons test depends on that. Nothing here checks
    /// that the button is active.
    /// </summary>
    private void Press(string path)
    {
        var r = Screen.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    private string Text(string path) => Screen.Find(path)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// The expected values follow from splitting the level index by five. Index 7 gives a first
    /// label of 7 / 5 * 5 + 1 = 6 and 7 % 5 = 2 levels won. The line spans the four gaps between
    /// five blocks, so two wins fill 2 / 4 = 0.5 of it, and four wins at index 9 fill it
    /// completely.
    /// </summary>
    [Theory]
    // current level (0-based): the title, the block's labels, the levels marked won, the line
    [InlineData(0, "LEVEL 1", 1, 0, 0f)]
    [InlineData(5, "LEVEL 6", 6, 0, 0f)]
    [InlineData(7, "LEVEL 8", 6, 2, 0.5f)]
    [InlineData(9, "LEVEL 10", 6, 4, 1f)]
    public void The_screen_shows_the_level_and_its_block_of_five(int level, string title, int firstLabel, int won, float line)
    {
        Open(r => r.currentLevel = level);
        Assert.True(Shown);
        Assert.True(Host.ScreenRecorder.Shows(title));
        for (int j = 0; j < 5; j++)
        {
            Assert.Equal((firstLabel + j).ToString(CultureInfo.InvariantCulture), Text($"LevelProgressionBar/Blocks/Block{j}/Label"));
            Assert.Equal(j < won, Screen.Find($"LevelProgressionBar/Blocks/Block{j}/Won")!.gameObject.activeSelf);
        }
        Assert.Equal(line, Screen.Find("LevelProgressionBar/LineFill")!.gameObject.GetComponent<UIImage>()!.fillAmount, 3);
    }

    [Fact]
    public void Winning_the_fifth_level_of_a_block_marks_it_and_keeps_the_line_full()
    {
        // Index 4 is the last level of the first block, so the line is already full (4 / 4) before
        // the win is animated. The win can only add the mark on Block4, and the line must not fall
        // back.
        Open(r => r.currentLevel = 4);
        var bar = Start.GetComponentInChildren<LevelProgressionBar>()!;
        bar.AnimateProgressionBar(4);
        Host.RunSeconds(1f);
        Assert.True(Screen.Find("LevelProgressionBar/Blocks/Block4/Won")!.gameObject.activeSelf);
        Assert.True(Screen.Find("LevelProgressionBar/LineFill")!.gameObject.GetComponent<UIImage>()!.fillAmount >= 1f);
    }

    [Fact]
    public void The_first_touch_hides_the_screen_and_a_press_on_a_button_does_not_start_the_run()
    {
        // Both upgrades bought once: their buttons stand on the screen.
        Open(r => (r.currentMoney, r.playerStartLevelTier, r.playerBossFightLevel) = (10, 1, 1));
        // Counts starts instead of noting one, so the final check also catches a single touch that
        // starts the run twice.
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        Press("Upgrades/UpgradeBossFight");
        Press("Shop");
        Assert.Equal(0, started);
        // The shop opened in the screen's place; its back button brings the screen back.
        Assert.False(Shown);
        // The back button belongs to the shop, outside this screen's transform, so Press cannot
        // reach it by path.
        var shop = Component.FindObjectOfType<ShopUI>()!.transform.Find("Back")!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(shop);
        Assert.Equal(0, started);
        Assert.True(Shown);

        _game.PressToStart();
        Assert.Equal(1, started);
        Assert.False(Shown);
        Assert.False(SaveLoadManager.Instance.isFirstStart);
    }

    [Fact]
    public void A_revive_load_keeps_the_screen_hidden_and_the_first_touch_still_starts()
    {
        Open(beforeLoad: () => { });
        // Set between two loads: the flag has to survive on the manager until the second scene
        // start reads it.
        SaveLoadManager.Instance.isRevive = true;
        _game.StartGameScene();
        Host.Step(3);
        Assert.False(Shown);
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        // The screen is hidden here, so this shows that the starting touch does not depend on it
        // being visible.
        _game.PressToStart();
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_vip_level_shows_its_badge_and_no_progress_bar()
    {
        Open();
        SaveLoadManager.Instance.isVipLevel = true;
        _game.StartGameScene();
        Host.Step(3);
        Assert.True(Screen.Find("VipBadge")!.gameObject.activeSelf);
        Assert.False(Screen.Find("LevelProgressionBar")!.gameObject.activeSelf);
        // Put back by hand, since the manager carries the flag over a scene start, as this test
        // itself relies on.
        SaveLoadManager.Instance.isVipLevel = false;
    }

    /// <summary>
    /// Each purchase is tried alone, so a condition that needed both before hiding the offer would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_no_ads_offer_stands_until_either_purchase(bool noAds, bool allInOne, bool shown)
    {
        Open(r => (r.noAdsPurchased, r.allInOnePurchased) = (noAds, allInOne));
        Assert.Equal(shown, Screen.Find("NoAds")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_screen_is_free_only_with_no_panel_open_and_the_overlay_off()
    {
        Open();
        var views = ViewsManager.Instance!;
        // No panel is open yet, so only the overlay can be holding the screen; the next wait lets
        // it go.
        Assert.False(views.CheckUiAvailability());
        Host.RunSeconds(1.5f);
        Assert.True(views.CheckUiAvailability());

        var go = new GameObject("Menu");
        // Kept inactive while it is assembled, so the panel is complete before Show first brings
        // it up.
        go.SetActive(false);
        go.transform.SetParent(Screen, worldPositionStays: false);
        go.AddComponent<UIRect>().Stretch();
        var panel = go.AddComponent<UIPanel>();
        panel.Show();
        Assert.False(views.CheckUiAvailability());
        panel.Hide();
        Host.RunSeconds(0.5f);
        Assert.True(views.CheckUiAvailability());
    }

    // ---- Upgrades ----

    private UpgradeButton PlayerButton => Screen.Find("Upgrades/UpgradePlayerLevel")!.gameObject.GetComponent<UpgradeButton>()!;
    private UpgradeButton BossButton => Screen.Find("Upgrades/UpgradeBossFight")!.gameObject.GetComponent<UpgradeButton>()!;

    /// <summary>
    /// Reads through a new SaveFile, so the result is what is on disk and not the record the game
    /// holds in memory. A missing or unreadable file fails the test here.
    /// </summary>
    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    /// <summary>
    /// A wallet of 100 is exactly the price and must be enough; 99 is one short and must leave
    /// everything unchanged.
    /// </summary>
    [Theory]
    // wallet: the tier and the wallet after the press (the first step costs 100, the next 160)
    [InlineData(1000, 1, 900)]
    [InlineData(100, 1, 0)]
    [InlineData(99, 0, 99)]
    public void A_gem_upgrade_is_paid_only_when_the_wallet_holds_its_price(int wallet, int tierAfter, int walletAfter)
    {
        Open(r => r.currentMoney = wallet);
        Assert.Equal("100", Text("Upgrades/UpgradePlayerLevel/Price/Value"));
        Assert.Equal(wallet >= 100, PlayerButton.interactable);
        Assert.Equal(wallet < 100, Screen.Find("Upgrades/UpgradePlayerLevel/Disabled")!.gameObject.activeSelf);

        Press("Upgrades/UpgradePlayerLevel");
        Assert.Equal(tierAfter, _game.Record.playerStartLevelTier);
        Assert.Equal(walletAfter, _game.Record.currentMoney);
        // No frame and no save call stands between the press and this read, so the purchase itself
        // must have written the record.
        Assert.Equal((tierAfter, walletAfter), (Saved().playerStartLevelTier, Saved().currentMoney));
        // The label counts from one while the tier counts from zero: tier 0 reads Lv.1.
        Assert.Equal("Lv." + (tierAfter + 1), Text("Upgrades/UpgradePlayerLevel/Level"));
        Assert.Equal(tierAfter == 1, SaveLoadManager.Instance.hasPlayerUpgradedLevel);

        // A press that comes past the button's state (a stale frame) is checked against the wallet again.
        if (walletAfter < 160)
        {
            // Called directly to get past the disabled button. With 0 left the next step costs
            // 160, and with 99 left the first still costs 100, so neither call may buy. The case
            // with 900 left is kept out because it could pay.
            PlayerButton.UpgradePlayer();
            Assert.Equal(tierAfter, _game.Record.playerStartLevelTier);
            Assert.Equal(walletAfter, _game.Record.currentMoney);
        }
    }

    [Fact]
    public void The_boss_fight_label_is_written_the_same_in_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimals with a comma.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The invariant culture is read-only, so a clone is changed. Only the separator
            // differs, and the test needs no particular culture installed.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            // Has to be set before Open, because the label is first written while the screen
            // loads.
            CultureInfo.CurrentCulture = comma;
            Open(r => (r.playerBossFightLevel, r.playerStartLevelTier, r.currentMoney) = (1, 1, 5000));
            // 1 + 0.1 x (1 + 2)
            Assert.Equal("x1.3", Text("Upgrades/UpgradeBossFight/Level"));
            Press("Upgrades/UpgradeBossFight");
            // One more level adds 0.1 to the factor: 1.3 becomes 1.4.
            Assert.Equal("x1.4", Text("Upgrades/UpgradeBossFight/Level"));
            Assert.Equal(2, _game.Record.playerBossFightLevel);
        }
        finally
        {
            // The current culture outlives the test on its thread, so it is restored even when an
            // assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void In_god_mode_with_infinite_gems_every_step_has_a_price_and_the_wallet_stays()
    {
        // Tier 2 is normally a video step and the wallet is empty, so an ordinary press could not
        // raise the tier at once.
        Open(r => (r.infiniteGems, r.currentMoney, r.playerStartLevelTier) = (true, 0, 2));
        SaveLoadManager.Instance.isGodMode = true;
        // God mode was switched on after the button had been drawn, so its price and state must be
        // worked out again before they are checked.
        PlayerButton.ShowUpgradeCost();
        Assert.True(PlayerButton.interactable);
        PlayerButton.UpgradePlayer();
        Assert.Equal(3, _game.Record.playerStartLevelTier);
        Assert.Equal(0, _game.Record.currentMoney);
    }

    [Fact]
    public void The_badge_shows_only_once_that_upgrade_was_bought_and_another_can_be()
    {
        Open(r => r.currentMoney = 1000);
        var badge = Screen.Find("Upgrades/UpgradePlayerLevel/NewBadge")!.gameObject;
        // 1000 gems cover the first step, yet the badge stays off because this upgrade was never
        // bought. After the press the tier is 1 and the 900 left cover the next 160, so both
        // conditions hold.
        Assert.False(badge.activeSelf);
        Press("Upgrades/UpgradePlayerLevel");
        Assert.True(badge.activeSelf);
    }

    [Fact]
    public void Onboarding_lifts_the_button_over_its_backdrop_until_the_press()
    {
        Open(r => r.currentMoney = 1000);
        PlayerButton.ShowOnBoardingArrow();
        Assert.True(Screen.Find("Upgrades/UpgradePlayerLevel/Arrow")!.gameObject.activeSelf);
        Assert.False(Screen.Find("Upgrades/UpgradePlayerLevel/NewBadge")!.gameObject.activeSelf);
        // The button's own canvas with overridden sorting is what lifts it above the backdrop.
        Assert.True(PlayerButton.GetComponent<Canvas>() is { overrideSorting: true, sortingOrder: 1 });
        Host.Step();
        Press("Upgrades/UpgradePlayerLevel");
        Host.Step();
        // The canvas must be gone, not just switched off, so that the button returns to the
        // screen's own drawing order.
        Assert.Null(PlayerButton.GetComponent<Canvas>());
        Assert.False(Screen.Find("Upgrades/UpgradePlayerLevel/Arrow")!.gameObject.activeSelf);
        Assert.Equal(1, _game.Record.playerStartLevelTier);
    }

    private const float VideoSeconds = 2f;

    /// <summary>
    /// Stands in for Open when a test needs a rewarded video. The edit again runs after the default
    /// level is set, but the boot brings up the ad network with videos lasting VideoSeconds.
    /// </summary>
    private void OpenWithVideos(Action<PlayerData> edit)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = 1;
            edit(r);
        });
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        Host.RunSeconds(1.2f);
    }

    private void WatchToTheEnd()
    {
        // 2 + 0.5 = 2.5 seconds is past the video's end, so the reward is earned before the close
        // button is tapped. Closing sooner is the case of the early-close test.
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.RunSeconds(1.5f);
    }

    [Fact]
    public void A_video_step_offers_the_video_and_a_watched_video_raises_the_level_for_free()
    {
        // Tier 2 is the third step: a video step of the design.
        OpenWithVideos(r => (r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney) = (2, 1, 5000));
        Assert.Equal("AD", Text("Upgrades/UpgradePlayerLevel/Price/Value"));
        Assert.True(Screen.Find("Upgrades/UpgradePlayerLevel/Price/Video")!.gameObject.activeSelf);
        Assert.True(PlayerButton.interactable);

        Press("Upgrades/UpgradePlayerLevel");
        Assert.NotNull(AdOverlay.Showing);
        WatchToTheEnd();
        Assert.Equal(3, _game.Record.playerStartLevelTier);
        // The wallet was well filled, so finding it untouched shows that the video alone paid for
        // the step.
        Assert.Equal(5000, _game.Record.currentMoney);
        Assert.Equal(3, Saved().playerStartLevelTier);
    }

    [Fact]
    public void A_refused_video_and_a_second_press_pay_one_upgrade_for_one_video()
    {
        OpenWithVideos(r => (r.playerStartLevelTier, r.currentMoney) = (2, 0));
        // With the network switched off the request is refused and no overlay appears.
        VexoAds.Settings!.Enabled = false;
        Press("Upgrades/UpgradePlayerLevel");
        Host.RunSeconds(0.5f);
        Assert.Null(AdOverlay.Showing);
        VexoAds.Settings!.Enabled = true;
        Host.RunSeconds(1.5f);

        // The refusal must not leave a request pending, or this press would be ignored just as the
        // one during the video is.
        Press("Upgrades/UpgradePlayerLevel");
        // A press while the video plays asks for nothing more.
        PlayerButton.UpgradePlayer();
        WatchToTheEnd();
        // Three presses and one finished video move tier 2 to 3; a 4 would mean that the video
        // paid twice.
        Assert.Equal(3, _game.Record.playerStartLevelTier);
        Assert.False(PlayerButton.videoRequested);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_record_as_it_was()
    {
        OpenWithVideos(r => (r.playerStartLevelTier, r.currentMoney) = (2, 0));
        Press("Upgrades/UpgradePlayerLevel");
        Host.RunSeconds(0.5f);
        // Only 0.5 of the video's 2 seconds have run, so no reward is due.
        _game.TapAdClose();
        Host.RunSeconds(1f);
        Assert.Equal(2, _game.Record.playerStartLevelTier);
        // A request left standing would block the next try, so closing early has to clear it too.
        Assert.False(PlayerButton.videoRequested);
    }

    /// <summary>What a press at the centre of a start-screen button lands on first: the last drawn there.</summary>
    private GameObject? TopmostAt(Transform button)
    {
        var r = button.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        // Only asks the raycaster and presses nothing, so looking at one button cannot change what
        // covers the next. The result is null when nothing is hit.
        return UIRaycaster.Raycast(_game.World, r.Centre())?.gameObject;
    }

    /// <summary>The menus a start-screen button can open, by name, while open.</summary>
    private string OpenMenus()
    {
        // Open menus are tracked in three ways, so each is asked: the world's list of open panels,
        // the settings object's active state, and IsActive on the daily panels. Names are
        // collected so that a failure tells which menu opened.
        var open = new List<string>();
        foreach (var p in _game.World.UI.openPanels) if (p.isOpen) open.Add(p.gameObject.name);
        if (Component.FindObjectOfType<GameSettings>()!.settingsMenu is { activeInHierarchy: true }) open.Add("settings");
        foreach (var p in Component.FindObjectsOfType<UIDailyPanel>()) if (p.IsActive) open.Add(p.gameObject.name);
        return string.Join(", ", open);
    }

    private static bool Within(GameObject hit, Component cover)
    {
        // Climbs from the hit object to the root, so a hit on the cover itself or on any
        // descendant of it counts.
        for (var t = hit.transform; t is not null; t = t.parent) if (t == cover.transform) return true;
        return false;
    }

    [Theory]
    // over the start screen: the seven-day rewards as they open on a new day, or the first hint's backdrop
    [InlineData("seven-day")]
    [InlineData("hint")]
    public void Nothing_of_the_start_screen_stands_over_the_seven_day_rewards_or_a_hint_s_backdrop(string cover)
    {
        // The last reward is dated yesterday, so today's is due, and both upgrades are bought once
        // to keep the hints away. The other case leaves the upgrades unbought with 300 gems,
        // enough for a first step of 100, so that a hint comes up.
        if (cover == "seven-day")
            Open(r => (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel, r.dailyRewardCurrentDay, r.lastRewardedDay) =
                (6, 1, 1, 0, DailyRewardsUI.DayNumber(DateTime.Now) - 1));
        else
            Open(r => (r.currentLevel, r.currentMoney) = (1, 300));
        Component over = cover == "seven-day" ? Component.FindObjectOfType<DailyRewardsUI>()! : Component.FindObjectOfType<OnBoardingManger>()!;
        var covered = new List<string> { "SettingsCanvas/SettingsButton", "SettingsCanvas/LinksButton", "NoAds/Button" };
        foreach (var name in new[] { "Calendar/OpenMonthly", "Calendar/OpenChests", "Calendar/OpenDoubles" })
            if (Screen.Find(name)!.gameObject.activeInHierarchy) covered.Add(name);
        // Three paths are always listed, so more than three means that at least one calendar
        // button is active. Without this the test could pass with no calendar button checked.
        Assert.True(covered.Count > 3, "no calendar button stands");
        foreach (var path in covered)
        {
            var hit = TopmostAt(Screen.Find(path)!);
            // Hitting nothing fails as well: the cover has to catch the press, not merely leave
            // the button out of reach.
            Assert.True(hit is not null && Within(hit, over), $"{path} lands on {hit?.name ?? "nothing"}, not on the {cover}");
        }
        if (cover != "hint") return;
        // The backdrop takes a press on a button it covers: nothing opens and the hint stays.
        var hinted = Component.FindObjectOfType<OnBoardingManger>()!.Hinted;
        Assert.NotNull(hinted);
        foreach (var path in covered)
        {
            Press(path);
            // Gives a menu that wrongly reacted time to open before the check.
            Host.RunSeconds(0.5f);
            Assert.Equal("", OpenMenus());
            // Compared by identity, so replacing the hint with another one would fail just like
            // losing it.
            Assert.Same(hinted, Component.FindObjectOfType<OnBoardingManger>()!.Hinted);
        }
    }
}
