/*
 * Loses levels on purpose and follows each way on from the game-over screen: revive by video,
 * decline, countdown, retry and the boss duel's own form. Open seeds and starts the scene and
 * records each reported failure as text; LoseTo and LoseTheDuel bring the loss about and wait for
 * that report. Tests then press real controls and let game time pass. A reload is recognised by
 * the screen object being a different one than before, so several tests keep the old reference for
 * comparison.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The game-over screen in the game scene: a lost run, a lost duel, the revive by video, the retry.</summary>
public sealed class GameOverTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    /// <summary>
    /// One line per reported failure. Its count tells the helpers that the run is lost, and its
    /// text is compared exactly in the duel test.
    /// </summary>
    private readonly List<string> _failures = new();
    private const float VideoSeconds = 2f;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Searched for on each use, so it gives the new screen after a reload, while a reference kept
    /// earlier still names the old one.
    /// </summary>
    private GameOverUI Screen => Component.FindObjectOfType<GameOverUI>()!;
    private bool Shown => Screen.GetComponent<Canvas>()!.enabled;
    private bool Active(string path) => Screen.transform.Find(path)!.gameObject.activeInHierarchy;
    private string Text(string path) => Screen.transform.Find(path)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// Hidden controls keep their rectangle, so without the check a tap could land on nothing and
    /// the test would fail later for an unclear reason.
    /// </summary>
    private void Press(string path)
    {
        Assert.True(Active(path), path + " is not on the screen");
        var r = Screen.transform.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    /// <summary>
    /// With videos the scene opens with one already loaded; without them no ad network is set up
    /// and no revive can be offered. The listener is added after the start, so the list holds only
    /// failures of the run under test.
    /// </summary>
    private void Open(int level, bool videos)
    {
        _game.SeedRecord(r => r.currentLevel = level);
        if (videos) _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        else _game.StartGameScene();
        Host.Step(3);
        GameEvents.OnLevelFailed += (_, id, revive, boss) => _failures.Add($"{id} revive={revive} boss={boss}");
    }

    /// <summary>
    /// The extra step after the report gives the screen a frame to open.
    /// </summary>
    private void LoseTo(Action<HeadlessHost> route)
    {
        route(Host);
        Assert.True(Host.RunUntil(() => _failures.Count > 0, 5f), "the run was not lost");
        Host.Step();
    }

    /// <summary>
    /// Both conditions are needed: a loss before the checkpoint with a video ready, or past it
    /// without one, goes straight to Retry.
    /// </summary>
    [Theory]
    // where the run is lost, with a video ready: the offer (revive, heart, no thanks) or the retry at once
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void The_revive_is_offered_past_the_checkpoint_with_a_video_ready_and_the_retry_follows(bool pastCheckpoint, bool videos, bool offer)
    {
        Open(1, videos);
        LoseTo(pastCheckpoint ? LevelTwoRoute.LosePastTheCheckpoint : LevelTwoRoute.LoseBeforeTheCheckpoint);
        Assert.True(Shown);
        Assert.True(Active("GameOver"));
        Assert.False(Active("GameOverBoss"));
        Assert.Equal(offer, Active("Revive"));
        Assert.Equal(offer, Active("Heart"));
        Assert.Equal(offer, Active("NoThanks"));
        Assert.Equal(!offer, Active("Retry"));
        Assert.False(Active("BossRevive"));
        if (!offer) return;

        // Timeline from the opening: Retry is hidden at 1.3 s and there at 1.7 s; at 4.3 s the
        // remaining 0.7 s reads as 1; at 5.2 s the timer reads 0 and the offer is withdrawn,
        // leaving Retry.
        Assert.Equal("5", Text("Heart/Timer"));
        Host.RunSeconds(1.3f);
        Assert.False(Active("Retry"));
        Host.RunSeconds(0.4f);
        Assert.True(Active("Retry"));
        // GiveUp belongs to the boss form and must not appear along with Retry on the ordinary
        // one.
        Assert.False(Active("GameOverBoss/GiveUp"));
        Host.RunSeconds(2.6f);
        Assert.Equal("1", Text("Heart/Timer"));
        Assert.True(Active("Revive"));
        Host.RunSeconds(0.9f);
        Assert.Equal("0", Text("Heart/Timer"));
        Assert.False(Active("Revive"));
        Assert.False(Active("NoThanks"));
        Assert.True(Active("Retry"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_watched_revive_video_brings_the_fighter_back_at_the_checkpoint()
    {
        Open(1, videos: true);
        LoseTo(LevelTwoRoute.LosePastTheCheckpoint);
        var before = Screen;
        Press("Revive");
        Assert.NotNull(AdOverlay.Showing);
        Assert.False(Active("Revive"));
        // Half a second beyond the video's length, so the close tap counts as a finished view.
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.Step(3);
        Assert.NotSame(before, Screen);
        Assert.False(Shown);
        _game.PressToStart();
        Host.Step(2);
        // Allows 0.01 of the road as tolerance behind the checkpoint.
        Assert.True(_game.Percent >= CheckPointManager.instance!.GetCheckpointPosition() - 0.01, $"{_game.Percent}");
        // The revive mark has to be cleared once the revived run is under way, so that it does not
        // carry over into a later load.
        Assert.False(SaveLoadManager.Instance.isRevive);
    }

    [Theory]
    // how the offer is turned down: an early close of the video, the decline under it, the retry
    [InlineData("close")]
    [InlineData("NoThanks")]
    public void A_video_closed_early_or_no_thanks_leaves_the_retry_as_the_way_on(string how)
    {
        Open(1, videos: true);
        LoseTo(LevelTwoRoute.LosePastTheCheckpoint);
        var old = Screen;
        if (how == "close")
        {
            Press("Revive");
            Host.RunSeconds(0.5f);
            _game.TapAdClose();
            // An early close leaves the same screen open, and Retry still turns up in its own
            // time.
            Host.RunSeconds(1.5f);
            Assert.True(Shown);
            Assert.True(Active("Retry"));
            Press("Retry");
        }
        else
        {
            // NoThanks reloads the level by itself, with no press on Retry.
            Press("NoThanks");
        }
        Host.Step(3);
        Assert.NotSame(old, Screen);
        Assert.False(SaveLoadManager.Instance.isRevive);
        // The same level is played again: index 1 is unchanged, and its title is LEVEL 2.
        Assert.Equal(1, _game.Record.currentLevel);
        Assert.True(Host.ScreenRecorder.Shows("LEVEL 2"));
    }

    /// <summary>
    /// Reaches the boss, taps once when the player may attack and then does nothing more, which
    /// loses the duel within ten seconds.
    /// </summary>
    private void LoseTheDuel()
    {
        LevelTwoRoute.RunToTheBoss(Host);
        Assert.True(Host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 5f), "no duel");
        Host.Tap(270, 300);
        Assert.True(Host.RunUntil(() => _failures.Count > 0, 10f), "the duel was not lost");
        Host.Step();
    }

    /// <summary>
    /// A duel is not reloaded to revive. A watched video lets the same fight continue, while the
    /// other four answers lead to a second reported failure, which can no longer be revived.
    /// </summary>
    [Theory]
    // what answers the duel's offer: the screen hides; a watched video resumes the duel, anything else lets the blow land
    [InlineData("watched")]
    [InlineData("closed")]
    [InlineData("refused")]
    [InlineData("GiveUp")]
    [InlineData("NoThanks")]
    public void A_lost_duel_opens_the_boss_form_and_every_answer_leads_on(string answer)
    {
        Open(4, videos: true);
        LoseTheDuel();
        Assert.Equal(["bossFight revive=True boss=True"], _failures);
        Assert.True(Shown);
        Assert.True(Active("GameOverBoss"));
        Assert.False(Active("GameOver"));
        Assert.True(Active("BossRevive"));
        Assert.False(Active("Revive"));
        Host.RunSeconds(1.6f);
        Assert.True(Active("GameOverBoss/GiveUp"));
        Assert.True(Active("Retry"));

        switch (answer)
        {
            case "watched":
                Press("BossRevive");
                Host.RunSeconds(VideoSeconds + 0.5f);
                _game.TapAdClose();
                break;
            case "closed":
                Press("BossRevive");
                Host.RunSeconds(0.5f);
                _game.TapAdClose();
                break;
            case "refused":
                // Switched off for the press alone, so the request fails at once without an
                // overlay.
                VexoAds.Settings!.Enabled = false;
                Press("BossRevive");
                VexoAds.Settings!.Enabled = true;
                break;
            default:
                Press(answer == "GiveUp" ? "GameOverBoss/GiveUp" : "NoThanks");
                break;
        }
        Host.Step(2);
        Assert.False(Shown);
        if (answer == "watched")
        {
            Assert.True(Host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 2f), "the duel did not go on");
            // Still the one failure from before: the revive must not report another.
            Assert.Single(_failures);
            return;
        }
        Assert.True(Host.RunUntil(() => _failures.Count == 2, 3f), string.Join(", ", _failures));
        // With revive=False the screen returns in its ordinary form, offering Retry and no
        // countdown.
        Assert.Equal("bossFightResume revive=False boss=False", _failures[1]);
        Host.Step();
        Assert.True(Shown);
        Assert.True(Active("GameOver"));
        Assert.False(Active("GameOverBoss"));
        Assert.True(Active("Retry"));
        Assert.False(Active("Heart"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Retry_past_the_minimum_level_plays_an_interstitial_first_and_loads_when_it_closes()
    {
        // Index 7 is LEVEL 8, beyond the level from which a retry may show an interstitial.
        Open(7, videos: true);
        MaxSdkManager.Instance!.interstitialManager!.Timer = 1f;
        // No interstitial in the first 30 s of a run.
        Assert.True(Host.RunUntil(() => Time.unscaledTime > 31f, 40f));
        LoseTo(LevelTwoRoute.LoseBeforeTheCheckpoint);
        var old = Screen;
        Press("Retry");
        Assert.NotNull(AdOverlay.Showing);
        Host.Step(3);
        // The old screen is still there under the ad, so the reload waits for the ad to close and
        // is not started by the press.
        Assert.Same(old, Screen);
        Host.RunSeconds(6f);
        _game.TapAdClose();
        Host.Step(3);
        Assert.NotSame(old, Screen);
        Assert.True(Host.ScreenRecorder.Shows("LEVEL 8"));
    }
}
