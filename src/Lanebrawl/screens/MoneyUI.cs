using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The gems counter, and the one place where earned gems reach the wallet. Gems picked up on the road
/// fly to the counter and count toward the level's earnings; a payment (the "gem shower") credits its
/// whole amount the moment it starts, then flies up to 50 gems to the counter, which rolls up as they
/// land; the last landing completes the shower for the screen that asked for it. It also shows the key
/// frame and flies a picked-up key into it, and takes the price of an item bought with gems.
/// Every flying gem comes from the pool and is moved by this one component: a shower allocates nothing
/// while it plays.
/// </summary>
public sealed class MoneyUI : Component
{
    public const int MaxShowerGems = 50;
    private const float PickupFlySeconds = 0.5f;
    private const float LandingSeconds = 0.3f;
    private const float SpawnInterval = 0.01f;
    private const float StartRise = 200f;

    private static readonly Singleton<MoneyUI> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    private Canvas? canvas;
    private Camera? cam;
    [SerializeField] private UIText? moneyCounter;
    [SerializeField] private UIRect? gemIcon;
    [SerializeField] private UIRect? spawnGemPlaceholder;
    [SerializeField] private UIText? moneyEarnedText;
    [SerializeField] private GameObject? keysContainer;
    [SerializeField] private GameObject[] keysActiveImages = [];
    [SerializeField] private UIRect? dailyMissionWord;

    /// <summary>The key that flies into the frame; one is enough, as one key counts per level.</summary>
    [SerializeField] private UIRect? flyingKey;

    [NonSerialized] public int gemsEarned;
    [NonSerialized] public int multipliedGemsEarned;
    private UIRect? keysContainerRect;
    private Vector2 keysContainerOriginalPos;
    private bool keyCollected;
    private int originalSortOrder;

    /// <summary>One gem on its way: a pickup flying to the counter, or a shower's gem waiting and landing.</summary>
    private struct Flight
    {
        public GameObject Gem;
        public UIRect Rect;
        public bool Pickup;
        public float Delay;
        public float Elapsed;
        public Vector2 Start;
        public Vector3 StartScale;
        public int CounterValue;
        public int Shower;
        public bool Spawned;
    }

    /// <summary>A payment in progress, until its last gem lands.</summary>
    private struct Shower
    {
        public int Id;
        public int Left;
        public Action? OnCompleted;
    }

    private Flight[] flights = new Flight[MaxShowerGems * 2];
    private int flightCount;
    private Shower[] showers = new Shower[4];
    private readonly List<GameObject> landed = new(MaxShowerGems * 2);
    private int showerCount;
    private int nextShowerId = 1;
    private int shownCounter;
    private float placeholderGrow = -1f;
    private float keyFlyElapsed = -1f;
    private Vector2 keyFlyStart;
    private int keyTargetSlot;
    private float keyFrameHideIn = -1f;

    public static MoneyUI? instance => Slot.Instance;

    /// <summary>Payments whose gems are still on their way.</summary>
    public int ShowersRunning => showerCount;

    /// <summary>Payments started since this counter woke, each one shower.</summary>
    public int ShowersStarted => nextShowerId - 1;

    /// <summary>The number the counter shows.</summary>
    public int CounterValue => shownCounter;

    protected override void Awake()
    {
        // A second copy removes itself; its subscriptions below go with it.
        Slot.Claim(this);
        canvas = GetComponent<Canvas>();
        var manager = SaveLoadManager.Instance;
        if (canvas is not null) canvas.enabled = !(manager.isGodMode && manager.GetPlayerData().uiDisabled);
        if (spawnGemPlaceholder is not null) spawnGemPlaceholder.transform.localScale = Vector3.Zero;
        moneyEarnedText?.gameObject.SetActive(false);
        flyingKey?.gameObject.SetActive(false);
        UpdateMoneyCounterText();
        if (keysContainer is not null)
        {
            keysContainerRect = keysContainer.GetComponent<UIRect>();
            keysContainerOriginalPos = keysContainerRect?.anchoredPosition ?? Vector2.Zero;
        }
        SetupKeyFrame();
        GameEvents.OnLevelCompleted.Subscribe(this, SetupGemsEarned);
        GameEvents.OnLevelCompleted.Subscribe(this, SaveKeysCollected);
        GameEvents.OnGemPickup.Subscribe(this, GemCollectedAnimation);
        GameEvents.OnKeyPickup.Subscribe(this, KeyCollectedAnimation);
        GameEvents.OnLevelGenerated.Subscribe(this, SetupCamera);
        GameEvents.OnPlayerUpgradeFinalFight.Subscribe(this, UpdateMoneyCounterText);
        GameEvents.OnPlayerLevelUpgrade.Subscribe(this, UpdateMoneyCounterText);
        GameEvents.OnItemBought.Subscribe(this, UpdateMoneyCounterText);
        GameEvents.OnShopEnter.Subscribe(this, HideKeyFrame);
        GameEvents.OnShopExit.Subscribe(this, ShowKeyFrame);
        GameEvents.OnLevelStarted.Subscribe(this, HideKeyFrame);
    }


    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private void SetupCamera() => cam = Camera.main;

    // ---- The counter ----

    /// <summary>During a run the counter shows the wallet plus the gems picked up so far.</summary>
    public void UpdateMoneyCounterText()
    {
        // A shower in flight rolls the counter itself; the wallet already holds its gems.
        if (showerCount > 0) return;
        SetCounter(Record.currentMoney + gemsEarned);
    }

    private void UpdateMoneyCounterText(string mechanicId) => UpdateMoneyCounterText();

    /// <summary>An item bought with gems: its price comes off the wallet, only when the wallet holds it.</summary>
    private void UpdateMoneyCounterText(Apparel item, int price)
    {
        var record = Record;
        bool free = SaveLoadManager.Instance.isGodMode && record.infiniteGems;
        if (price > 0 && !free && record.currentMoney < price)
            Log.Error($"MoneyUI: {item} costs {price} gems but the wallet holds {record.currentMoney}; nothing is taken");
        else if (price > 0)
            record.UpdateCurrentMoney(-price);
        SetCounter(record.currentMoney);
    }

    private void SetCounter(int value)
    {
        shownCounter = value;
        moneyCounter?.SetText($"{value}");
    }

    // ---- The level's payment ----

    /// <summary>The level's multiplied earnings, from where the boss's flight ended.</summary>
    private void SetupGemsEarned(int level, int score)
    {
        var final = FinalMultipliersManager.instance;
        if (final is null) return;
        int v = final.lastMultiplierTriggeredValue;
        switch (final.gameType)
        {
            case FinalGameType.NormalBossFightInput:
                multipliedGemsEarned = v * gemsEarned;
                break;
            case FinalGameType.WallsNoInput:
                float step = GameDesign.Instance?.GetWallsMultiplierStepValue() ?? 0f;
                multipliedGemsEarned = (int)MathF.Ceiling((1f + step * v) * gemsEarned);
                break;
        }
    }

    private void SaveKeysCollected(int level, int score)
    {
        if (keyCollected) Record.currentKeys++;
    }

    /// <summary>Pays an amount with a shower at a point of the screen (a screen's own element, or a screen point).</summary>
    public void PlayGemsMultipliedAnimation(int gemsToAdd, Vector3 spawnPos, bool showText, Action? onCompleted = null)
    {
        SoundManager.Instance?.PlaySound(SoundType.UIGemsSpawn);
        PlaceSpawn(spawnPos);
        StartShower(0, gemsToAdd, showText, onCompleted);
    }

    /// <summary>
    /// Credits a reward in the same step that records it (a calendar day), so no later press can pay it again
    /// and a quit before its gems fly loses nothing. The counter stays until <see cref="PlayCreditedGemsAnimation"/>.
    /// </summary>
    public static void CreditGems(int gems)
    {
        if (gems < 0)
        {
            Log.Error($"MoneyUI: a payment of {gems} gems is refused; nothing is credited");
            return;
        }
        Record.UpdateCurrentMoney(gems);
    }

    /// <summary>
    /// Shows gems that the caller has already put in the wallet (a purchase saves its gems with the
    /// purchase): the same shower, rolling the counter up to the wallet, crediting nothing.
    /// </summary>
    public void PlayCreditedGemsAnimation(int gemsCredited, Vector3 spawnPos, bool showText, Action? onCompleted = null)
    {
        SoundManager.Instance?.PlaySound(SoundType.UIGemsSpawn);
        PlaceSpawn(spawnPos);
        int shown = Math.Max(0, gemsCredited);
        StartShower(-shown, 0, showText, onCompleted, credit: shown, alreadyCredited: true);
    }

    /// <summary>Pays the level's multiplied earnings; nothing when no gem was picked up.</summary>
    public void PlayGemsMultipliedAnimation(Action? onCompleted = null)
    {
        if (gemsEarned == 0) return;
        PlayGemsMultipliedAnimationWithoutGemsCheck(onCompleted);
    }

    public void PlayGemsMultipliedAnimationWithoutGemsCheck(Action? onCompleted = null)
    {
        if (spawnGemPlaceholder is not null) spawnGemPlaceholder.anchoredPosition = Vector2.Zero;
        SoundManager.Instance?.PlaySound(SoundType.UIGemsSpawn);
        StartShower(gemsEarned, multipliedGemsEarned, true, onCompleted);
    }

    /// <summary>
    /// The final chest's gems. During the run the counter shows the wallet plus the gems picked up, so it
    /// rolls from there to the same plus the chest's gems.
    /// </summary>
    public void HandleGameChestOpen(int gemsToAdd, Vector3 spawnPos, bool showText, Action? onCompleted = null)
    {
        SoundManager.Instance?.PlaySound(SoundType.UIGemsSpawn);
        PlaceSpawn(spawnPos);
        StartShower(gemsEarned, gemsEarned + gemsToAdd, showText, onCompleted, credit: gemsToAdd);
    }

    private void PlaceSpawn(Vector3 screenPoint)
    {
        if (spawnGemPlaceholder is not null) spawnGemPlaceholder.position = new Vector2(screenPoint.X, screenPoint.Y);
    }

    /// <summary>
    /// Credits the payment at once, then flies its gems: the counter rolls from wallet + <paramref name="startGems"/>
    /// to wallet + <paramref name="amount"/>. A payment of nothing completes all the same (next frame); a
    /// negative one is refused, credits nothing and completes, so no screen waits for ever.
    /// </summary>
    private void StartShower(int startGems, int amount, bool showText, Action? onCompleted, int? credit = null, bool alreadyCredited = false)
    {
        int paid = credit ?? amount;
        if (paid < 0)
        {
            Log.Error($"MoneyUI: a payment of {paid} gems is refused; nothing is credited");
            paid = 0;
            amount = startGems;
        }
        var record = Record;
        int wallet = record.currentMoney;
        int c0 = (int)Math.Max(0L, (long)wallet + startGems), c1 = wallet + amount;
        if (!alreadyCredited) record.UpdateCurrentMoney(paid);
        Log.Info($"currentMoney {record.currentMoney}");
        Log.Info($"startGems {startGems}");
        Log.Info($"startCounterValue {c0}");
        Log.Info($"gemsToAdd {paid}");
        Log.Info($"targetCounterValue {c1}");

        if (moneyEarnedText is not null)
        {
            moneyEarnedText.gameObject.SetActive(showText);
            if (showText) moneyEarnedText.SetText($"+{paid}");
        }
        if (canvas is not null)
        {
            if (showerCount == 0) originalSortOrder = canvas.sortingOrder;
            canvas.sortingOrder = 10;
        }
        if (showerCount == 0) SetCounter(c0);
        placeholderGrow = -0.1f;
        if (spawnGemPlaceholder is not null) spawnGemPlaceholder.transform.localScale = Vector3.Zero;

        int k = Math.Clamp(paid, 0, MaxShowerGems);
        if (showerCount == showers.Length) Array.Resize(ref showers, showers.Length * 2);
        int id = nextShowerId++;
        showers[showerCount++] = new Shower { Id = id, Left = Math.Max(1, k), OnCompleted = onCompleted };
        if (k == 0)
        {
            // Nothing to fly: it completes once the frame is over, like a shower of one gem would, later.
            AddFlight(null, pickup: false, delay: 0f, Vector2.Zero, c1, id);
            return;
        }
        var pooler = ObjectPooler.Instance;
        var parent = spawnGemPlaceholder?.transform ?? transform;
        for (int i = 0; i < k; i++)
        {
            float t = k >= 2 ? Math.Clamp(i / (float)(k - 1), 0f, 1f) : 0f;
            // The last gem always brings the counter to the end, a shower of one gem too.
            int value = i == k - 1 ? c1 : (int)(c0 + t * (c1 - c0));
            var gem = pooler?.GetPooledObject(ObjectPooler.PoolType.gemsUI);
            if (gem is not null)
            {
                // Taken from the pool now, shown when its turn to appear comes.
                gem.transform.SetParent(parent, worldPositionStays: false);
                var disc = RandomInDisc() * 100f;
                if (gem.GetComponent<UIRect>() is { } r) r.anchoredPosition = disc;
                gem.transform.localScale = Vector3.Zero;
                gem.SetActive(true);
            }
            // Spawned one every 0.01 s after the credit, then waits its share of a second before it lands.
            AddFlight(gem, pickup: false, delay: t, Vector2.Zero, value, id);
            flights[flightCount - 1].Elapsed = -SpawnInterval * (i + 1);
        }
    }

    private static Vector2 RandomInDisc()
    {
        float a = GameRandom.Range(0f, MathF.Tau), r = MathF.Sqrt(GameRandom.Range(0f, 1f));
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void AddFlight(GameObject? gem, bool pickup, float delay, Vector2 start, int value, int shower)
    {
        if (flightCount == flights.Length) Array.Resize(ref flights, flights.Length * 2);
        flights[flightCount++] = new Flight
        {
            Gem = gem!,
            Rect = gem?.GetComponent<UIRect>()!,
            Pickup = pickup,
            Delay = delay,
            Start = start,
            StartScale = Vector3.One,
            CounterValue = value,
            Shower = shower,
            Spawned = pickup,
        };
    }

    // ---- Pickups ----

    /// <summary>A gem taken on the road flies from where it was to the counter, then counts.</summary>
    private void GemCollectedAnimation(Vector3 gemPos)
    {
        var gem = ObjectPooler.Instance?.GetPooledObject(ObjectPooler.PoolType.gemsUI);
        var start = ScreenPointAbove(gemPos);
        if (gem is null)
        {
            gemsEarned++;
            UpdateMoneyCounterText();
            return;
        }
        gem.transform.SetParent(transform, worldPositionStays: false);
        gem.SetActive(true);
        gem.transform.localScale = new Vector3(1.5f, 1.5f, 0f);
        AddFlight(gem, pickup: true, delay: 0f, start, 0, 0);
        var r = flights[flightCount - 1].Rect;
        if (r is not null) r.position = start;
    }

    private Vector2 ScreenPointAbove(Vector3 world)
    {
        var camera = cam ?? Camera.main;
        var p = camera?.WorldToScreenPoint(world) ?? new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
        float rise = StartRise * (gemIcon?.pixelsPerUnit ?? 0.5f);
        return new Vector2(p.X, p.Y + rise);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        UpdatePlaceholder(dt);
        UpdateKeyFly(dt);
        if (flightCount == 0) return;
        var target = gemIcon?.position ?? Vector2.Zero;
        for (int i = 0; i < flightCount; i++)
        {
            ref var f = ref flights[i];
            f.Elapsed += dt;
            if (f.Pickup)
            {
                if (f.Elapsed <= PickupFlySeconds)
                {
                    Move(ref f, target, f.Elapsed / PickupFlySeconds, 1.5f, 0.6f);
                    continue;
                }
                Release(f.Gem);
                gemsEarned++;
                UpdateMoneyCounterText();
                RemoveFlight(ref i);
                continue;
            }
            if (!f.Spawned && f.Elapsed >= 0f) Spawn(ref f);
            if (f.Elapsed < f.Delay) continue;
            float landing = f.Gem is null ? 1f : (f.Elapsed - f.Delay) / LandingSeconds;
            if (landing < 1f)
            {
                Move(ref f, target, EaseOutSine(landing), 1f, 0.6f);
                continue;
            }
            Land(ref f);
            RemoveFlight(ref i);
        }
    }

    private static void Spawn(ref Flight f)
    {
        f.Spawned = true;
        if (f.Gem is null) return;
        f.Gem.transform.localScale = Vector3.One;
        if (f.Rect is not null) f.Start = f.Rect.position;
    }

    private static void Move(ref Flight f, Vector2 target, float t, float fromScale, float toScale)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (f.Rect is null) return;
        f.Rect.position = f.Start + (target - f.Start) * t;
        float s = fromScale + (toScale - fromScale) * t;
        f.Gem.transform.localScale = new Vector3(s, s, 0f);
    }

    private static float EaseOutSine(float t) => MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI * 0.5f);

    private void Land(ref Flight f)
    {
        if (f.Gem is not null)
        {
            // Hidden where it landed and handed back with the rest once the payments end: switching
            // objects off one by one would cost the frames of the shower.
            f.Gem.transform.localScale = Vector3.Zero;
            landed.Add(f.Gem);
            SoundManager.Instance?.PlaySound(SoundType.UIGemsGone);
            HapticFeedback.Impact(ImpactFeedback.Light);
        }
        // Overlapping showers roll one counter: it only ever goes up while they play.
        if (f.CounterValue > shownCounter)
        {
            shownCounter = f.CounterValue;
            moneyCounter?.SetText($"{f.CounterValue}");
        }
        for (int s = 0; s < showerCount; s++)
        {
            if (showers[s].Id != f.Shower) continue;
            if (--showers[s].Left > 0) return;
            var done = showers[s].OnCompleted;
            showers[s] = showers[--showerCount];
            showers[showerCount] = default;
            if (showerCount == 0)
            {
                foreach (var gem in landed) Release(gem);
                landed.Clear();
                if (canvas is not null) canvas.sortingOrder = originalSortOrder;
                moneyEarnedText?.gameObject.SetActive(false);
            }
            GameEvents.OnGemsCollectedAnimationCompleted.Invoke();
            if (done is not null)
            {
                try { done(); }
                catch (Exception e) { Log.Exception(e); }
            }
            return;
        }
    }

    private void RemoveFlight(ref int i)
    {
        flights[i] = flights[--flightCount];
        flights[flightCount] = default;
        i--;
    }

    private void Release(GameObject gem)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null) gem.transform.SetParent(pooler.GetPoolParent(ObjectPooler.PoolType.gemsUI), worldPositionStays: false);
        gem.SetActive(false);
    }

    /// <summary>The shower's spot shows after 0.1 s and grows to full size over the next 0.1 s.</summary>
    private void UpdatePlaceholder(float dt)
    {
        if (placeholderGrow >= 0.1f || spawnGemPlaceholder is null) return;
        placeholderGrow = MathF.Min(0.1f, placeholderGrow + dt);
        float s = MathF.Max(0f, placeholderGrow) / 0.1f;
        spawnGemPlaceholder.transform.localScale = new Vector3(s, s, 0f);
    }

    // ---- Keys ----

    public void ShowKeyFrame() => keysContainer?.SetActive(true);

    public void HideKeyFrame() => keysContainer?.SetActive(false);

    private void HideKeyFrame(int level) => HideKeyFrame();

    private void SetupKeyFrame()
    {
        int shown = Record.currentKeys + (keyCollected ? 1 : 0);
        for (int i = 0; i < keysActiveImages.Length; i++) keysActiveImages[i].SetActive(i < shown);
    }

    private void KeyCollectedAnimation(Vector3 keyPos)
    {
        if (keysContainerRect is not null && dailyMissionWord is not null) keysContainerRect.anchoredPosition = dailyMissionWord.anchoredPosition;
        ShowKeyFrame();
        int keys = Record.currentKeys;
        if (keys > 2 || keyCollected || flyingKey is null || keys >= keysActiveImages.Length)
        {
            // The frame is full, or this level's key is already in it: it only shows.
            keyFrameHideIn = 1.5f;
            return;
        }
        keyTargetSlot = keys;
        keyFlyStart = ScreenPointAbove(keyPos);
        keyFlyElapsed = 0f;
        flyingKey.gameObject.SetActive(true);
        flyingKey.position = keyFlyStart;
        flyingKey.transform.localScale = new Vector3(1.5f, 1.5f, 0f);
        keyFrameHideIn = -1f;
    }

    private void UpdateKeyFly(float dt)
    {
        if (keyFlyElapsed >= 0f && flyingKey is not null)
        {
            keyFlyElapsed += dt;
            var target = keysActiveImages[keyTargetSlot].GetComponent<UIRect>()?.position ?? keyFlyStart;
            float t = Math.Clamp(keyFlyElapsed / PickupFlySeconds, 0f, 1f);
            flyingKey.position = keyFlyStart + (target - keyFlyStart) * t;
            float s = 1.5f + (1f - 1.5f) * t;
            flyingKey.transform.localScale = new Vector3(s, s, 0f);
            if (keyFlyElapsed > PickupFlySeconds)
            {
                keyFlyElapsed = -1f;
                keyCollected = true;
                SetupKeyFrame();
                flyingKey.gameObject.SetActive(false);
                keyFrameHideIn = 1.5f;
            }
        }
        if (keyFrameHideIn < 0f) return;
        keyFrameHideIn -= dt;
        if (keyFrameHideIn >= 0f) return;
        HideKeyFrame();
        if (keysContainerRect is not null) keysContainerRect.anchoredPosition = keysContainerOriginalPos;
    }
}
