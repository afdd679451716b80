using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>What the player means to do with a video it asks for.</summary>
public enum VideoChoice { Watch, CloseEarly }

/// <summary>What the player does when the game-over screen offers a revive.</summary>
public enum ReviveChoice { Watch, CloseEarly, NoThanks, Retry, GiveUp }

/// <summary>What the player does with the gems multiplier.</summary>
public enum MinigameChoice { Claim, Watch, CloseEarly }

/// <summary>What the player does with the key chest room's doubling.</summary>
public enum DoubleChoice { Claim, Watch, CloseEarlyThenWatch }

/// <summary>How the player means to play one attempt at a level and the screens after it.</summary>
public sealed record LoopIntent
{
    /// <summary>The fraction of the road where it throws the run into a danger; 1 or more plays to win.</summary>
    public double ThrowAt { get; init; } = 2.0;

    /// <summary>Frames between two taps in a tap duel: 2 wins it, 12 runs out of time.</summary>
    public int TapEvery { get; init; } = 2;

    /// <summary>Take a pit stop's offer (free, or for a video it then watches) rather than run past it.</summary>
    public bool TakePitStop { get; init; }

    public ReviveChoice Revive { get; init; } = ReviveChoice.Retry;
    public MinigameChoice Minigame { get; init; } = MinigameChoice.Claim;
    public VideoChoice EnvironmentVideo { get; init; } = VideoChoice.Watch;
    public int MoreKeys { get; init; }
    public DoubleChoice Double { get; init; } = DoubleChoice.Claim;

    /// <summary>Buy the start level upgrade on the start screen when it is for gems and the wallet holds them.</summary>
    public bool BuyUpgrade { get; init; }
}

/// <summary>One full-screen ad as the player saw it.</summary>
public sealed record AdSeen(bool Rewarded, string Placement, float OpenedAt, int Level)
{
    public float ClosedAt { get; set; } = float.NaN;
    public bool Earned { get; set; }
}

/// <summary>
/// A moment when the game could play an interstitial: the end of a won level before its screen, or a
/// retry pressed. <see cref="Shown"/> tells whether one came.
/// </summary>
public sealed record InterstitialChance(float At, int Level, string Where, bool Shown);

/// <summary>One payment the screens announced ("+N" over the gems counter), with what the button pressed for it promised.</summary>
public sealed record Payment(int Level, string What, int Amount, int? Promised);

/// <summary>
/// Plays the whole game as a player does, one frame at a time, by looking at what is on screen: the
/// road (through <see cref="ScriptedPlayer"/>), full-screen ads, the game-over screen, the end-of-level
/// screen with its minigame and environment panel, the day's word claim and the key chest room. Every press is a tap of the
/// pointer on the button's place on screen, a moment after the button appears. It keeps a ledger of the
/// payments announced and the prices paid, and a list of the ads it met.
/// </summary>
public sealed class LoopPlayer
{
    private const float Reaction = 0.3f;

    private readonly GameHarness _game;
    private readonly Dictionary<GameObject, float> _seenSince = new();
    private readonly HashSet<GameObject> _seenNow = new();
    private bool _releaseNext;
    private VideoChoice _nextVideo = VideoChoice.Watch;
    private AdSeen? _ad;
    private MoneyUI? _money;
    private int _moneyShowers;
    private string? _promisedWhat;
    private int? _promised;
    private bool _upgradeTried;
    private (int Price, int WalletBefore)? _hintPrice;
    private int _roomVideos;
    private bool _doubleClosedOnce;
    private bool _claimWanted;
    private int _loads;
    private bool _winPending;
    private (float At, int Level)? _retryPending;

    public LoopPlayer(GameHarness game)
    {
        _game = game;
        Road = new ScriptedPlayer(game.World);
        GameEvents.OnLevelCompleted += (_, _) => { Won++; Ending ??= "won"; _winPending = true; };
        GameEvents.OnLevelFailed += (_, id, _, boss) => { Lost++; Ending ??= (boss ? "lost the duel" : "lost to " + id); };
        GameEvents.OnCanShowLevelCompletedUI += _ =>
        {
            if (!_winPending) return;
            _winPending = false;
            Chances.Add(new InterstitialChance(World.Clock.unscaledTime, Level, "after a win", false));
        };
        RV_Manager.OnRewardedVideoCompleted += type => { if (type == RewardType.revive) Revived = true; };
        game.World.Scenes.sceneLoaded += (_, _) =>
        {
            if (_retryPending is not { } retry) return;
            _retryPending = null;
            Chances.Add(new InterstitialChance(retry.At, retry.Level, "before a retry", false));
        };
    }

    public ScriptedPlayer Road { get; }
    public LoopIntent Intent { get; set; } = new();
    public List<Payment> Payments { get; } = new();
    public List<(int Level, int Price)> Prices { get; } = new();
    public List<AdSeen> Ads { get; } = new();
    public List<InterstitialChance> Chances { get; } = new();

    /// <summary>A revive video was watched to its end during the attempt: the level loads again at its checkpoint.</summary>
    public bool Revived { get; private set; }

    /// <summary>Faults seen on the way: a payment not announced, two in one frame, one that broke its button's promise.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>What the player pressed, in order, for a failure message and the tallies.</summary>
    public List<string> Presses { get; } = new();

    /// <summary>Rooms played out in which the best prize came out of a chest.</summary>
    public int BestPrizesSeen { get; private set; }

    public int Won { get; private set; }
    public int Lost { get; private set; }

    /// <summary>How the attempt under way ended first (won, lost ...), cleared by <see cref="BeginAttempt"/>.</summary>
    public string? Ending { get; private set; }

    private HeadlessHost Host => _game.Host;
    private World World => _game.World;
    private int Level => _game.Record.currentLevel;

    /// <summary>A new attempt on the loaded level.</summary>
    public void BeginAttempt(LoopIntent intent)
    {
        Intent = intent;
        Ending = null;
        Revived = false;
        _upgradeTried = false;
        _roomVideos = 0;
        _doubleClosedOnce = false;
        _claimWanted = false;
        _loads = World.Scenes.LoadCount;
        Road.ThrowRun = false;
        Road.TapEvery = intent.TapEvery;
        Road.TakePitStops = intent.TakePitStop;
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        int level = Level;
        Road.Plan = LevelSets.WayThrough(level <= 0 ? design.tutorialLevel[0] : design.levelsProgressionMonkeyBar[level % design.levelsProgressionMonkeyBar.Length]);
    }

    /// <summary>Whether the scene was loaded again since the attempt began: the level is over, one way or another.</summary>
    public bool Reloaded => World.Scenes.LoadCount > _loads;

    /// <summary>Plays frames until the scene loads again (next level, retry, revive) or the time runs out.</summary>
    public bool PlayUntilReload(float seconds)
    {
        int frames = (int)(seconds / HeadlessHost.FrameTime);
        for (int i = 0; i < frames && !Reloaded; i++) Frame();
        return Reloaded;
    }

    /// <summary>One frame as the player plays it.</summary>
    public void Frame()
    {
        _seenNow.Clear();
        if (_releaseNext)
        {
            _releaseNext = false;
            World.Input.QueuePointer(0, false, World.Input.mousePosition);
        }
        else if (AdOverlay.Showing is { } ad) WatchAd(ad);
        // The store's review sheet at a review level: the player passes it by.
        else if (ReviewSheet.Showing is { } review) { Road.Release(); PressWhenSeen(review.transform, "Card/NotNow"); }
        else if (Component.FindObjectOfType<KeyChestRoomUI>() is { IsOpen: true } room) InTheRoom(room);
        else if (Component.FindObjectOfType<DailyMissionClaimUI>() is { IsOpen: true } word) OnTheWordClaim(word);
        else if (LevelCompleted.instance is { IsOpen: true } end) OnTheEndScreen(end);
        else if (Component.FindObjectOfType<GameOverUI>() is { } over && over.GetComponent<Canvas>() is { enabled: true }) OnGameOver(over);
        else if (Component.FindObjectOfType<OnBoardingManger>() is { Hinted: UpgradeButton hinted } onboarding && onboarding.OnBoardingIsActive()) FollowHint(hinted);
        else if (!_upgradeTried && Intent.BuyUpgrade && PlayerController.instance is not null) BuyUpgrade();
        else PlayTheRoad();
        Host.Step();
        if (_hintPrice is { } hint && !_releaseNext)
        {
            // The frame of the release: the press has had its answer.
            _hintPrice = null;
            if (_game.Record.currentMoney == hint.WalletBefore - hint.Price) Prices.Add((Level, hint.Price));
        }
        foreach (var go in _seenSince.Keys.Where(g => !_seenNow.Contains(g)).ToList()) _seenSince.Remove(go);
        WatchPayments();
    }

    private void PlayTheRoad()
    {
        double at = PlayerController.instance?.GetComponent<SplineFollower>()?.percent ?? 0;
        if (!Road.ThrowRun && at >= Intent.ThrowAt) Road.ThrowRun = true;
        Road.Frame();
    }

    // ---- Pressing ----

    private bool Showing(Transform root, string path, out GameObject go)
    {
        go = (path.Length == 0 ? root : root.Find(path))?.gameObject!;
        return go is { activeInHierarchy: true };
    }

    /// <summary>Taps the button at the path once it has stood on screen for a moment; true when tapped this frame.</summary>
    private bool PressWhenSeen(Transform root, string path, float after = Reaction)
    {
        if (!Showing(root, path, out var go)) return false;
        _seenNow.Add(go);
        float now = World.Clock.unscaledTime;
        if (!_seenSince.TryGetValue(go, out var since)) _seenSince[go] = since = now;
        if (now - since < after) return false;
        var r = go.GetComponent<UIRect>()!.GetScreenRect();
        Road.Release();
        World.Input.QueuePointer(0, true, r.Centre());
        _releaseNext = true;
        _seenSince.Remove(go);
        Presses.Add($"{Level}:{root.name}/{path}");
        return true;
    }

    private static string Text(Transform root, string path) => (path.Length == 0 ? root : root.Find(path))!.gameObject.GetComponent<UIText>()!.text;

    private static int Amount(string text)
    {
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }

    private void Promise(string what, int? amount)
    {
        _promisedWhat = what;
        _promised = amount;
    }

    // ---- The start screen ----

    private void BuyUpgrade()
    {
        var button = Component.FindObjectOfType<UpgradePlayerLevelButton>();
        if (button is null || !button.interactable || !Showing(button.transform, "Price/Gem", out _))
        {
            _upgradeTried = true;
            Road.Frame();
            return;
        }
        int price = Amount(Text(button.transform, "Price/Value"));
        if (!PressWhenSeen(button.transform, "")) return;
        // The press lands on the button: the price shown is what the wallet pays.
        _upgradeTried = true;
        Prices.Add((Level, price));
    }

    /// <summary>Onboarding points at an upgrade: the player presses it, and a gem price shown is what the wallet pays.</summary>
    private void FollowHint(UpgradeButton hinted)
    {
        // "AD" on a video step: the video pays it. A gem price is paid when the press lands, seen in the wallet.
        string shown = Text(hinted.transform, "Price/Value");
        if (PressWhenSeen(hinted.transform, "") && shown != "AD") _hintPrice = (Amount(shown), _game.Record.currentMoney);
    }

    // ---- Ads ----

    private void WatchAd(AdOverlay overlay)
    {
        Road.Release();
        var root = overlay.transform;
        bool rewarded = Text(root, "Kind") == "Rewarded video";
        if (_ad is null)
        {
            _ad = new AdSeen(rewarded, Text(root, "Placement"), World.Clock.unscaledTime, Level);
            Ads.Add(_ad);
            if (!rewarded && _winPending)
            {
                _winPending = false;
                Chances.Add(new InterstitialChance(_ad.OpenedAt, Level, "after a win", true));
            }
            else if (!rewarded && _retryPending is { } retry)
            {
                _retryPending = null;
                Chances.Add(new InterstitialChance(retry.At, retry.Level, "before a retry", true));
            }
        }
        string countdown = Text(root, "Countdown");
        bool over = countdown is "Reward earned" or "Ad finished";
        bool closeNow = rewarded && _nextVideo == VideoChoice.CloseEarly
            ? World.Clock.unscaledTime - _ad.OpenedAt >= 0.2f
            : over;
        if (!closeNow) return;
        var r = overlay.CloseButtonRect;
        World.Input.QueuePointer(0, true, r.Centre());
        _releaseNext = true;
        _ad.Earned = rewarded && over;
        _ad.ClosedAt = World.Clock.unscaledTime;
        _ad = null;
        _nextVideo = VideoChoice.Watch;
    }

    private void AskVideo(VideoChoice choice) => _nextVideo = choice;

    // ---- The game-over screen ----

    private void OnGameOver(GameOverUI screen)
    {
        Road.Release();
        var root = screen.transform;
        bool boss = Showing(root, "GameOverBoss", out _);
        string offer = boss ? "BossRevive" : "Revive";
        switch (Intent.Revive)
        {
            case ReviveChoice.Watch or ReviveChoice.CloseEarly when Showing(root, offer, out _):
                if (!PressWhenSeen(root, offer, 0.5f)) return;
                AskVideo(Intent.Revive == ReviveChoice.Watch ? VideoChoice.Watch : VideoChoice.CloseEarly);
                // Given the duel again, the player taps as fast as it can.
                if (boss) Road.TapEvery = 2;
                return;
            case ReviveChoice.NoThanks when Showing(root, "NoThanks", out _):
                if (PressWhenSeen(root, "NoThanks") && !boss) RetryPressed();
                return;
            case ReviveChoice.GiveUp when boss && Showing(root, "GameOverBoss/GiveUp", out _):
                PressWhenSeen(root, "GameOverBoss/GiveUp");
                return;
        }
        if (PressWhenSeen(root, "Retry")) RetryPressed();
    }

    // The game decides on the release of the press, a frame on: an interstitial then, or the load.
    private void RetryPressed() => _retryPending = (World.Clock.unscaledTime + HeadlessHost.FrameTime, Level);

    // ---- The end-of-level screen ----

    private void OnTheEndScreen(LevelCompleted screen)
    {
        Road.Release();
        var root = screen.transform;
        if (Showing(root, "EnvironmentUnlocked/Continue", out _))
        {
            if (PressWhenSeen(root, "EnvironmentUnlocked/Continue")) AskVideo(Intent.EnvironmentVideo);
            return;
        }
        if (Showing(root, "Minigame", out _) && GemsMultiplierMinigame.instance is { Paid: false })
        {
            switch (Intent.Minigame)
            {
                case MinigameChoice.Watch or MinigameChoice.CloseEarly when Showing(root, "Minigame/Video", out _):
                    string label = Text(root, "Minigame/Video/Label");
                    if (!PressWhenSeen(root, "Minigame/Video", 0.6f)) return;
                    bool watch = Intent.Minigame == MinigameChoice.Watch;
                    AskVideo(watch ? VideoChoice.Watch : VideoChoice.CloseEarly);
                    Promise("minigame video", watch ? Amount(label) : null);
                    return;
                case MinigameChoice.Claim when Showing(root, "Minigame/Claim", out _):
                    int plain = Amount(Text(root, "Minigame/Claim/Amount"));
                    if (PressWhenSeen(root, "Minigame/Claim")) Promise("minigame claim", plain);
                    return;
            }
            return;
        }
        PressWhenSeen(root, "Next");
    }

    // ---- The day's word complete ----

    private void OnTheWordClaim(DailyMissionClaimUI screen)
    {
        Road.Release();
        if (PressWhenSeen(screen.transform, "Claim", 0.8f)) Promise("daily word", null);
    }

    // ---- The key chest room ----

    private void InTheRoom(KeyChestRoomUI room)
    {
        Road.Release();
        var root = room.transform;
        if (Showing(root, "Keys", out _))
        {
            if (!Enumerable.Range(0, 3).Any(i => Showing(root, $"Keys/Key{i}", out _))) return;
            for (int i = 0; i < 9; i++)
            {
                if (!Showing(root, $"Chests/Chest{i}/Closed", out _)) continue;
                PressWhenSeen(root, $"Chests/Chest{i}", 0.2f);
                return;
            }
            return;
        }
        if (Showing(root, "AddKeys", out _))
        {
            if (_roomVideos < Intent.MoreKeys)
            {
                if (PressWhenSeen(root, "AddKeys")) { _roomVideos++; AskVideo(VideoChoice.Watch); }
                return;
            }
            PressWhenSeen(root, "NoThanks");
            return;
        }
        if (Showing(root, "Multiply", out _) && !_claimWanted)
        {
            bool closeFirst = Intent.Double == DoubleChoice.CloseEarlyThenWatch && !_doubleClosedOnce;
            if (Intent.Double == DoubleChoice.Claim)
            {
                _claimWanted = true;
                return;
            }
            int doubled = Amount(Text(root, "Multiply/Amount"));
            if (!PressWhenSeen(root, "Multiply")) return;
            if (!closeFirst && Enumerable.Range(0, 9).Any(i => Showing(root, $"Chests/Chest{i}/Prize/Best", out _))) BestPrizesSeen++;
            if (closeFirst)
            {
                _doubleClosedOnce = true;
                AskVideo(VideoChoice.CloseEarly);
            }
            else
            {
                AskVideo(VideoChoice.Watch);
                Promise("room doubled", doubled);
            }
            return;
        }
        if (Showing(root, "Claim", out _) && (_claimWanted || !Showing(root, "Multiply", out _)))
        {
            int total = Amount(Text(root, "Claim/Amount"));
            if (!PressWhenSeen(root, "Claim")) return;
            Promise("room claim", total);
            if (Enumerable.Range(0, 9).Any(i => Showing(root, $"Chests/Chest{i}/Prize/Best", out _))) BestPrizesSeen++;
        }
    }

    // ---- The ledger ----

    /// <summary>Each payment starts one shower over the gems counter, which says "+N": the ledger takes N.</summary>
    private void WatchPayments()
    {
        var money = MoneyUI.instance;
        if (!ReferenceEquals(money, _money))
        {
            _money = money;
            _moneyShowers = 0;
        }
        if (money is null) return;
        int started = money.ShowersStarted;
        int fresh = started - _moneyShowers;
        _moneyShowers = started;
        if (fresh == 0) return;
        if (fresh > 1) Faults.Add($"level {Level}: {fresh} payments started in one frame");
        var earned = money.transform.Find("Earned")?.gameObject.GetComponent<UIText>();
        if (earned is not { gameObject.activeInHierarchy: true })
        {
            Faults.Add($"level {Level}: a payment was made without its amount on screen");
            return;
        }
        int amount = Amount(earned.text);
        string what = _promisedWhat ?? (LevelCompleted.instance is { IsOpen: true } ? "level's gems" : "final chest");
        if (_promised is { } promised && promised != amount) Faults.Add($"level {Level}: {what} promised {promised}, paid {amount}");
        Payments.Add(new Payment(Level, what, amount, _promised));
        _promisedWhat = null;
        _promised = null;
    }
}
