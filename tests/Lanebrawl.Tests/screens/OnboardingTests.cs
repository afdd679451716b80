using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Onboarding on the start screen: which buttons stand, which one the hint points at, and how a hint ends.</summary>
public sealed class OnboardingTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true, onboarded: false);

    public void Dispose()
    {
        Design.playerLevelUpgradeVideoIndex = _videoIndex;
        _game.Dispose();
    }

    private static GameDesignAsset Design => Resources.Load<GameDesignAsset>("design/GameDesign");
    private readonly int _videoIndex = Design.playerLevelUpgradeVideoIndex;

    private HeadlessHost Host => _game.Host;
    private Transform Screen => Component.FindObjectOfType<LevelStartUI>()!.transform;
    private OnBoardingManger Onboarding => Component.FindObjectOfType<OnBoardingManger>()!;
    private GameObject Button(string name) => Screen.Find("Upgrades/" + name)!.gameObject;
    private bool Arrow(string name) => Screen.Find($"Upgrades/{name}/Arrow")!.gameObject.activeSelf;

    private void Open(Action<PlayerData> edit)
    {
        _game.Open(r =>
        {
            // Today's seven-day rewards seen already: hints wait while that screen is up.
            (r.dailyRewardCurrentDay, r.lastRewardedDay) = (1, DailyRewardsUI.DayNumber(DateTime.Now));
            edit(r);
        });
    }

    private void Press(GameObject button)
    {
        var r = button.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    /// <summary>Which button the hint points at: its arrow shown and the button lifted over the backdrop.</summary>
    private string Hinted()
    {
        if (!Onboarding.OnBoardingIsActive()) return "none";
        if (Onboarding.Hinted is not Component hinted) return "backdrop only";
        var button = hinted.gameObject;
        Assert.True(button.transform.Find("Arrow")!.gameObject.activeSelf, button.name + " has no arrow");
        Assert.True(button.GetComponent<Canvas>() is { overrideSorting: true, sortingOrder: 1 }, button.name + " is not lifted");
        return button.name;
    }

    [Theory]
    // level, start-level tier, boss-fight level, gems (first prices: start level 100, boss fight 50, the
    // cheapest apparel 150), shop and missions opened once: the hint, and whether each upgrade button stands
    [InlineData(0, 0, 0, 1000, false, false, "none", false, false)]
    [InlineData(1, 0, 0, 1000, false, false, "UpgradePlayerLevel", true, false)]
    [InlineData(1, 0, 0, 60, false, false, "UpgradeBossFight", false, true)]
    [InlineData(1, 0, 0, 40, false, false, "none", false, false)]
    [InlineData(4, 1, 0, 1000, false, false, "UpgradeBossFight", true, true)]
    [InlineData(4, 1, 0, 10, false, false, "none", true, false)]
    [InlineData(7, 1, 1, 5000, false, false, "Shop", true, true)]
    [InlineData(7, 1, 1, 100, false, false, "none", true, true)]   // nothing in the shop to pay for; missions not yet
    [InlineData(8, 1, 1, 100, false, false, "Missions", true, true)]
    [InlineData(8, 0, 0, 40, true, false, "Missions", false, false)]
    [InlineData(12, 1, 1, 5000, true, true, "none", true, true)]
    public void The_hint_points_at_the_next_unused_button_it_can_offer(int level, int tier, int boss, int gems, bool shopOpened, bool missionsOpened,
        string hinted, bool playerShown, bool bossShown)
    {
        Open(r => (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney, r.onBoardingCompleted, r.missionsOnboardingCompleted) =
            (level, tier, boss, gems, shopOpened, missionsOpened));
        Assert.Equal(hinted, Hinted());
        Assert.Equal(playerShown, Button("UpgradePlayerLevel").activeSelf);
        Assert.Equal(bossShown, Button("UpgradeBossFight").activeSelf);
        Assert.Equal(tier > 0 || boss > 0 || hinted.StartsWith("Upgrade", StringComparison.Ordinal), Screen.Find("Upgrades/Frame")!.gameObject.GetComponent<UIImage>()!.enabled);
        // The shop stands once opened (or an item owned), the missions from their start level.
        Assert.Equal(shopOpened || hinted == "Shop", Screen.Find("Shop")!.gameObject.activeSelf);
        Assert.Equal(level >= 8, Screen.Find("Missions")!.gameObject.activeSelf);
    }

    [Fact]
    public void Across_levels_the_player_is_led_from_one_upgrade_to_the_next_and_then_left_to_play()
    {
        int shown = 0, ended = 0;
        GameEvents.OnOnBoardingShown += () => shown++;
        GameEvents.OnOnBoardingEnds += () => ended++;

        // Level 1 with gems for one upgrade: the start level first, and nothing else while it waits.
        Open(r => (r.currentLevel, r.currentMoney) = (1, 120));
        Assert.Equal("UpgradePlayerLevel", Hinted());
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        _game.PressToStart();
        Assert.Equal(0, started); // the backdrop takes the press
        Host.PointerUp();
        Host.Step();

        Press(Button("UpgradePlayerLevel"));
        Assert.Equal(1, _game.Record.playerStartLevelTier);
        Assert.Equal(20, _game.Record.currentMoney);
        Assert.Null(Button("UpgradePlayerLevel").GetComponent<Canvas>());
        // Twenty gems pay for no boss-fight step: the hint ends and the level can start.
        Assert.Equal("none", Hinted());
        Assert.Equal(1, ended);
        _game.PressToStart();
        Assert.Equal(1, started);
        Host.PointerUp();

        // A later level with gems enough: the boss-fight upgrade's turn, then onboarding is over for the upgrades.
        _game.Record.currentLevel = 3;
        _game.Record.currentMoney = 200;
        SaveLoadManager.Instance.SaveGame();
        _game.StartGameScene();
        Host.Step(3);
        Assert.Equal("UpgradeBossFight", Hinted());
        Press(Button("UpgradeBossFight"));
        Assert.Equal(1, _game.Record.playerBossFightLevel);
        Assert.True(Button("UpgradePlayerLevel").activeSelf && Button("UpgradeBossFight").activeSelf);

        // 150 gems left pay for the cheapest item: the shop's turn. Its backdrop goes as the shop opens, and
        // the next hint (none: the missions start later) comes once the shop is closed.
        Assert.Equal("Shop", Hinted());
        Press(Screen.Find("Shop")!.gameObject);
        var shop = Component.FindObjectOfType<ShopUI>()!;
        Assert.True(shop.IsOpen);
        Assert.False(Onboarding.OnBoardingIsActive());
        Assert.True(_game.Record.onBoardingCompleted);
        Host.RunSeconds(0.5f);
        Press(shop.Back!.gameObject);
        Host.RunSeconds(0.5f);
        Assert.False(shop.IsOpen);
        Assert.Equal("none", Hinted());
        Assert.Equal(3, shown);

        _game.StartGameScene();
        Host.Step(3);
        Assert.Equal("none", Hinted());
        Assert.True(Screen.Find("Shop")!.gameObject.activeSelf);
        Assert.Equal(3, shown);
    }

    [Fact]
    public void An_unanswered_hint_comes_back_on_the_next_load()
    {
        Open(r => (r.currentLevel, r.currentMoney) = (2, 500));
        Assert.Equal("UpgradePlayerLevel", Hinted());
        _game.StartGameScene();
        Host.Step(3);
        Assert.Equal("UpgradePlayerLevel", Hinted());
    }

    /// <summary>Level 1 with the first start-level step offered as a video (of one second), pressed under its hint.</summary>
    private void PressTheHintedVideoStep()
    {
        Design.playerLevelUpgradeVideoIndex = 1;
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 1f });
        // The level was set up before the first video was ready: the hint comes with the next load.
        Assert.Equal("none", Hinted());
        _game.StartGameScene();
        Host.Step(3);
        Assert.Equal("UpgradePlayerLevel", Hinted());
        Press(Button("UpgradePlayerLevel"));
        Assert.NotNull(AdOverlay.Showing);
    }

    [Theory]
    // seconds watched before the close (the video runs one): the tier after
    [InlineData(0.3f, 0)]
    [InlineData(1.5f, 1)]
    public void A_video_under_the_hint_ends_it_whether_watched_or_closed_early_so_the_level_can_start(float watched, int tier)
    {
        PressTheHintedVideoStep();
        Host.RunSeconds(watched);
        _game.TapAdClose();
        Host.Step(2);
        Assert.Equal(tier, _game.Record.playerStartLevelTier);
        Assert.False(Onboarding.OnBoardingIsActive());

        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        _game.PressToStart();
        Assert.Equal(1, started);
    }
}
