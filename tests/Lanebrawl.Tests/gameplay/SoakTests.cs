using System.Diagnostics;
using Lanebrawl.Platform;
using Xunit.Abstractions;

namespace Lanebrawl.Tests;

/// <summary>
/// Hours of play squeezed into one test: a seeded scripted player wins, loses, revives and retries level
/// after level across reloads of the game scene. Every load must leave the world as the last one did,
/// and memory must not creep.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class SoakTests : IDisposable
{
    private const int Runs = 300;
    private const int Seed = 20260;
    private const float RunTimeout = 240f;

    private readonly GameHarness _game = new(Seed, onboarded: false);
    private readonly ITestOutputHelper _output;
    private readonly Random _random = new(Seed);
    private readonly LoadCensus _census;
    private string? _ending;
    private bool _bossFight;

    public SoakTests(ITestOutputHelper output)
    {
        _output = output;
        _census = new LoadCensus(_game.World);
    }

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void Three_hundred_level_runs_across_reloads_leave_no_objects_handlers_or_memory_behind()
    {
        var clock = Stopwatch.StartNew();
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.1f, loadSeconds = 0.3f, retrySeconds = 0.5f, rewardedSeconds = 0.5f, interstitialSeconds = 0.5f });
        GameEvents.OnLevelCompleted += (_, _) => _ending ??= "won";
        GameEvents.OnLevelFailed += (_, id, _, boss) => { _ending ??= "lost " + id; _bossFight = boss; };

        var player = new ScriptedPlayer(Host.World);
        var tally = new Dictionary<string, int>();
        long settled = 0, highest = 0;
        int loads = Host.World.Scenes.LoadCount;
        for (int run = 0; run < Runs; run++)
        {
            string outcome = PlayOneRun(player, run);
            tally[outcome] = tally.GetValueOrDefault(outcome) + 1;
            Assert.True(Host.World.Scenes.LoadCount > loads, $"run {run} did not load the scene again");
            loads = Host.World.Scenes.LoadCount;
            Assert.True(_census.Leaks.Count == 0, string.Join("\n", _census.Leaks));
            Assert.Empty(_game.Errors);
            lock (_game.Logged) _game.Logged.Clear(); // the test's own copy of the log is not the game's memory

            // Where memory settles: the most the first ten runs (each level of the list at least once) held.
            long memory = GC.GetTotalMemory(forceFullCollection: true);
            if (run < 10) settled = Math.Max(settled, memory);
            else
            {
                highest = Math.Max(highest, memory);
                Assert.True(memory <= settled * 1.1, $"run {run}: {memory / 1024} KiB live, {settled / 1024} KiB after the first ten runs");
            }
        }

        _output.WriteLine($"{Runs} runs in {clock.Elapsed.TotalSeconds:F1} s, {Host.World.Clock.frameCount} frames, level {_game.Record.currentLevel} reached");
        _output.WriteLine($"memory after ten runs {settled / 1024} KiB, highest since {highest / 1024} KiB");
        foreach (var (what, n) in tally.OrderBy(kv => kv.Key, StringComparer.Ordinal)) _output.WriteLine($"  {what}: {n}");
        foreach (var kind in new[] { "won", "lost", "revived", "retried" })
            Assert.True(tally.Any(kv => kv.Key.Contains(kind, StringComparison.Ordinal)), $"no run {kind}: {string.Join(", ", tally)}");
    }

    /// <summary>The way through the level a record at this level plays, from the level's description.</summary>
    private static double[][]? PlanOf(int level)
    {
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        return LevelSets.WayThrough(level <= 0 ? design.tutorialLevel[0] : design.levelsProgressionMonkeyBar[level % design.levelsProgressionMonkeyBar.Length]);
    }

    /// <summary>Plays the loaded level to its end and leaves the next load under way: the next level, a retry or a revive.</summary>
    private string PlayOneRun(ScriptedPlayer player, int run)
    {
        _ending = null;
        _bossFight = false;
        // Most runs are played to win; some throw themselves at a danger somewhere along the way.
        double throwAt = _random.NextDouble() < 0.35 ? 0.1 + 0.85 * _random.NextDouble() : 2.0;
        player.ThrowRun = false;
        player.Plan = PlanOf(_game.Record.currentLevel);
        player.TapEvery = _random.NextDouble() < 0.2 ? 12 : 2;
        // Every other run takes a pit stop it is offered, free or for a video; the rest run past.
        player.TakePitStops = run % 2 == 0;
        int frames = (int)(RunTimeout / HeadlessHost.FrameTime);
        int atTheEnd = 0;
        for (int f = 0; f < frames && _ending is null; f++)
        {
            double at = PlayerController.instance?.GetComponent<SplineFollower>()?.percent ?? 0;
            if (!player.ThrowRun && at >= throwAt) player.ThrowRun = true;
            atTheEnd = at >= 0.999 && FinalGameManager.instance is null ? atTheEnd + 1 : 0;
            if (atTheEnd > 5 * 60) break;
            Frame(player);
        }
        player.Release();
        if (_ending is null && atTheEnd > 0)
        {
            // A road that ends with nothing to fight cannot be won: the HUD's reload button, and the
            // record moves on a level so that the session goes on to the others.
            _game.Record.currentLevel++;
            Reload(player);
            return "stood at the end of a road without a boss, skipped";
        }
        Assert.True(_ending is not null, $"run {run} did not end within {RunTimeout} s: {Describe()}");

        if (_ending == "won")
        {
            // The end-of-level screen's next button, once it may show.
            RunFor(player, 2.5f);
            Reload(player);
            return "won";
        }
        RunFor(player, 1.5f);
        bool wantsRevive = _random.NextDouble() < 0.5;
        if (_bossFight && wantsRevive && VexoAds.IsRewardedReady)
        {
            // The duel's second chance: the fight goes on where it stopped.
            FinalGameManager.instance!.SubscribeToResumeBossFightRvEvents();
            _game.Rewarded.ShowRV(RewardType.reviveBossFight);
            WatchTheAd(player);
            _ending = null;
            for (int f = 0; f < 60 * 30 && _ending is null; f++) Frame(player);
            player.Release();
            RunFor(player, 2.5f);
            Reload(player);
            return "lost the duel, revived in it, then " + (_ending ?? "stopped");
        }
        if (!_bossFight && wantsRevive && VexoAds.IsRewardedReady && CheckPointManager.instance is { } checkpoint && checkpoint.PlayerReachedCheckPoint())
        {
            checkpoint.SubscribeToRvCompletedEvent();
            _game.Rewarded.ShowRV(RewardType.revive);
            WatchTheAd(player);
            Host.Step();
            return "lost, revived at the checkpoint";
        }
        if (_bossFight && VexoAds.IsRewardedReady)
        {
            // Declining the duel's video ends the fight for good.
            RV_Manager.OnRewardedVideoFailed.Invoke(RewardType.reviveBossFight);
            RunFor(player, 1.5f);
        }
        Reload(player);
        return _ending + ", retried";
    }

    /// <summary>A button that loads the game scene again (next level, retry, reload), pressed once no ad covers it.</summary>
    private void Reload(ScriptedPlayer player)
    {
        while (AdOverlay.Showing is not null) WatchTheAd(player);
        SaveLoadManager.Instance.ReloadScene();
        Host.Step();
    }

    /// <summary>One frame as a player plays it: any ad that shows is watched and closed.</summary>
    private void Frame(ScriptedPlayer player)
    {
        if (AdOverlay.Showing is not null)
        {
            WatchTheAd(player);
            return;
        }
        if (ReviewSheet.Showing is { } review)
        {
            // The store's review sheet at a review level: the player passes it by.
            player.Release();
            var r = review.NotNowRect;
            Host.TapCentre(r);
            Host.Step();
            return;
        }
        player.Frame();
        Host.Step();
    }

    private void RunFor(ScriptedPlayer player, float seconds)
    {
        for (int f = 0; f < (int)(seconds / HeadlessHost.FrameTime); f++) Frame(player);
    }

    /// <summary>Lets the ad on screen run out, then closes it as a player does.</summary>
    private void WatchTheAd(ScriptedPlayer player)
    {
        player.Release();
        Host.Step();
        Assert.True(Host.RunUntil(() => AdOverlay.Showing is not null, 2f), "no ad came up");
        Host.RunSeconds(0.6f);
        _game.TapAdClose();
    }

    private string Describe()
    {
        var p = PlayerController.instance;
        var follower = p?.GetComponent<SplineFollower>();
        return $"level {_game.Record.currentLevel}, fighter {p?.characterLevel} at {follower?.percent:F3} ({p?.GetCurrentFsmState()}), " +
            $"can move {_game.Movement.CanMove}, time scale {Time.timeScale}, ad {AdOverlay.Showing is not null}, duel {FinalGameManager.instance?.PlayerCanAttack}, " +
            $"hint {Component.FindObjectOfType<OnBoardingManger>()?.OnBoardingIsActive()} at {(Component.FindObjectOfType<OnBoardingManger>()?.Hinted as Component)?.gameObject.name}, " +
            $"VIP offer {Component.FindObjectOfType<VipLevelPopup>()?.IsShown}, seven-day rewards {Component.FindObjectOfType<DailyRewardsUI>()?.IsOpen}, " +
            $"prizes {PrizesSpawner.Instance?.IsShowing}, pointer {Host.World.Input.mousePosition} down {Host.World.Input.GetMouseButton(0)} on {UIRaycaster.Raycast(Host.World, Host.World.Input.mousePosition)?.gameObject.name}, ad {AdOverlay.Showing?.name}";
    }

    public void Dispose() => _game.Dispose();
}
