using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>What the player means to do with a video it asks for.</summary>
public enum VideoChoice { Watch, CloseEarly, Refuse }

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

    /// <summary>Buy the boss fight upgrade instead, on the same terms.</summary>
    public bool BuyBossUpgrade { get; init; }

    /// <summary>Play the VIP level offer's video rather than decline the offer.</summary>
    public bool TakeVipOffer { get; init; }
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
/// pointer on the button's place on screen, a moment after the button appears. Between attempts it runs
/// errands on the start screen (the shop, the missions, the calendar, the developer overlay). Its
/// <see cref="Ledger"/> holds the payments announced and the prices paid; it keeps a list of the ads it met.
/// </summary>
public sealed class LoopPlayer
{
    private const float Reaction = 0.3f;

    private readonly GameHarness _game;
    private readonly Dictionary<GameObject, float> _seenSince = new();
    private readonly HashSet<GameObject> _seenNow = new();
    private bool _releaseNext;
    private VideoChoice _nextVideo = VideoChoice.Watch;
    private int _refusing;
    private AdSeen? _ad;
    private bool _upgradeTried;
    private int _roomVideos;
    private bool _doubleClosedOnce;
    private bool _claimWanted;
    private int _loads;
    private bool _winPending;
    private (float At, int Level)? _retryPending;

    public LoopPlayer(GameHarness game)
    {
        _game = game;
        Ledger = new GemLedger(game);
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

    /// <summary>Every gem announced and every price paid, checked against the wallet after each frame.</summary>
    public GemLedger Ledger { get; }

    public List<Payment> Payments => Ledger.Payments;
    public List<PricePaid> Prices => Ledger.Prices;

    /// <summary>
    /// Where the player's luck with videos comes from: with one, a video it means to watch is now and then
    /// refused by the network or closed early instead, at these odds. None: every video goes as intended.
    /// </summary>
    public Random? Luck { get; set; }
    public double RefuseOdds { get; set; }
    public double CloseOdds { get; set; }
    public List<AdSeen> Ads { get; } = new();
    public List<InterstitialChance> Chances { get; } = new();

    /// <summary>A revive video was watched to its end during the attempt: the level loads again at its checkpoint.</summary>
    public bool Revived { get; private set; }

    /// <summary>Faults seen on the way: a payment not announced, two in one frame, one that broke its button's promise.</summary>
    public List<string> Faults => Ledger.Faults;

    /// <summary>What the player pressed last, in order, for a failure message.</summary>
    public List<string> Presses { get; } = new();

    /// <summary>Every button the player has pressed, by its place on its screen.</summary>
    public HashSet<string> Pressed { get; } = new(StringComparer.Ordinal);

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
        Road.TakeVipOffer = intent.TakeVipOffer;
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        int level = Level;
        // A VIP level is none of the list's: the player reads its road.
        Road.Plan = SaveLoadManager.Instance.isVipLevel ? null
            : LevelSets.WayThrough(level <= 0 ? design.tutorialLevel[0] : design.levelsProgressionMonkeyBar[level % design.levelsProgressionMonkeyBar.Length]);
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
        else if (Screen(ref _room) is { IsOpen: true } room) InTheRoom(room);
        else if (Screen(ref _word) is { IsOpen: true } word) OnTheWordClaim(word);
        else if (LevelCompleted.instance is { IsOpen: true } end) OnTheEndScreen(end);
        else if (Screen(ref _over) is { } over && over.GetComponent<Canvas>() is { enabled: true }) OnGameOver(over);
        else if (Screen(ref _onboarding) is { Hinted: UpgradeButton hinted } onboarding && onboarding.OnBoardingIsActive()) FollowHint(hinted);
        else if (!_upgradeTried && (Intent.BuyUpgrade || Intent.BuyBossUpgrade) && PlayerController.instance is not null && !Road.MenuUp) BuyUpgrade();
        else PlayTheRoad();
        Host.Step();
        // A refused video: the network takes requests again once the press has had its answer.
        if (_refusing > 0 && --_refusing == 0) VexoAds.Settings!.Enabled = true;
        foreach (var go in _seenSince.Keys.Where(g => !_seenNow.Contains(g)).ToList()) _seenSince.Remove(go);
    }

    // The screens of the loaded scene, found once a load (a search of the whole world each frame would
    // cost the soak more than its frames): a screen's component, while its object is on.
    private int _screensLoad = -1;
    private KeyChestRoomUI? _room;
    private DailyMissionClaimUI? _word;
    private GameOverUI? _over;
    private OnBoardingManger? _onboarding;

    private T? Screen<T>(ref T? cached) where T : Component
    {
        if (_screensLoad != World.Scenes.LoadCount)
        {
            _screensLoad = World.Scenes.LoadCount;
            _room = Component.FindObjectOfType<KeyChestRoomUI>(includeInactive: true);
            _word = Component.FindObjectOfType<DailyMissionClaimUI>(includeInactive: true);
            _over = Component.FindObjectOfType<GameOverUI>(includeInactive: true);
            _onboarding = Component.FindObjectOfType<OnBoardingManger>(includeInactive: true);
        }
        if (cached is { IsDestroyed: true }) cached = Component.FindObjectOfType<T>(includeInactive: true);
        return cached is { gameObject.activeInHierarchy: true } ? cached : null;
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
        Note($"{root.name}/{path}");
        return true;
    }

    private void Note(string what)
    {
        Pressed.Add(what);
        Presses.Add($"{Level}:{what}");
        if (Presses.Count > 200) Presses.RemoveRange(0, 100);
    }

    private static string Text(Transform root, string path) => (path.Length == 0 ? root : root.Find(path))!.gameObject.GetComponent<UIText>()!.text;

    private static int Amount(string text) => GemLedger.Amount(text);

    private void Promise(string what, int? amount) => Ledger.Promise(what, amount);

    // ---- The start screen ----

    private void BuyUpgrade()
    {
        UpgradeButton? button = Intent.BuyBossUpgrade ? Component.FindObjectOfType<UpgradeBossFightButton>() : Component.FindObjectOfType<UpgradePlayerLevelButton>();
        if (button is null || !button.interactable || !Showing(button.transform, "Price/Gem", out _))
        {
            _upgradeTried = true;
            Road.Frame();
            return;
        }
        int price = Amount(Text(button.transform, "Price/Value"));
        if (!PressWhenSeen(button.transform, "")) return;
        // The press lands on the button: the price shown is what the wallet pays, for a tier more.
        _upgradeTried = true;
        Ledger.Price(button.gameObject.name, price, Upgraded());
    }

    /// <summary>Whether an upgrade tier was bought since now.</summary>
    private Func<bool> Upgraded()
    {
        var record = _game.Record;
        int tiers = record.playerStartLevelTier + record.playerBossFightLevel;
        return () => record.playerStartLevelTier + record.playerBossFightLevel > tiers;
    }

    /// <summary>Onboarding points at an upgrade: the player presses it, and a gem price shown is what the wallet pays.</summary>
    private void FollowHint(UpgradeButton hinted)
    {
        // "AD" on a video step: the video pays for it.
        string shown = Text(hinted.transform, "Price/Value");
        if (PressWhenSeen(hinted.transform, "") && shown != "AD") Ledger.Price(hinted.gameObject.name, Amount(shown), Upgraded());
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

    /// <summary>
    /// The video the press just made asks for: watched, closed early, or refused by the network (it takes
    /// no request until the press has had its answer). A video not watched is written in the ledger as
    /// one that may pay nothing when gems hang on it. Returns what the player will do.
    /// </summary>
    private VideoChoice AskVideo(VideoChoice choice, string what, bool paysGems = false, int? plainInstead = null)
    {
        if (choice == VideoChoice.Watch && Luck is { } luck)
        {
            double roll = luck.NextDouble();
            choice = roll < RefuseOdds ? VideoChoice.Refuse : roll < RefuseOdds + CloseOdds ? VideoChoice.CloseEarly : VideoChoice.Watch;
        }
        _nextVideo = choice == VideoChoice.CloseEarly ? VideoChoice.CloseEarly : VideoChoice.Watch;
        if (choice == VideoChoice.Refuse)
        {
            VexoAds.Settings!.Enabled = false;
            _refusing = 2;
        }
        if (choice != VideoChoice.Watch && paysGems) Ledger.Declined(what + " " + (choice == VideoChoice.Refuse ? "refused" : "closed early"), plainInstead);
        return choice;
    }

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
                AskVideo(Intent.Revive == ReviveChoice.Watch ? VideoChoice.Watch : VideoChoice.CloseEarly, offer);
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
            if (PressWhenSeen(root, "EnvironmentUnlocked/Continue")) AskVideo(Intent.EnvironmentVideo, "environment video");
            return;
        }
        if (Showing(root, "Minigame", out _) && GemsMultiplierMinigame.instance is { Paid: false })
        {
            switch (Intent.Minigame)
            {
                case MinigameChoice.Watch or MinigameChoice.CloseEarly when Showing(root, "Minigame/Video", out _):
                    string label = Text(root, "Minigame/Video/Label");
                    // The label pays the level's gems times the zone under the arrow, whose label says by how much.
                    int zone = GemsMultiplierMinigame.Zone(GemsMultiplierMinigame.instance!.ArrowAngle);
                    int plainGems = Amount(label) / Math.Max(1, Amount(Text(root, $"Minigame/Zones/Zone{zone}/Label")));
                    if (!PressWhenSeen(root, "Minigame/Video", 0.6f)) return;
                    // A video not watched still pays the level's gems as they are, as the claim would.
                    var video = AskVideo(Intent.Minigame == MinigameChoice.Watch ? VideoChoice.Watch : VideoChoice.CloseEarly, "minigame video", paysGems: true, plainGems);
                    if (video == VideoChoice.Watch) Promise("minigame video", Amount(label));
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
                if (PressWhenSeen(root, "AddKeys")) { _roomVideos++; AskVideo(VideoChoice.Watch, "more keys video"); }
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
                AskVideo(VideoChoice.CloseEarly, "room doubling video", paysGems: true);
            }
            else if (AskVideo(VideoChoice.Watch, "room doubling video", paysGems: true) == VideoChoice.Watch) Promise("room doubled", doubled);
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

    /// <summary>
    /// Each chance of an interstitial against the pacing rules, worked out from the ads the player saw: the
    /// minimum level, 30 s after the last interstitial closed (exactly 30 is too soon), 30 s after the last
    /// rewarded video closed, and 45 s of real time to re-arm after the last one (or since the start).
    /// Chances within a few frames of a limit are left out: the player's close lands a frame after its press.
    /// </summary>
    public void AssertPacing()
    {
        const float Edge = 0.2f;
        int judged = 0;
        foreach (var chance in Chances)
        {
            float t = chance.At;
            float lastInter = Ads.Where(a => !a.Rewarded && a.ClosedAt < t - 0.01f).Select(a => a.ClosedAt).DefaultIfEmpty(0f).Max();
            float lastVideo = Ads.Where(a => a.Rewarded && a.ClosedAt < t - 0.01f).Select(a => a.ClosedAt).DefaultIfEmpty(float.NegativeInfinity).Max();
            float sinceInter = t - lastInter, sinceVideo = t - lastVideo;
            if (MathF.Abs(sinceInter - 30f) < Edge || MathF.Abs(sinceVideo - 30f) < Edge || MathF.Abs(sinceInter - 45f) < Edge) continue;
            bool allowed = chance.Level >= 3 && sinceInter > 30f && sinceVideo >= 30f && sinceInter >= 45f;
            Assert.True(allowed == chance.Shown,
                $"{chance.Where} at {t:F1} s, level {chance.Level}: {(chance.Shown ? "an interstitial played" : "none played")}, {sinceInter:F1} s after the last interstitial and {sinceVideo:F1} s after the last video");
            judged++;
        }
        Assert.True(Chances.Count(c => c.Shown) >= 5, "too few interstitials to judge their pacing");
        // Levels take about as long as the 45 s re-arm, so a few chances fall on that limit by themselves.
        Assert.True(judged >= Chances.Count * 3 / 4, $"only {judged} of {Chances.Count} chances were clear of a limit");
        // Every interstitial seen came at one of those chances.
        Assert.Equal(Ads.Count(a => !a.Rewarded), Chances.Count(c => c.Shown));
    }

    // ---- Errands on the start screen, before the first press ----

    /// <summary>
    /// Plays the frames after a load until the start screen stands clear: what opens over it by itself
    /// (the seven-day rewards, the VIP offer, an onboarding hint, a revive's ad) is answered as in play,
    /// and the first press is held back. False if the level started or loaded again meanwhile (a VIP offer taken).
    /// </summary>
    public bool SettleStartScreen(float seconds = 30f)
    {
        Road.HoldStart = true;
        try
        {
            int loads = World.Scenes.LoadCount;
            int clear = 0;
            for (int i = 0; i < (int)(seconds / HeadlessHost.FrameTime) && World.Scenes.LoadCount == loads; i++)
            {
                bool standing = PlayerController.instance is not null && !Road.MenuUp && AdOverlay.Showing is null
                    && !_releaseNext && Component.FindObjectOfType<LevelStartUI>()?.GetComponent<Canvas>() is { enabled: true };
                clear = standing ? clear + 1 : 0;
                // A hint waits for the seven-day screen to finish going away: the screen must stay clear a while.
                if (clear >= 45) return true;
                Frame();
            }
            return false;
        }
        finally
        {
            Road.HoldStart = false;
        }
    }

    /// <summary>What stands on screen, for a failure message.</summary>
    public string Describe() =>
        $"level {Level}, fighter {PlayerController.instance is not null}, start screen {Component.FindObjectOfType<LevelStartUI>()?.GetComponent<Canvas>()?.enabled}, " +
        $"ad {AdOverlay.Showing?.name}, review {ReviewSheet.Showing is not null}, VIP offer {Component.FindObjectOfType<VipLevelPopup>()?.IsShown}, " +
        $"seven-day {Component.FindObjectOfType<DailyRewardsUI>()?.IsOpen}, prizes {PrizesSpawner.Instance?.IsShowing}, hint {Component.FindObjectOfType<OnBoardingManger>()?.OnBoardingIsActive()} " +
        $"at {(Component.FindObjectOfType<OnBoardingManger>()?.Hinted as Component)?.gameObject.name}, shop {Component.FindObjectOfType<ShopUI>()?.IsOpen}, " +
        $"missions {Component.FindObjectOfType<DailyMissionManager>(includeInactive: true)?.popupShown}, word {Component.FindObjectOfType<DailyMissionClaimUI>()?.IsOpen}, " +
        $"end screen {LevelCompleted.instance?.IsOpen}, room {Component.FindObjectOfType<KeyChestRoomUI>()?.IsOpen}, menu {Road.MenuUp}, time scale {Time.timeScale}";

    private void TapOn(Transform target, string what)
    {
        Assert.True(target.gameObject.activeInHierarchy, what + " is not on the screen");
        Host.TapCentre(target);
        Note(what);
    }

    /// <summary>The shop, when its button shows: the selected item bought when the wallet holds its price, an owned item put on, and back.</summary>
    public bool VisitShop()
    {
        var shop = Component.FindObjectOfType<ShopUI>()!;
        var button = Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop")!;
        if (!button.gameObject.activeInHierarchy) return false;
        TapOn(button, "LevelStartUI/Shop");
        Host.Step();
        Assert.True(shop.IsOpen, "the shop did not open");
        var root = shop.transform;
        var buy = root.Find("Buy")!;
        if (buy.gameObject.activeInHierarchy)
        {
            int price = Amount(buy.gameObject.GetComponentsInChildren<UIText>().First(t => t.text.Any(char.IsAsciiDigit)).text);
            var item = shop.LastItemSelected;
            var record = _game.Record;
            if (price <= record.currentMoney) Ledger.Price("shop " + item, price, () => record.apparelsUnlocked.Contains(item));
            TapOn(buy, "ShopUI/Buy");
            Host.Step(2);
            var unlocked = root.Find("Unlocked/Card/Close")!;
            if (unlocked.gameObject.activeInHierarchy)
            {
                Assert.True(record.apparelsUnlocked.Contains(item), $"the shop shows {item} as new but it is not owned");
                Host.RunSeconds(0.3f);
                TapOn(unlocked, "ShopUI/Unlocked/Card/Close");
                Host.Step();
            }
        }
        // An owned item of the open panel not worn is put on.
        var tile = root.gameObject.GetComponentsInChildren<ShopItemController>()
            .FirstOrDefault(t => t.gameObject.activeInHierarchy && t.isUnlocked && !t.Worn);
        if (tile is not null)
        {
            TapOn(tile.transform, "ShopUI/tile");
            Host.Step();
            Assert.True(tile.Worn, $"{tile.apparel} pressed but not worn");
        }
        TapOn(root.Find("Back")!, "ShopUI/Back");
        Host.Step(2);
        Assert.False(shop.IsOpen, "the shop did not close");
        return true;
    }

    /// <summary>The missions: each complete mission claimed for the gems its row shows, then closed.</summary>
    public bool VisitMissions()
    {
        var button = Component.FindObjectOfType<MissionsButton>();
        if (button is not { gameObject.activeInHierarchy: true }) return false;
        var popup = Component.FindObjectOfType<DailyMissionManager>(includeInactive: true)!;
        TapOn(button.transform, "MissionsButton");
        Host.RunSeconds(0.6f);
        Assert.True(popup.popupShown, "the missions did not open");
        var window = popup.transform.Find("Window")!;
        for (int d = 0; d < 3; d++)
        {
            var claim = window.Find($"Missions/Mission{d}/Claim")!;
            if (!claim.gameObject.activeInHierarchy) continue;
            Promise("mission " + d, Amount(Text(window, $"Missions/Mission{d}/Prize/Amount")));
            TapOn(claim, "MissionsPopup/Claim");
            Host.RunSeconds(1.5f);
        }
        TapOn(window.Find("Close")!, "MissionsPopup/Close");
        Host.RunSeconds(0.5f);
        Assert.False(popup.popupShown, "the missions did not close");
        return true;
    }

    /// <summary>
    /// The calendars shown on the start screen: each opened, its days to claim claimed and their notices
    /// accepted, up to <paramref name="catchUps"/> missed days asked for by their video (watched, closed
    /// early or refused as <paramref name="choose"/> says), and closed. Each catch-up's outcome is counted
    /// in <paramref name="outcomes"/>.
    /// </summary>
    public bool VisitCalendar(int catchUps = 0, Func<VideoChoice>? choose = null, Dictionary<string, int>? outcomes = null)
    {
        bool visited = false;
        var cal = new CalendarScreen(_game);
        foreach (var name in new[] { CalendarScreen.Monthly, CalendarScreen.Chests, CalendarScreen.Doubles })
        {
            if (!CalendarScreen.Shown(cal.Button(name))) continue;
            cal.Open(name);
            Note("Calendar/" + name);
            var panel = Component.FindObjectsOfType<UIDailyPanel>().FirstOrDefault(p => p.IsActive);
            Assert.True(panel is not null, name + $" opened no calendar; under the button {UIRaycaster.Raycast(World, CalendarScreen.Center(cal.Button(name)))?.gameObject.name}, level {Level}");
            foreach (var tile in panel.RewardsPool.Where(t => t.gameObject.activeInHierarchy && CalendarScreen.State(t) == "claim").ToList())
            {
                Promise("calendar day", Amount(Text(tile.transform, "Quantity")));
                cal.Claim(tile);
                Note("Calendar/Claim");
                AcceptNotice(cal, panel);
            }
            // The missed days nearest today first, as the panel scrolls to them.
            foreach (var tile in panel.RewardsPool.Where(t => t.gameObject.activeInHierarchy && CalendarScreen.State(t) == "watch").OrderByDescending(t => t.EventDay).Take(catchUps).ToList())
            {
                var outcome = CatchUp(cal, panel, tile, choose?.Invoke() ?? VideoChoice.Watch);
                if (outcomes is not null) outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            }
            cal.Close(panel);
            Note("Calendar/Close");
            visited = true;
        }
        return visited;
    }

    private void AcceptNotice(CalendarScreen cal, UIDailyPanel panel)
    {
        if (!CalendarScreen.NoticeShown(panel)) return;
        cal.Accept(panel);
        Host.RunSeconds(1.5f);
    }

    /// <summary>A missed day's video: a watched one pays the day as its tile showed, any other pays nothing and offers the day again later.</summary>
    private string CatchUp(CalendarScreen cal, UIDailyPanel panel, UIReward tile, VideoChoice choice)
    {
        int amount = Amount(Text(tile.transform, "Quantity"));
        // With no video ready the day is given without one: the player waits for the offer's video.
        Host.RunUntil(() => VexoAds.IsRewardedReady, 3f);
        choice = AskVideo(choice, "calendar catch-up video");
        string outcome = "calendar catch-up video " + Said(choice);
        if (choice == VideoChoice.Watch) Promise("calendar catch-up video", amount);
        else Ledger.Declined(outcome);
        cal.Reveal(tile.transform.Find("Watch")!.gameObject);
        cal.Watch(tile);
        Note("Calendar/Watch");
        bool shown = PlayOutVideo();
        Assert.True(shown == (choice != VideoChoice.Refuse), $"{outcome}: {(shown ? "a video played" : "no video played")}");
        bool claimed = tile.IsClaimed;
        Assert.True(claimed == (choice == VideoChoice.Watch), $"{outcome}: day {tile.EventDay} {(claimed ? "claimed" : "not claimed")}");
        if (choice == VideoChoice.Watch) AcceptNotice(cal, panel);
        else Assert.False(CalendarScreen.NoticeShown(panel), $"{outcome}: a notice came");
        Ledger.DeclineOver();
        return outcome;
    }

    private static string Said(VideoChoice choice) => choice switch
    {
        VideoChoice.Watch => "watched",
        VideoChoice.CloseEarly => "closed early",
        _ => "refused",
    };

    /// <summary>
    /// Plays the frames of the video a press just asked for, closing it as the player means to; true when
    /// one came. A refused video never comes: the network takes requests again at once.
    /// </summary>
    private bool PlayOutVideo(float seconds = 6f)
    {
        bool came = false;
        for (int i = 0; i < (int)(seconds / HeadlessHost.FrameTime); i++)
        {
            if (_releaseNext)
            {
                _releaseNext = false;
                World.Input.QueuePointer(0, false, World.Input.mousePosition);
            }
            else if (AdOverlay.Showing is { } ad)
            {
                came = true;
                WatchAd(ad);
            }
            else if (came || i >= 3) break;
            Host.Step();
        }
        if (_refusing > 0)
        {
            _refusing = 0;
            VexoAds.Settings!.Enabled = true;
        }
        _nextVideo = VideoChoice.Watch;
        Host.Step();
        return came;
    }

    /// <summary>
    /// The shop's video unlock: the shop opened, the first section whose basic panel offers its video
    /// shown, and the video asked for. Watched, one item of that panel is the player's, shown as new and
    /// closed; closed early or refused, nothing is. No gem moves either way. Null when no panel offers it.
    /// </summary>
    public string? ShopVideo(VideoChoice choice)
    {
        var shop = Component.FindObjectOfType<ShopUI>()!;
        var button = Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop")!;
        if (!button.gameObject.activeInHierarchy || !VexoAds.IsRewardedReady) return null;
        TapOn(button, "LevelStartUI/Shop");
        Host.Step();
        Assert.True(shop.IsOpen, "the shop did not open");
        var root = shop.transform;
        var record = _game.Record;
        string? outcome = null;
        foreach (var (section, tab) in new[] { ("Gloves", "GlovesTab"), ("Caps", "CapsTab"), ("Effects", "EffectsTab") })
        {
            TapOn(root.Find("Card/SectionTabs/" + tab)!, "ShopUI/" + tab);
            Host.Step();
            var panel = root.Find($"Card/Sections/{section}/Panels/Basic")!;
            if (!panel.gameObject.activeInHierarchy)
            {
                TapOn(root.Find($"Card/Sections/{section}/RarityTabs/BasicTab")!, "ShopUI/BasicTab");
                Host.Step();
            }
            if (!Showing(root, "Video", out _)) continue;
            var owned = record.apparelsUnlocked.ToHashSet();
            choice = AskVideo(choice, "shop video");
            outcome = "shop video " + Said(choice);
            // The video pays an item, never gems.
            Ledger.Declined(outcome);
            TapOn(root.Find("Video")!, "ShopUI/Video");
            bool came = PlayOutVideo();
            Assert.True(came == (choice != VideoChoice.Refuse), $"{outcome}: {(came ? "a video played" : "no video played")}");
            var gained = record.apparelsUnlocked.Where(a => !owned.Contains(a)).ToList();
            var items = panel.gameObject.GetComponent<ShopPanelController>()!.Items.Select(t => t.apparel).ToHashSet();
            if (choice == VideoChoice.Watch)
            {
                Assert.True(gained.Count == 1 && items.Contains(gained[0]), $"{outcome} in {section}: gained {string.Join(", ", gained)}");
                Assert.True(Showing(root, "Unlocked/Card/Close", out _), $"{outcome}: the new item is not shown");
                Host.RunSeconds(0.3f);
                TapOn(root.Find("Unlocked/Card/Close")!, "ShopUI/Unlocked/Card/Close");
                Host.Step();
            }
            else
            {
                Assert.True(gained.Count == 0, $"{outcome}: gained {string.Join(", ", gained)}");
                Assert.False(Showing(root, "Unlocked", out _), $"{outcome}: a new item is shown");
            }
            Ledger.DeclineOver();
            break;
        }
        TapOn(root.Find("Back")!, "ShopUI/Back");
        Host.Step(2);
        Assert.False(shop.IsOpen, "the shop did not close");
        return outcome;
    }

    /// <summary>What the player does on the bundles screen.</summary>
    public enum BundleChoice { Buy, Close, PressOwned }

    /// <summary>
    /// The bundles screen: a bundle not yet owned bought on its banner (its gems, as the banner shows
    /// them, credited with its items and then announced by the prize panel, which is waited out), an
    /// owned bundle's BUY pressed (it takes no press: nothing is given or paid), or the screen closed
    /// without buying; then closed. Returns what was done, or null when the choice cannot be made.
    /// </summary>
    public string? VisitBundles(BundleChoice choice)
    {
        var start = Component.FindObjectOfType<LevelStartUI>()!.transform;
        var button = start.Find("Bundles")!;
        if (!button.gameObject.activeInHierarchy) return null;
        var screen = Component.FindObjectOfType<ShopBundlesUI>(includeInactive: true)!;
        var record = _game.Record;
        TapOn(button, "LevelStartUI/Bundles");
        Host.Step();
        Assert.True(screen.IsOpen, "the bundles screen did not open");
        var list = screen.transform.Find("Bundles")!;
        var banners = Enumerable.Range(0, list.childCount).Select(list.GetChild).Where(b => b.gameObject.activeInHierarchy).ToList();
        bool Owned(Transform b) => b.Find("Buy")!.gameObject.GetComponent<UIButton>() is { interactable: false };
        string? done = null;
        switch (choice)
        {
            case BundleChoice.Buy when banners.FirstOrDefault(b => !Owned(b)) is { } banner:
            {
                string id = banner.gameObject.GetComponent<ShopBundleBanner>()!.bundle!.bundleId;
                var bundle = GameDesign.Instance!.shopBundlesAsset.shopBundles.Single(b => b.bundleId == id);
                int gems = Amount(Text(banner, "Gems/Amount"));
                bool Delivered() => record.shopBundlesPurchased.Contains(id)
                    && bundle.apparelsPrize.All(record.apparelsUnlocked.Contains) && bundle.powerupsPrize.All(record.powerupsPurchased.Contains);
                if (gems > 0) Ledger.Credit("bundle " + id, gems, Delivered);
                TapOn(banner.Find("Buy")!, "ShopBundlesUI/Buy");
                Host.Step();
                Assert.True(Delivered(), $"bundle {id} pressed but not owned");
                Assert.True(Owned(banner), $"bundle {id} bought and still for sale");
                Assert.True(Host.RunUntil(() => PrizesSpawner.Instance is not { IsShowing: true } && Ledger.Unannounced == 0, 20f), $"bundle {id}: the prize panel stayed up");
                done = "bundle bought";
                break;
            }
            case BundleChoice.PressOwned when banners.FirstOrDefault(Owned) is { } banner:
            {
                var owned = (record.apparelsUnlocked.Count, record.powerupsPurchased.Count, record.shopBundlesPurchased.Count);
                Ledger.Declined("an owned bundle pressed");
                TapOn(banner.Find("Buy")!, "ShopBundlesUI/BuyOwned");
                Host.RunSeconds(0.5f);
                Assert.False(PrizesSpawner.Instance is { IsShowing: true }, "an owned bundle revealed its prizes again");
                Assert.Equal(owned, (record.apparelsUnlocked.Count, record.powerupsPurchased.Count, record.shopBundlesPurchased.Count));
                Ledger.DeclineOver();
                done = "owned bundle refused";
                break;
            }
            case BundleChoice.Close:
                Ledger.Declined("the bundles closed without buying");
                Host.RunSeconds(0.5f);
                Ledger.DeclineOver();
                done = "bundles closed unbought";
                break;
        }
        TapOn(screen.transform.Find("Close")!, "ShopBundlesUI/Close");
        Host.Step(2);
        Assert.False(screen.IsOpen, "the bundles screen did not close");
        return done;
    }

    /// <summary>The developer overlay: a quick two-finger swipe down brings it, one up puts it away.</summary>
    public bool OpenAndCloseOverlay()
    {
        var overlay = Lanebrawl.Devtools.KorvoDebugger.instance!;
        TwoFingerSwipe(-0.2f * World.Screen.height);
        Host.RunSeconds(0.4f);
        Assert.True(overlay.showing, $"the developer overlay did not come down: active {overlay.isActiveAndEnabled}, scale {Time.timeScale}, touches {World.Input.allTouchCount}, mouse {World.Input.GetMouseButton(0)}, frame {World.Clock.frameCount}");
        Note("Overlay/shown");
        TwoFingerSwipe(0.2f * World.Screen.height);
        Host.RunSeconds(0.4f);
        Assert.False(overlay.showing, "the developer overlay did not go away");
        return true;
    }

    private void TwoFingerSwipe(float dy)
    {
        float x = World.Screen.width / 2f, y = World.Screen.height / 2f;
        Host.PointerDown(x, y);
        Host.PointerDown(x + 80, y, pointer: 1);
        Host.Step();
        for (int i = 1; i <= 12; i++)
        {
            Host.PointerMove(x, y + dy * i / 12);
            Host.PointerMove(x + 80, y + dy * i / 12, pointer: 1);
            Host.Step();
        }
        Host.PointerUp();
        Host.PointerUp(pointer: 1);
        Host.Step();
    }
}
