/*
 * Tests the multiplier game that may stand between a won level and its payment: an arrow sweeps
 * over five zones and a video pays the multiple under it. OpenAfterAWin brings a chosen level to
 * the open screen with 40 gems due and a video ready. Each way out is then played to its end,
 * followed by late answers that must change nothing. Unlike the plain payment, which waits for
 * Next, this one loads the next scene by itself once the gems have landed.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The gems multiplier on the end-of-level screen: the zones, each way out, and one payment whatever comes late.</summary>
public sealed class GemsMultiplierTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private const float VideoSeconds = 2f;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private GemsMultiplierMinigame Minigame => GemsMultiplierMinigame.instance!;
    private Transform Screen => LevelCompleted.instance!.transform;
    private bool Active(string path) => Screen.Find(path)!.gameObject.activeInHierarchy;
    private string Text(string path) => Screen.Find(path)!.gameObject.GetComponent<UIText>()!.text;

    private void Press(string path)
    {
        Assert.True(Active(path), path + " is not on the screen");
        var r = Screen.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    /// <summary>
    /// The upper edge belongs to the zone, so 15 is in zone 2 but -15 already in zone 3. Beyond the
    /// right end, at -65 and -70, the answer falls back to zone 0.
    /// </summary>
    [Theory]
    // the arrow's angle (0 up, positive to the left) and the zone under it; each range is closed above
    [InlineData(50f, 0)]
    [InlineData(65f, 0)]
    [InlineData(37f, 1)]
    [InlineData(20f, 1)]
    [InlineData(15f, 2)]
    [InlineData(0f, 2)]
    [InlineData(-15f, 3)]
    [InlineData(-20f, 3)]
    [InlineData(-37f, 4)]
    [InlineData(-50f, 4)]
    [InlineData(-65f, 0)]
    [InlineData(-70f, 0)]
    public void The_zones_stand_over_the_arc(float angle, int zone) => Assert.Equal(zone, GemsMultiplierMinigame.Zone(angle));

    /// <summary>
    /// Read once the scene is running, so expected amounts are relative to what the wallet really
    /// held before the win.
    /// </summary>
    private int _wallet;

    /// <summary>
    /// The order matters: completing the level computes a payment of its own, so the gems are set
    /// after that event, and before the second one opens the screen that pays them.
    /// </summary>
    private void OpenAfterAWin(int level)
    {
        _game.SeedRecord(r => (r.currentLevel, r.currentMoney) = (level, 100));
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        Host.Step(3);
        _wallet = _game.Record.currentMoney;
        GameEvents.InvokeLevelCompletedEvent();
        // What the road and the wall row made of the level's gems.
        MoneyUI.instance!.gemsEarned = 20;
        MoneyUI.instance!.multipliedGemsEarned = 40;
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        Host.RunSeconds(0.2f);
    }

    /// <summary>
    /// Index 3 is the fourth level, the last without the game: its 40 gems are paid unmultiplied
    /// and Next is shown.
    /// </summary>
    [Fact]
    public void Before_the_fifth_level_the_gems_are_paid_plainly_even_with_a_video_ready()
    {
        OpenAfterAWin(3);
        Assert.False(Active("Minigame"));
        Assert.True(Active("Next"));
        Assert.Equal(_wallet + 40, _game.Record.currentMoney);
    }

    [Theory]
    // the way out, the gems paid: the claim, a watched video (the zone's multiple), an early close, a refusal
    [InlineData("claim")]
    [InlineData("watched")]
    [InlineData("closed")]
    [InlineData("refused")]
    public void Every_way_out_pays_once_and_the_screen_moves_on_when_the_gems_land(string way)
    {
        OpenAfterAWin(4);
        Assert.True(Active("Minigame"));
        Assert.False(Active("Next"));
        Assert.False(Active("Minigame/Claim"));
        Assert.Equal(["2x", "3x", "5x", "3x", "2x"], Enumerable.Range(0, 5).Select(i => Text($"Minigame/Zones/Zone{i}/Label")));
        // The arrow starts over zone 0, and its button says so from the first frame.
        Assert.Equal("CLAIM\n80", Text("Minigame/Video/Label"));
        // Taken before leaving, so that any later load can be recognised as the screen moving on.
        int loads = Host.World.Scenes.LoadCount;
        int expected = 40;
        switch (way)
        {
            case "claim":
                // Claim is absent when the screen opens and appears only after a delay, which this
                // waits out.
                Host.RunSeconds(2.0f);
                Press("Minigame/Claim");
                Assert.Null(AdOverlay.Showing);
                break;
            case "watched":
                // Lets the arrow travel before the press, so the selection need not be the
                // starting one.
                Host.RunSeconds(0.4f);
                Press("Minigame/Video");
                // Read after the press, which fixes the selection; 3x, for example, makes 120 of
                // the 40 gems.
                expected = 40 * Minigame.MultiplierSelected;
                Assert.False(Active("Minigame/Video"));
                Host.RunSeconds(VideoSeconds + 0.5f);
                _game.TapAdClose();
                break;
            // Giving up the video does not cost the gems: the plain 40 are paid, as for a refusal.
            case "closed":
                Press("Minigame/Video");
                Host.RunSeconds(0.5f);
                _game.TapAdClose();
                break;
            case "refused":
                // Ads are off for the press alone, so the request is refused and no overlay has to
                // be closed.
                VexoAds.Settings!.Enabled = false;
                Press("Minigame/Video");
                VexoAds.Settings!.Enabled = true;
                break;
        }
        Host.Step();
        // One step after the way out the payment is already made and marked, well before the gems
        // have flown. That mark is what the late calls below run into.
        Assert.True(Minigame.Paid);
        Assert.Equal(_wallet + expected, _game.Record.currentMoney);
        // Late answers and a claim that comes back pay nothing more.
        RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.gemsMultiplierMiniGame);
        RV_Manager.OnRewardedVideoFailed.Invoke(RewardType.gemsMultiplierMiniGame);
        Minigame.ClaimGemsButton();
        Host.RunSeconds(1.2f);
        Assert.False(Active("Minigame/Claim"));
        Assert.Equal(_wallet + expected, _game.Record.currentMoney);

        // Nothing is pressed here; the load has to follow from the landing gems alone, and the
        // wallet must come through it unchanged.
        Assert.True(Host.RunUntil(() => Host.World.Scenes.LoadCount > loads, 8f), "the screen did not move on when the gems landed");
        Assert.Equal(_wallet + expected, _game.Record.currentMoney);
        Assert.Equal(expected, _game.Record.currentMoney - _wallet);
        Assert.Empty(_game.Errors);
    }
}
