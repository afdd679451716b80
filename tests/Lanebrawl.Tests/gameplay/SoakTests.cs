using System.Diagnostics;
using Lanebrawl.Platform;
using Xunit.Abstractions;

namespace Lanebrawl.Tests;

/// <summary>
/// Hours of play squeezed into one test, from a new record on its own data folder: a seeded player plays
/// level after level through the real screens, every button pressed on screen. On the start screen it
/// answers what opens by itself (the seven-day rewards on each new day, the VIP offer, the hints), buys
/// upgrades, shops and puts items on, unlocks an item by the shop's video, buys bundles (or presses an
/// owned one, or leaves unbought), claims missions and the calendar's days, catches missed days up by
/// video, and opens the developer overlay; on the road it takes or runs past pit stops, wins and loses;
/// after it, the end-of-level screen with the minigame either way, the day's word, the key chest room,
/// game over with revives and retries, the interstitials and the banner. Its videos are now and then
/// refused or closed early. The wall clock moves on a day every few levels. Every load must leave the world as the last one did, nothing may be
/// logged as an error, memory must not creep, and the gem ledger must hold at every frame.
/// </summary>
public sealed class SoakTests : IDisposable
{
    private const int Runs = 300;
    private const int Seed = 20260;
    private const float RunTimeout = 300f;

    /// <summary>Runs before memory is taken to have settled: every screen has been met by then.</summary>
    private const int Settling = 40;

    /// <summary>Runs between two days of the wall clock.</summary>
    private const int RunsADay = 12;

    private readonly GameHarness _game = new(Seed, onboarded: false);
    private readonly ITestOutputHelper _output;
    private readonly Random _random = new(Seed);
    // The errands' own choices, apart from the runs' intents.
    private readonly Random _errandChoices = new(Seed + 2);
    private readonly LoadCensus _census;
    private int _bannerSeconds, _bannerEarly, _frames;
    // What the errands did, each catch-up video of the calendar by its outcome.
    private readonly Dictionary<string, int> _errands = new();

    public SoakTests(ITestOutputHelper output)
    {
        _output = output;
        _census = new LoadCensus(_game.World);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void Three_hundred_runs_through_every_screen_pay_each_announced_gem_once_and_leave_nothing_behind()
    {
        var clock = Stopwatch.StartNew();
        // A December day: the month's calendar runs out during the soak and January's begins.
        Host.World.WallClock.Set(new DateTime(2026, 12, 22, 9, 0, 0));
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.1f, loadSeconds = 0.3f, retrySeconds = 0.5f, rewardedSeconds = 0.5f, interstitialSeconds = 0.5f });
        var player = new LoopPlayer(_game) { Luck = new Random(Seed + 1), RefuseOdds = 0.12, CloseOdds = 0.12 };
        WatchTheBanner();

        var tally = new Dictionary<string, int>();
        var errands = _errands;
        long settled = 0, highest = 0;
        int loads = Host.World.Scenes.LoadCount;
        for (int run = 0; run < Runs; run++)
        {
            if (run > 0 && run % RunsADay == 0) Host.World.WallClock.Advance(TimeSpan.FromDays(1));
            int level = _game.Record.currentLevel;
            var intent = Intent(run, level);
            player.BeginAttempt(intent);
            string outcome;
            bool clear = player.SettleStartScreen();
            if (player.Reloaded) outcome = "took the VIP offer";
            else
            {
                Assert.True(clear, $"run {run} at level {level}: the start screen never stood clear: {player.Describe()}; last presses {string.Join(", ", player.Presses.TakeLast(8))}");
                player.Ledger.CheckSaveFile($"run {run}");
                foreach (var errand in Errands(run))
                    if (errand.Do(player) is { } done) errands[done] = errands.GetValueOrDefault(done) + 1;
                Assert.True(player.PlayUntilReload(RunTimeout), $"run {run} at level {level} did not end: {player.Ending}; last presses {string.Join(", ", player.Presses.TakeLast(8))}; seen {player.Road.Seen()}");
                outcome = player.Ending ?? "?";
                if (player.Revived)
                {
                    // A revive loads the level again at its checkpoint: the run goes on from there.
                    player.BeginAttempt(intent with { ThrowAt = 2.0, Revive = ReviveChoice.Retry, TakeVipOffer = false });
                    Assert.True(player.PlayUntilReload(RunTimeout), $"run {run} after its revive did not end");
                    outcome += ", revived, " + (player.Ending ?? "?");
                }
            }
            tally[outcome] = tally.GetValueOrDefault(outcome) + 1;
            Assert.True(Host.World.Scenes.LoadCount > loads, $"run {run} did not load the scene again");
            loads = Host.World.Scenes.LoadCount;
            Assert.True(player.Faults.Count == 0, $"run {run}: " + string.Join("\n", player.Faults));
            Assert.True(_census.Leaks.Count == 0, string.Join("\n", _census.Leaks));
            Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
            lock (_game.Logged) _game.Logged.Clear(); // the test's own copy of the log is not the game's memory

            // What the world holds once the run's scene is gone: the highest of the settling phase's last ten
            // runs is where it settled; no later run may hold a tenth more. Measured on the world, not the
            // process's heap, so the tests running beside it do not move it.
            if (run < Settling - 10) continue;
            long memory = Retained.Bytes(Host.World);
            if (run < Settling)
            {
                settled = Math.Max(settled, memory);
                continue;
            }
            highest = Math.Max(highest, memory);
            Assert.True(memory <= settled * 1.1, $"run {run}: {memory / 1024} KiB held by the world, {settled / 1024} KiB where it settled");
        }
        player.Ledger.CheckSaveFile("the end");
        Assert.Empty(player.Faults);

        _output.WriteLine($"{Runs} runs in {clock.Elapsed.TotalSeconds:F1} s, {Host.World.Clock.frameCount} frames, level {_game.Record.currentLevel} reached, {_census.Checked} loads counted");
        _output.WriteLine($"memory settled at {settled / 1024} KiB (held by the world after runs {Settling - 10}-{Settling - 1}), highest since {highest / 1024} KiB ({100.0 * highest / settled - 100:F1} %)");
        _output.WriteLine($"ledger: {player.Ledger.Frames} frames checked, {player.Payments.Count} payments for {player.Payments.Sum(p => p.Amount)} gems, {player.Prices.Count} prices for {player.Prices.Sum(p => p.Price)}, wallet {_game.Record.currentMoney}");
        foreach (var (what, n) in player.Payments.GroupBy(p => p.What).Select(g => (g.Key, g.Count())).OrderBy(g => g.Key, StringComparer.Ordinal)) _output.WriteLine($"  paid for {what}: {n}");
        _output.WriteLine($"ads: {player.Ads.Count(a => a.Rewarded && a.Earned)} videos watched, {player.Ads.Count(a => a.Rewarded && !a.Earned)} closed early, {player.Ads.Count(a => !a.Rewarded)} interstitials; banner up {_bannerSeconds} s");
        _output.WriteLine($"pit stops: {player.Road.PitStopsOffered} offered, {player.Road.PitStopsTaken} taken");
        foreach (var (what, n) in errands.OrderBy(kv => kv.Key, StringComparer.Ordinal)) _output.WriteLine($"  errand {what}: {n}");
        foreach (var (what, n) in tally.OrderBy(kv => kv.Key, StringComparer.Ordinal)) _output.WriteLine($"  {what}: {n}");

        // The ledger holds the wallet: what it started with, every payment announced, less every price.
        Assert.Equal(player.Ledger.Balance, _game.Record.currentMoney);
        player.AssertPacing();
        Assert.True(_bannerSeconds > 0, "the banner never showed");
        Assert.True(_bannerEarly == 0, $"the banner showed below its level for {_bannerEarly} s");

        // Everything the soak is there for came up.
        foreach (var kind in new[] { "won", "lost", "revived", "took the VIP offer" })
            Assert.True(tally.Keys.Any(k => k.Contains(kind, StringComparison.Ordinal)), $"no run {kind}: {string.Join(", ", tally)}");
        foreach (var button in new[] { "GameOverUI/Revive", "GameOverUI/BossRevive", "GameOverUI/NoThanks", "GameOverUI/Retry", "GameOverUI/GameOverBoss/GiveUp",
                     "LevelCompleted/Minigame/Claim", "LevelCompleted/Minigame/Video", "LevelCompleted/Next", "KeyChestRoomUI/AddKeys", "KeyChestRoomUI/Multiply",
                     "DailyWordClaim/Claim", "ShopUI/Buy", "ShopUI/tile", "MissionsPopup/Claim", "Calendar/Claim", "Overlay/shown" })
            Assert.True(player.Pressed.Any(p => p.EndsWith(button, StringComparison.Ordinal)), $"{button} was never pressed");
        Assert.Contains(player.Payments, p => p.What == "seven-day prize");
        Assert.Contains(player.Payments, p => p.What == "calendar day");
        Assert.Contains(player.Payments, p => p.What == "calendar catch-up video");
        Assert.Contains(player.Payments, p => p.What.StartsWith("bundle ", StringComparison.Ordinal));
        foreach (var errand in new[] { "bundle bought", "owned bundle refused", "bundles closed unbought" }
                     .Concat(new[] { "shop video", "calendar catch-up video" }.SelectMany(v => new[] { "watched", "closed early", "refused" }.Select(o => $"{v} {o}"))))
            Assert.True(errands.GetValueOrDefault(errand) > 0, $"no {errand}: {string.Join(", ", errands)}");
        Assert.Contains(player.Prices, p => p.What.StartsWith("UpgradeBossFight", StringComparison.Ordinal));
        Assert.Contains(player.Prices, p => p.What.StartsWith("UpgradePlayerLevel", StringComparison.Ordinal));
        Assert.True(player.Road.PitStopsTaken >= 1 && player.Road.PitStopsOffered > player.Road.PitStopsTaken, "pit stops were not both taken and run past");
        Assert.True(_census.Checked >= Runs, $"only {_census.Checked} loads were counted");
    }

    /// <summary>A run's intent: mostly to win, a third thrown at a danger, each screen's choices at random (seeded).</summary>
    private LoopIntent Intent(int run, int level)
    {
        T Pick<T>(params T[] choices) => choices[_random.Next(choices.Length)];
        bool thrown = _random.NextDouble() < 0.3;
        return new LoopIntent
        {
            ThrowAt = thrown ? 0.1 + 0.85 * _random.NextDouble() : 2.0,
            // Now and then too slow for a duel, to lose it.
            TapEvery = _random.NextDouble() < 0.1 ? 60 : 2,
            TakePitStop = run % 2 == 0,
            Revive = Pick(ReviveChoice.Watch, ReviveChoice.CloseEarly, ReviveChoice.NoThanks, ReviveChoice.Retry, ReviveChoice.GiveUp),
            Minigame = Pick(MinigameChoice.Claim, MinigameChoice.Watch, MinigameChoice.CloseEarly),
            EnvironmentVideo = Pick(VideoChoice.Watch, VideoChoice.CloseEarly),
            MoreKeys = _random.Next(3),
            Double = Pick(DoubleChoice.Claim, DoubleChoice.Watch, DoubleChoice.CloseEarlyThenWatch),
            BuyUpgrade = _random.NextDouble() < 0.15,
            BuyBossUpgrade = _random.NextDouble() < 0.1,
            TakeVipOffer = _random.NextDouble() < 0.5,
        };
    }

    /// <summary>Something done on the start screen; it says what it did, or null when its button is not there yet.</summary>
    private sealed record Errand(Func<LoopPlayer, string?> Do);

    /// <summary>
    /// What the player does on the start screen before the run: a visit to each screen in turn, the
    /// calendar on each new day with a missed day or two caught up by video, now and then the shop's
    /// video unlock and the bundles screen.
    /// </summary>
    private IEnumerable<Errand> Errands(int run)
    {
        T Pick<T>(params T[] choices) => choices[_errandChoices.Next(choices.Length)];
        if (run % RunsADay == 1) yield return new(p => p.VisitCalendar(2, () => Pick(VideoChoice.Watch, VideoChoice.CloseEarly, VideoChoice.Refuse), _errands) ? "calendar" : null);
        if (run % 5 == 2) yield return new(p => p.VisitShop() ? "shop" : null);
        if (run % 10 == 7) yield return new(p => p.ShopVideo(Pick(VideoChoice.Watch, VideoChoice.CloseEarly, VideoChoice.Refuse)));
        if (run % 15 == 9) yield return new(p => p.VisitBundles(Pick(LoopPlayer.BundleChoice.Buy, LoopPlayer.BundleChoice.Close, LoopPlayer.BundleChoice.PressOwned)));
        if (run % 7 == 3) yield return new(p => p.VisitMissions() ? "missions" : null);
        if (run % 25 == 4) yield return new(p => p.OpenAndCloseOverlay() ? "developer overlay" : null);
    }

    /// <summary>Once a second: whether the banner is up, and whether the level allows it.</summary>
    private void WatchTheBanner()
    {
        var draw = Host.World.Draw;
        Host.World.Draw = w =>
        {
            draw?.Invoke(w);
            if (++_frames % 60 != 0 || Component.FindObjectOfType<AdBanner>() is not { gameObject.activeInHierarchy: true }) return;
            _bannerSeconds++;
            if (_game.Record.currentLevel < VodozoRemoteConfigs.ads_banner_min_level) _bannerEarly++;
        };
    }
}
