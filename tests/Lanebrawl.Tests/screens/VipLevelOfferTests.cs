using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The VIP level offer on the start screen: when it is made, and what taking, declining or a failed video lead to.</summary>
public sealed class VipLevelOfferTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose()
    {
        SaveLoadManager.Instance.isVipLevel = false;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;
    private VipLevelPopup Offer => Component.FindObjectOfType<VipLevelPopup>()!;
    private Transform Card => Offer.transform.Find("Container/Card")!;

    private void Open(Action<PlayerData> edit)
    {
        // Both upgrades bought and no gems: no onboarding hint unless a case asks for one.
        _game.Open(r =>
        {
            (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
            edit(r);
        }, ads: new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 1f });
        Host.RunSeconds(1f);
    }

    private void Press(string path)
    {
        var r = Card.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    [Theory]
    // current level (0-based, shown one more), regular levels since the last offer, a hint shown: offered?
    // Bonus levels come every fifth shown level (indexes 4, 9, 14 ...).
    [InlineData(4, 5, false, false)]   // the fifth level: too early
    [InlineData(5, 5, false, true)]    // the sixth
    [InlineData(5, 4, false, false)]   // four levels since the last offer
    [InlineData(9, 9, false, false)]   // a bonus level
    [InlineData(10, 5, false, true)]
    [InlineData(12, 40, false, true)]
    [InlineData(12, 40, true, false)]  // an onboarding hint in the scene
    public void The_offer_is_made_every_five_regular_levels_from_the_sixth_and_never_on_a_bonus_level_or_after_a_hint(
        int level, int sinceOffer, bool hint, bool offered)
    {
        // A hint for the boss-fight upgrade: its level 0 and gems to pay its first step.
        Open(r => (r.currentLevel, r.levelsPassedFromVip, r.playerBossFightLevel, r.currentMoney) = (level, sinceOffer, hint ? 0 : 1, hint ? 500 : 0));
        Assert.Equal(hint, Component.FindObjectOfType<OnBoardingManger>()!.OnBoardingIsActive());
        Assert.Equal(offered, Offer.IsShown);
        Assert.Equal(offered, Host.ScreenRecorder.Shows("VIP LEVEL"));
    }

    [Fact]
    public void Declining_closes_the_offer_and_starts_the_count_again()
    {
        Open(r => (r.currentLevel, r.levelsPassedFromVip) = (6, 7));
        Assert.True(Offer.IsShown);
        Press("Close");
        Assert.False(Offer.IsShown);
        Assert.Equal(0, _game.Record.levelsPassedFromVip);
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        _game.PressToStart();
        Assert.Equal(1, started);

        // Five regular levels later it comes again, not sooner.
        _game.Record.levelsPassedFromVip = 4;
        _game.StartGameScene();
        Host.RunSeconds(1f);
        Assert.False(Offer.IsShown);
        _game.Record.levelsPassedFromVip = 5;
        _game.Record.currentLevel = 11;
        _game.StartGameScene();
        Host.RunSeconds(1f);
        Assert.True(Offer.IsShown);
    }

    [Fact]
    public void Taking_the_offer_plays_the_video_and_loads_the_vip_level_which_leaves_the_level_number_alone()
    {
        Open(r => (r.currentLevel, r.levelsPassedFromVip, r.vipLevelIndex) = (7, 5, 0));
        Assert.Equal("sprites/vip_gates", Card.Find("Picture")!.gameObject.GetComponent<UIImage>()!.sprite?.path);
        int loads = Host.World.Scenes.LoadCount;
        Press("Play");
        Assert.NotNull(AdOverlay.Showing);
        Assert.Equal("vipLevelPlayButton", SdkState.PublisherReports.Last(e => e.Name == "UiInteraction")["uiName"]);
        Host.RunSeconds(1.5f);
        _game.TapAdClose();
        Assert.True(Host.RunUntil(() => Host.World.Scenes.LoadCount > loads, 3f), "the VIP level was not loaded");
        Host.Step(3);
        Assert.True(SaveLoadManager.Instance.isVipLevel);
        Assert.Equal(0, _game.Record.levelsPassedFromVip);
        Assert.True(Screen("VipBadge").activeSelf);
        Assert.Equal("vip_000", Component.FindObjectOfType<LevelGenerator>()!.spawnedLevel!.name);
        // On the VIP level the count is 0: no offer.
        Host.RunSeconds(1f);
        Assert.False(Offer.IsShown);

        GameEvents.InvokeLevelCompletedEvent();
        Assert.Equal(7, _game.Record.currentLevel);
        Assert.Equal(1, _game.Record.vipLevelIndex);
        Assert.Equal(0, _game.Record.levelsPassedFromVip);
        Assert.False(SaveLoadManager.Instance.isVipLevel);
    }

    private static GameObject Screen(string path) => Component.FindObjectOfType<LevelStartUI>()!.transform.Find(path)!.gameObject;

    [Fact]
    public void A_video_closed_early_takes_the_offer_away_and_keeps_the_count_for_the_next_load()
    {
        Open(r => (r.currentLevel, r.levelsPassedFromVip) = (8, 6));
        Press("Play");
        Host.RunSeconds(0.3f);
        _game.TapAdClose();
        Host.Step(2);
        Assert.False(Offer.IsShown);
        Assert.False(SaveLoadManager.Instance.isVipLevel);
        Assert.Equal(6, _game.Record.levelsPassedFromVip);
        _game.StartGameScene();
        Assert.True(Host.RunUntil(() => Offer.IsShown, 3f), "the offer did not come again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_waits_for_a_video_and_a_run_started_first_ends_the_wait(bool startFirst)
    {
        _game.SeedRecord(r => (r.currentLevel, r.levelsPassedFromVip, r.playerStartLevelTier, r.playerBossFightLevel) = (5, 5, 1, 1));
        _game.Boot(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 1.5f }, GameBoot.GameScene);
        Host.RunSeconds(0.5f);
        Assert.False(VexoAds.IsRewardedReady);
        Assert.False(Offer.IsShown);
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        if (startFirst) _game.PressToStart();
        Host.RunSeconds(3f);
        Assert.True(VexoAds.IsRewardedReady);
        Assert.Equal(!startFirst, Offer.IsShown);
        Assert.Equal(startFirst ? 1 : 0, started);
    }
}
