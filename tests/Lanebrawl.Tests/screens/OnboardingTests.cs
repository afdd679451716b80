using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Onboarding on the start screen: which buttons stand, which one the hint points at, and how a hint ends.</summary>
public sealed class OnboardingTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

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
        _game.SeedRecord(edit);
        _game.StartGameScene();
        Host.Step(3);
    }

    private void Press(GameObject button)
    {
        var r = button.GetComponent<UIRect>()!.GetScreenRect();
        Host.Tap(r.x + r.width / 2, r.y + r.height / 2);
        Host.Step();
    }

    /// <summary>Which button the hint points at: the arrow shown and the button lifted over the backdrop.</summary>
    private string Hinted()
    {
        if (!Onboarding.OnBoardingIsActive()) return "none";
        foreach (var name in new[] { "UpgradePlayerLevel", "UpgradeBossFight" })
            if (Arrow(name) && Button(name).GetComponent<Canvas>() is { overrideSorting: true }) return name;
        return "backdrop only";
    }

    [Theory]
    // level, start-level tier, boss-fight level, gems (first prices: start level 100, boss fight 50):
    // the hint, and whether each upgrade button stands on the screen
    [InlineData(0, 0, 0, 1000, "none", false, false)]
    [InlineData(1, 0, 0, 1000, "UpgradePlayerLevel", true, false)]
    [InlineData(1, 0, 0, 60, "UpgradeBossFight", false, true)]
    [InlineData(1, 0, 0, 40, "none", false, false)]
    [InlineData(4, 1, 0, 1000, "UpgradeBossFight", true, true)]
    [InlineData(4, 1, 0, 10, "none", true, false)]
    [InlineData(7, 1, 1, 5000, "none", true, true)]
    public void The_hint_points_at_the_next_unused_button_it_can_offer(int level, int tier, int boss, int gems, string hinted, bool playerShown, bool bossShown)
    {
        Open(r => (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney) = (level, tier, boss, gems));
        Assert.Equal(hinted, Hinted());
        Assert.Equal(playerShown, Button("UpgradePlayerLevel").activeSelf);
        Assert.Equal(bossShown, Button("UpgradeBossFight").activeSelf);
        Assert.Equal(tier > 0 || boss > 0 || hinted != "none", Screen.Find("Upgrades/Frame")!.gameObject.GetComponent<UIImage>()!.enabled);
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
        Assert.Equal("none", Hinted());
        Assert.True(Button("UpgradePlayerLevel").activeSelf && Button("UpgradeBossFight").activeSelf);
        Assert.Equal(2, shown);

        _game.StartGameScene();
        Host.Step(3);
        Assert.Equal("none", Hinted());
        Assert.Equal(2, shown);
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
