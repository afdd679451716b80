using System.Diagnostics;
using Lanebrawl.Platform;
using Xunit.Abstractions;

namespace Lanebrawl.Tests;

/// <summary>
/// The whole loop from a new record: level after level played through the real screens, every button
/// pressed on screen as a player presses it, on the manual clock. Wins and losses, revives, retries, the
/// gems minigame both ways, the key chest room, a new environment and the interstitials between.
/// </summary>
public sealed class WholeLoopTests : IDisposable
{
    private const int Attempts = 44;
    private const int Seed = 19019;
    private const float AttemptTimeout = 300f;

    private readonly GameHarness _game = new(Seed, onboarded: false);
    private readonly ITestOutputHelper _output;
    private readonly LoadCensus _census;

    public WholeLoopTests(ITestOutputHelper output)
    {
        _output = output;
        _census = new LoadCensus(_game.World);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>How the player means to play attempt n at a level: mostly to win, now and then to lose, and each screen's choices in turn.</summary>
    private static LoopIntent Intent(int attempt, int level, bool again, int won, int rooms)
    {
        bool bonus = (level + 1) % 5 == 0;
        var intent = new LoopIntent
        {
            Minigame = (MinigameChoice)(won % 3),
            EnvironmentVideo = won % 2 == 0 ? VideoChoice.Watch : VideoChoice.CloseEarly,
            // The first room is played out with two videos of keys and a doubling closed early, then watched.
            MoreKeys = rooms == 0 ? 2 : 0,
            Double = rooms == 0 ? DoubleChoice.CloseEarlyThenWatch : DoubleChoice.Claim,
            BuyUpgrade = attempt % 6 == 5,
            // A pit stop is taken at a level's first attempt and run past on a retry.
            TakePitStop = !again,
        };
        // A duel lost on time, once revived by video and once given up.
        if (bonus && level is 9 or 14 && !again)
            return intent with { TapEvery = 60, Revive = level == 9 ? ReviveChoice.Watch : ReviveChoice.GiveUp };
        if (attempt % 3 != 2 || level == 0 || again) return intent;
        // Thrown past the checkpoint, where a revive is offered, or early, where only the retry is.
        var revive = Revives[attempt / 3 % Revives.Length];
        return intent with { ThrowAt = revive == ReviveChoice.Retry ? 0.35 : 0.6 + 0.05 * (attempt % 4), Revive = revive };
    }

    private static readonly ReviveChoice[] Revives = [ReviveChoice.Watch, ReviveChoice.CloseEarly, ReviveChoice.Watch, ReviveChoice.NoThanks, ReviveChoice.Retry];

    [Fact]
    public void Forty_levels_from_a_new_record_pay_every_announced_gem_once_and_leave_nothing_behind()
    {
        var clock = Stopwatch.StartNew();
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.1f, loadSeconds = 0.3f, retrySeconds = 0.5f, rewardedSeconds = 1f, interstitialSeconds = 1f });
        // Played unseen but for the screens' texts, which the player reads from the scene.
        var player = new LoopPlayer(_game);
        int wallet = _game.Record.currentMoney;
        var tally = new Dictionary<string, int>();
        int rooms = 0;
        var roomOpened = new List<int>();
        int lastLevel = -1;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            int level = _game.Record.currentLevel;
            var intent = Intent(attempt, level, level == lastLevel, player.Won, rooms);
            lastLevel = level;
            player.BeginAttempt(intent);
            bool ok = player.PlayUntilReload(AttemptTimeout);
            Assert.True(ok, $"attempt {attempt} at level {level} did not end: {player.Ending}; last presses {string.Join(", ", player.Presses.TakeLast(8))}; seen {player.Road.Seen()}");
            string ending = player.Ending ?? "?";
            // A revive loads the level again at its checkpoint: the attempt goes on from there, to win.
            if (player.Revived)
            {
                player.BeginAttempt(intent with { ThrowAt = 2.0, Revive = ReviveChoice.Retry });
                Assert.True(player.PlayUntilReload(AttemptTimeout), $"attempt {attempt} after its revive did not end");
                ending += ", revived, " + (player.Ending ?? "?");
            }
            if (player.Presses.LastOrDefault()?.Contains("KeyChestRoomUI", StringComparison.Ordinal) == true) { rooms++; roomOpened.Add(level); }
            tally[ending] = tally.GetValueOrDefault(ending) + 1;
            _output.WriteLine($"{attempt,2} level {level,2} -> {_game.Record.currentLevel,2}: {ending}; wallet {_game.Record.currentMoney}");
            Assert.True(player.Faults.Count == 0, string.Join("\n", player.Faults));
            Assert.True(_census.Leaks.Count == 0, string.Join("\n", _census.Leaks));
            Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
            AssertReadyToPlay(player, attempt);
        }

        _output.WriteLine($"{Attempts} attempts in {clock.Elapsed.TotalSeconds:F1} s, {Host.World.Clock.frameCount} frames, level {_game.Record.currentLevel}");
        foreach (var (what, n) in tally.OrderBy(kv => kv.Key, StringComparer.Ordinal)) _output.WriteLine($"  {what}: {n}");
        foreach (var p in player.Payments) _output.WriteLine($"  paid {p.Amount} at level {p.Level}: {p.What}");
        foreach (var a in player.Ads) _output.WriteLine($"  ad {a.Placement} at {a.OpenedAt:F1}-{a.ClosedAt:F1} s, level {a.Level}, {(a.Earned ? "watched" : "closed")}");
        foreach (var p in player.Prices) _output.WriteLine($"  price {p.Price} at level {p.Level}");
        _output.WriteLine($"rooms after levels {string.Join(", ", roomOpened)}");

        // The ledger: the wallet holds what it started with, every payment announced and nothing else.
        int expected = wallet + player.Payments.Sum(p => p.Amount) - player.Prices.Sum(p => p.Price);
        Assert.Equal(expected, _game.Record.currentMoney);
        // And the save file holds the same: every payment was saved with it.
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var saved));
        Assert.Equal(expected, saved!.currentMoney);
        Assert.Equal(_game.Record.currentLevel, saved.currentLevel);
        player.AssertPacing();

        // Everything the loop is there for came up at least once.
        string Pressed(string what) => player.Pressed.FirstOrDefault(p => p.EndsWith(what, StringComparison.Ordinal)) ?? "";
        foreach (var button in new[] { "GameOverUI/Revive", "GameOverUI/BossRevive", "GameOverUI/NoThanks", "GameOverUI/Retry", "GameOverUI/GameOverBoss/GiveUp",
                     "LevelCompleted/Minigame/Claim", "LevelCompleted/Minigame/Video", "LevelCompleted/EnvironmentUnlocked/Continue", "LevelCompleted/Next",
                     "KeyChestRoomUI/AddKeys", "KeyChestRoomUI/Multiply", "UpgradePlayerLevel/" })
            Assert.True(Pressed(button) != "", $"{button} was never pressed");
        Assert.Contains(player.Ads, a => a is { Placement: "revive", Earned: true });
        Assert.Contains(player.Ads, a => a is { Placement: "revivebossfight", Earned: true });
        Assert.Contains(player.Ads, a => a is { Placement: "gemsmultiplierminigame", Earned: true });
        Assert.Contains(player.Ads, a => a is { Placement: "gemsmultiplierminigame", Earned: false });
        Assert.Contains(player.Payments, p => p.What == "room doubled");
        Assert.True(player.BestPrizesSeen >= 1, "no room gave its best prize");
        Assert.True((_game.Record.environmentsUnlocked?.Count ?? 0) >= 2, "fewer than two new environments");
        Assert.True(player.Won >= 30 && player.Lost >= 6, $"{player.Won} won, {player.Lost} lost");
        Assert.True(_census.Checked >= Attempts, $"only {_census.Checked} loads were counted");
    }

    /// <summary>Whatever ended the attempt, every screen of it is closed and the next level waits on its start screen.</summary>
    private void AssertReadyToPlay(LoopPlayer player, int attempt)
    {
        // A revive's ad may still be up over the new load: the player closes it first.
        for (int i = 0; i < 300 && AdOverlay.Showing is not null; i++) player.Frame();
        Host.Step(2);
        Assert.Null(AdOverlay.Showing);
        Assert.False(LevelCompleted.instance?.IsOpen ?? false, $"attempt {attempt}: the end-of-level screen is still up");
        Assert.False(Component.FindObjectOfType<GameOverUI>()?.GetComponent<Canvas>()?.enabled ?? false, $"attempt {attempt}: the game-over screen is still up");
        Assert.False(Component.FindObjectOfType<KeyChestRoomUI>()?.IsOpen ?? false, $"attempt {attempt}: the key chest room is still up");
        Assert.True(Host.ScreenRecorder.Shows("LEVEL " + (_game.Record.currentLevel + 1)), $"attempt {attempt}: the start screen does not show the next level");
    }
}
