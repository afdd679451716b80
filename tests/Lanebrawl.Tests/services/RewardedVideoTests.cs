/*
 * Checks the rewarded-video contract from the requester's side: what ShowRV reports during the
 * call, what it reports later, and what the video does to the running game. The tests boot the
 * game scene on a simulated ad network, ask RV_Manager for a video, advance the harness clock by
 * hand and close the overlay with a tap. Answers come back through static events, which an Ear or
 * a pair of typed handlers records. Time moves only when the host is stepped, so each wait has to
 * cover the load or play time set in Network. The last test covers the banner strip.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>Rewarded videos in the game scene, on the simulated ad network and the manual clock.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    private const float VideoSeconds = 3f;

    /// <summary>
    /// xunit builds a new instance of the class for each test case, so every theory row gets its
    /// own game and Dispose tears it down.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static AdNetworkSettings Network(bool fill = true, bool showFails = false, float loadSeconds = 0.5f) => new()
    {
        initDelaySeconds = 0.2f,
        loadSeconds = loadSeconds,
        fill = fill,
        showFails = showFails,
        rewardedSeconds = VideoSeconds,
    };

    /// <summary>Everything a requester hears, split into what came inside the asking call and what came later.</summary>
    private sealed class Ear
    {
        public readonly List<string> InsideCall = new();
        public readonly List<string> Later = new();
        public bool Asking;
        /// <summary>
        /// Stays 0 when every answer came inside the asking call.
        /// </summary>
        public float AnsweredAt;

        public Ear()
        {
            RV_Manager.OnRewardedVideoCompleted += t => Hear("completed " + t);
            RV_Manager.OnRewardedVideoFailed += t => Hear("failed " + t);
            GameEvents.OnRewardedVideoShown += t => Hear("shown " + t);
        }

        private void Hear(string what)
        {
            (Asking ? InsideCall : Later).Add(what);
            if (!Asking) AnsweredAt = Time.unscaledTime;
        }

        public void Ask(RV_Manager manager, RewardType type)
        {
            // The events are raised synchronously, so whatever is heard while this flag is up came
            // from within ShowRV itself.
            Asking = true;
            manager.ShowRV(type);
            Asking = false;
        }
    }

    [Theory]
    [InlineData("not ready", "failed revive", "")]
    [InlineData("refused", "failed revive", "")]
    [InlineData("watched to the end", "shown revive", "completed revive")]
    [InlineData("closed early", "shown revive", "failed revive")]
    [InlineData("fails to show", "shown revive", "failed revive")]
    public void Each_request_ends_in_exactly_one_answer_and_an_accepted_one_is_answered_only_after_the_call(
        string outcome, string insideCall, string later)
    {
        if (outcome == "not ready")
        {
            // BootWithAdsReady asserts that a video becomes ready, which never happens without
            // fill, so this case waits only for the core to initialize.
            _game.Boot(Network(fill: false), GameBoot.GameScene);
            Assert.True(_game.Host.RunUntil(() => VexoCore.IsInitialized, 10f));
        }
        else
        {
            _game.BootWithAdsReady(Network(showFails: outcome == "fails to show"));
        }
        // Switched off only after a video is ready, so the refusal cannot be put down to a missing
        // one.
        if (outcome == "refused") VexoAds.Settings!.Enabled = false;
        var ear = new Ear();
        // Remains 0 for the two cases that never show a video, where LastTimeRvShowed must be
        // untouched.
        float closedAt = 0;

        ear.Ask(_game.Rewarded, RewardType.revive);
        switch (outcome)
        {
            case "watched to the end":
                _game.Host.RunSeconds(VideoSeconds + 0.5f);
                // The reward is earned when the video ends, before the close tap; closing must not
                // add a second answer.
                Assert.Equal(["completed revive"], ear.Later);
                _game.TapAdClose();
                closedAt = _game.World.Clock.unscaledTime;
                break;
            case "closed early":
                _game.Host.RunSeconds(1f);
                // One second into a three-second video nothing is decided yet; the tap on close is
                // what turns it into a failure.
                Assert.Empty(ear.Later);
                _game.TapAdClose();
                closedAt = _game.World.Clock.unscaledTime;
                break;
        }
        // Leaves time for a late or duplicate answer, which the whole-list comparisons below would
        // catch.
        _game.Host.RunSeconds(2f);
        // Nobody taps close here, so the failure's own moment, known only after the wait, stands
        // in for the closing time.
        if (outcome == "fails to show") closedAt = ear.AnsweredAt;

        Assert.Equal([insideCall], ear.InsideCall);
        Assert.Equal(later.Length == 0 ? [] : [later], ear.Later);
        // Despite its name, the value is expected to hold when the video went away, not when it
        // appeared.
        Assert.Equal(closedAt, RV_Manager.LastTimeRvShowed);
        Assert.Null(AdOverlay.Showing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void While_a_video_plays_the_run_stands_still_and_sees_no_touch_then_goes_on()
    {
        _game.BootWithAdsReady(Network());
        var host = _game.Host;
        host.Tap(270, 300);
        host.RunSeconds(0.5f);
        var fighter = PlayerController.instance!.transform;
        var movement = PlayerController.instance.GetComponent<PlayerMovementController>()!;
        // Without a run under way, a fighter standing still would prove nothing.
        Assert.True(movement.FirstTap);

        _game.Rewarded.ShowRV(RewardType.revive);
        var heldAt = fighter.position;
        float gameTime = Time.time;
        host.PointerDown(270, 300);
        host.Step();
        host.DragTo(500, 300, 1f);
        host.PointerUp();
        host.Step();

        Assert.Equal(heldAt, fighter.position);
        Assert.Equal(0f, movement.XOffset);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, Time.timeScale);
        // The countdown keeps real time while the game's clock stands still.
        Assert.True(host.ScreenRecorder.Shows("Reward in 2 s"), string.Join(", ", host.ScreenRecorder.Texts));
        Assert.True(host.ScreenRecorder.Shows("revive"));
        // Depends on drawing order: exactly one text may be drawn after the close label.
        Assert.Equal("Close", host.ScreenRecorder.Texts[^2]);

        _game.TapAdClose();
        host.RunSeconds(0.5f);

        Assert.Equal(1f, Time.timeScale);
        Assert.True(fighter.position.Z > heldAt.Z);
        // The drag made during the video must not be applied late, once the run resumes.
        Assert.Equal(0f, movement.XOffset);
        Assert.False(host.ScreenRecorder.Shows("revive"));
    }

    [Fact]
    public void A_requester_of_one_reward_type_ignores_another_types_answer_and_keeps_listening()
    {
        _game.BootWithAdsReady(Network());
        // Long-lived listeners of the game scene hear every type too.
        var listening = (RV_Manager.OnRewardedVideoCompleted.Count, RV_Manager.OnRewardedVideoFailed.Count);
        int keysGranted = 0, keysFallbacks = 0;
        void KeysCompleted(RewardType t)
        {
            // Returning before Unsubscribe is what keeps the requester listening after another
            // type's answer.
            if (t != RewardType.addKeys) return;
            Unsubscribe();
            keysGranted++;
        }
        void KeysFailed(RewardType t)
        {
            if (t != RewardType.addKeys) return;
            Unsubscribe();
            keysFallbacks++;
        }
        // Assigned before the handlers become delegates, because they reach these variables
        // through Unsubscribe and C# requires them to be definitely assigned by then.
        Subscription? completed = null, failed = null;
        void Unsubscribe()
        {
            completed?.End();
            failed?.End();
        }
        var keysScreen = new GameObject("keys screen").AddComponent<KeysScreen>();
        completed = RV_Manager.OnRewardedVideoCompleted.Subscribe(keysScreen, KeysCompleted);
        failed = RV_Manager.OnRewardedVideoFailed.Subscribe(keysScreen, KeysFailed);

        _game.Rewarded.ShowRV(RewardType.shop);
        _game.Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        // Gives the next video its 0.5 s to load; with none ready, the addKeys request would fail
        // inside the call.
        _game.Host.RunSeconds(1f);

        Assert.Equal((0, 0), (keysGranted, keysFallbacks));
        // Counts are compared with the baseline: one extra listener on each event means neither
        // subscription ended.
        Assert.Equal((listening.Item1 + 1, listening.Item2 + 1), (RV_Manager.OnRewardedVideoCompleted.Count, RV_Manager.OnRewardedVideoFailed.Count));

        _game.Rewarded.ShowRV(RewardType.addKeys);
        _game.Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();

        Assert.Equal((1, 0), (keysGranted, keysFallbacks));
        // One completion ends both subscriptions, so the failure handler does not linger either.
        Assert.Equal(listening, (RV_Manager.OnRewardedVideoCompleted.Count, RV_Manager.OnRewardedVideoFailed.Count));
    }

    [Fact]
    public void An_answer_carries_the_type_of_its_own_request_when_a_later_request_came_first()
    {
        // A failed show frees the network at once and tells of the failure a moment later.
        _game.BootWithAdsReady(Network(showFails: true, loadSeconds: 0f));
        var ear = new Ear();

        ear.Ask(_game.Rewarded, RewardType.shop);
        _game.Host.Step(2);
        // With no load time a second video is ready within two frames, which lets the requests
        // overlap.
        Assert.True(_game.Rewarded.IsRVReady());
        ear.Ask(_game.Rewarded, RewardType.addKeys);
        _game.Host.RunSeconds(1f);

        Assert.Equal(["shown shop", "shown addKeys"], ear.InsideCall);
        // Were the type read from currentRewardType when answering, a shop failure arriving after
        // the second request would be reported as addKeys.
        Assert.Equal(["failed shop", "failed addKeys"], ear.Later);
        Assert.Equal(RewardType.addKeys, _game.Rewarded.currentRewardType);
    }

    [Fact]
    public void The_banner_strip_shows_once_loaded_and_hides_on_request()
    {
        _game.BootWithAdsReady(Network());
        const string strip = "sample banner - simulated ad network";

        Assert.True(VexoAds.ShowBanner());
        _game.Host.Step();
        Assert.False(_game.Host.ScreenRecorder.Shows(strip));
        // Just over the default load time of 0.5 s; ShowBanner already returned true while nothing
        // was drawn.
        _game.Host.RunSeconds(0.6f);
        Assert.True(_game.Host.ScreenRecorder.Shows(strip));

        VexoAds.HideBanner();
        _game.Host.Step();
        Assert.False(_game.Host.ScreenRecorder.Shows(strip));
    }

    /// <summary>
    /// Has no behaviour; it only serves as the component the two subscriptions are made for.
    /// </summary>
    private sealed class KeysScreen : Component { }
}
