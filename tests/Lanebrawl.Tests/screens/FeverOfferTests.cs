/*
 * Checks when the start screen offers a fever pickup, what each answer to its video does, and how
 * owning the power-up replaces the offer. Start seeds a level index and opens the scene with or
 * without an ad network; tests then wait for the button to become pressable, press it and look for
 * the pickup on the road. Both routes, video and ownership, end in the same check, SpawnedAhead.
 * The fighter has to be standing still at that point, because the expected place is computed from
 * its current position.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The start screen's fever offer: a fever pickup ahead of the fighter for a video, or at once with the power-up owned.</summary>
public sealed class FeverOfferTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    /// <summary>
    /// Sets the network's video length and the waits alike: 0.3 s beyond it counts as watched, 0.3
    /// s into it as closed early.
    /// </summary>
    private const float VideoSeconds = 1f;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private Transform Fever => Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Fever")!;
    private FeverModeButton Offer => Fever.gameObject.GetComponent<FeverModeButton>()!;
    private bool Glows => Fever.Find("Glow")!.gameObject.activeSelf;
    private bool Dark => Fever.Find("Disabled")!.gameObject.activeSelf;

    private static IEnumerable<FeverModeObject> Pickups() => Component.FindObjectsOfType<FeverModeObject>();

    /// <summary>
    /// Boot returns while the network is still starting, with 0.5 s of initialising and 1 s of
    /// loading ahead, so tests with videos first meet the offer without one. The edit runs last and
    /// can override the level.
    /// </summary>
    private void Start(int level, bool videos, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = level;
            edit?.Invoke(r);
        });
        if (videos) _game.Boot(new AdNetworkSettings { initDelaySeconds = 0.5f, loadSeconds = 1f, rewardedSeconds = VideoSeconds }, GameBoot.GameScene);
        else _game.StartGameScene();
        Host.Step(3);
    }

    private void Press()
    {
        var r = Fever.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    /// <summary>
    /// Expects the pickup 0.015 further along than the fighter, to six decimals. The spline is
    /// compared too, since the same fraction on another spline would be a different place.
    /// </summary>
    private SplinePositioner SpawnedAhead()
    {
        var spawned = Offer.Spawned;
        Assert.NotNull(spawned);
        var positioner = spawned!.GetComponent<SplinePositioner>()!;
        Assert.Equal(_game.Percent + 0.015, positioner.position, 6);
        Assert.Same(_game.Player.GetComponent<SplineFollower>()!.spline, positioner.spline);
        return positioner;
    }

    /// <summary>
    /// Indices 3 and 4 are the fourth and fifth levels, the two sides of the limit.
    /// </summary>
    [Theory]
    // level index: whether the offer stands
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void From_the_fifth_level_the_offer_waits_dark_for_a_video_and_then_glows(int level, bool offered)
    {
        Start(level, videos: true);
        Assert.Equal(offered, Fever.gameObject.activeInHierarchy);
        if (!offered) return;
        Assert.False(Offer.Pressable);
        Assert.True(Dark);
        Assert.False(Glows);
        // No video yet: it stays dark and looks again once a second until one is ready.
        Assert.True(Host.RunUntil(() => Offer.Pressable, 4f));
        Assert.True(VexoAds.IsRewardedReady);
        Assert.True(Glows);
        Assert.False(Dark);
        Assert.Empty(Pickups());
    }

    [Theory]
    // how the video is answered: watched places the pickup; closed early or refused brings the offer back
    [InlineData("watched")]
    [InlineData("closed early")]
    [InlineData("refused")]
    public void The_offers_video_places_a_fever_pickup_just_ahead_of_the_fighter_or_brings_the_offer_back(string answer)
    {
        Start(4, videos: true);
        // Four seconds are enough for 0.5 s of initialising, 1 s of loading and up to 1 s until
        // the offer looks again, about 2.5 s together.
        Assert.True(Host.RunUntil(() => Offer.Pressable, 4f));
        // Counts level starts because a touch on the start screen normally begins the run; a press
        // on the offer must not.
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        // Ads are off only for the press itself, so the request is refused and no overlay opens.
        // They must be on again afterwards, or the offer could not find a video and come back.
        if (answer == "refused") VexoAds.Settings!.Enabled = false;
        Press();
        VexoAds.Settings!.Enabled = true;
        // Holds for each of the three answers: the press itself uses up the offer until an outcome
        // is known.
        Assert.False(Offer.Pressable);
        if (answer != "refused")
        {
            Assert.NotNull(AdOverlay.Showing);
            Host.RunSeconds(answer == "watched" ? VideoSeconds + 0.3f : 0.3f);
            _game.TapAdClose();
        }
        Host.Step(2);
        Assert.Equal(0, started);
        bool reported = SdkState.PublisherReports.Any(e => e["args"] is PowerUpUsedEventArgs { PowerUpName: "FeverMode" });
        if (answer == "watched")
        {
            SpawnedAhead();
            Assert.Single(Pickups());
            Assert.True(reported);
            Assert.Contains(_game.Logged, l => l.Message == "spawn fever mode obj");
            return;
        }
        Assert.Null(Offer.Spawned);
        Assert.False(reported);
        // After a failed request the offer recovers without a reload, as soon as a video is ready
        // again.
        Assert.True(Host.RunUntil(() => Offer.Pressable, 4f));
    }

    [Fact]
    public void Owning_the_power_up_places_the_pickup_half_a_second_after_the_fighter_stands_and_no_offer_shows()
    {
        // Index 1 lies below the level where the offer begins, so a pickup here can only come from
        // owning the power-up.
        Start(1, videos: false, r => r.powerupsPurchased = [PowerupType.feverMode]);
        Assert.False(Fever.gameObject.activeInHierarchy);
        Assert.Empty(Pickups());
        Host.RunSeconds(0.6f);
        SpawnedAhead();
        // The run starts in fever mode: the first touch runs the fighter into it.
        _game.PressToStart();
        Assert.True(Host.RunUntil(() => _game.Player.isFeverMode, 3f));
    }

    /// <summary>
    /// Grants the power-up by two routes: first a full purchase, which also writes the record, then
    /// the completion event alone. The second must find the pickup in place and add none.
    /// </summary>
    [Fact]
    public void Buying_the_power_up_on_the_start_screen_places_the_pickup_at_once_and_only_one_per_level()
    {
        Start(4, videos: true);
        Assert.True(Host.RunUntil(() => Offer.Pressable, 4f));
        IAPManager.Instance!.HandlePurchase("feverbundle");
        Assert.Contains(PowerupType.feverMode, _game.Record.powerupsPurchased);
        SpawnedAhead();
        Assert.False(Offer.Pressable);
        Assert.True(Dark);
        // A second grant while the pickup stands places nothing more.
        IAPManager.OnPurchaseCompleted.Invoke("feverbundle");
        Host.Step();
        Assert.Single(Pickups());
    }
}
