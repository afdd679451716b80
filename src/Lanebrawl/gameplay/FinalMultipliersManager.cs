using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The track behind the boss: built unseen when the fight starts (coloured multiplier blocks for the
/// tap duel, a row of numbered walls with chests otherwise), shown when the boss is beaten, and the
/// level completed once the launched boss has come to rest. Keeps the last multiplier the boss reached.
/// </summary>
public sealed class FinalMultipliersManager : Component, IContentValidator
{
    private static readonly Singleton<FinalMultipliersManager> Slot = new(DuplicateRule.KeepFirst);

    [SerializeField] private int numberOfMultipliers = 10;
    [SerializeField] private float multiplierColorShade = 12f;
    public float multiplierInactiveLength = 3f;
    [SerializeField] private Transform? blocksContainer;
    public Transform? wallsContainer;
    [SerializeField] private Prefab? multiplierTemplate;
    [SerializeField] private Prefab? chestTemplate;

    /// <summary>Real seconds the level waits for the boss to come to rest before it completes anyway.</summary>
    [SerializeField] private float restWaitLimit = 12f;

    [NonSerialized] public float multiplierLenght;
    [NonSerialized] public int lastMultiplierTriggeredValue;
    [NonSerialized] public FinalGameType gameType;
    [NonSerialized] public Transform? lastChestToHit;
    private bool isFirstMultiplierTriggered = true;
    private TargetBossManager? targetBossManager;

    public static FinalMultipliersManager? instance => Slot.Instance;

    protected override void Awake()
    {
        if (!Slot.Claim(this)) Log.Error($"FinalMultipliersManager: a second one on {gameObject.name} removes itself");
    }

    protected override void Start()
    {
        if (!Slot.Holds(this)) return;
        multiplierLenght = ReadBlockLength();
        GameEvents.OnPlayerBossFight.Subscribe(this, InitComponent);
        GameEvents.OnBossDefeated.Subscribe(this, ShowMultipliers);
    }

    // The length of one block is its template's body length; a copy is made only to read it.
    private float ReadBlockLength()
    {
        if (multiplierTemplate is null) return 1f;
        var probe = multiplierTemplate.Instantiate(transform);
        probe.SetActive(false);
        float length = probe.GetComponent<FinalMultiplierTrigger>()?.MeshLength ?? 1f;
        Destroy(probe);
        return length;
    }

    private static int ReachableWalls()
    {
        var design = GameDesign.Instance;
        return SaveLoadManager.Instance.GetPlayerData().playerBossFightLevel + (design?.GetMinMultiplierToReach() ?? 0);
    }

    public void InitComponent(FinalGameType type)
    {
        gameType = type;
        if (type == FinalGameType.NormalBossFightInput) SetupMultipliers();
        else SetupWalls();
    }

    private void SetupMultipliers()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || blocksContainer is null) return;
        for (int i = 0; i < numberOfMultipliers; i++)
        {
            var block = TakeBlock(pooler, blocksContainer);
            float hue = i / multiplierColorShade;
            block.Setup(i + 1, i + 1 == numberOfMultipliers, multiplierLenght, Color.FromHsv(hue - MathF.Floor(hue), 1f, 1f));
        }
    }

    private void SetupWalls()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is null || blocksContainer is null || wallsContainer is null) return;
        int n = ReachableWalls();
        float length = multiplierInactiveLength;
        var pathMaterials = PathMaterials();
        TakeBlock(pooler, blocksContainer).SetupAsInactive(-1.5f, multiplierLenght, pathMaterials);
        for (int position = 0; position <= n + 9; position++)
        {
            TakeBlock(pooler, blocksContainer).SetupAsInactive(position, length, pathMaterials);
            var wall = pooler.GetPooledObject(ObjectPooler.PoolType.finalWall);
            wall.transform.SetParent(wallsContainer, worldPositionStays: false);
            wall.SetActive(true);
            wall.transform.localPosition = new Vector3(0f, 0f, 0.5f * length + length * position - 5f);
            wall.transform.localRotation = Quaternion.Identity;
            wall.GetComponent<TargetWall>()?.Setup(position, this, isLimitWall: position >= n + 1);
        }
    }

    private static FinalMultiplierTrigger TakeBlock(ObjectPooler pooler, Transform parent)
    {
        var go = pooler.GetPooledObject(ObjectPooler.PoolType.multipliers);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.SetActive(true);
        return go.GetComponent<FinalMultiplierTrigger>()
            ?? throw new InvalidOperationException("ObjectPooler: the multipliers pool holds objects without a FinalMultiplierTrigger");
    }

    // The wall row's floor takes the path's look: its surface and its edges.
    private static Material[] PathMaterials()
    {
        var mesh = FindObjectOfType<SplinePath>()?.GetComponent<SplineMesh>();
        var materials = mesh?.materials ?? [];
        return materials.Length >= 2 ? materials : [materials.Length > 0 ? materials[0] : MeshRenderer.DefaultMaterial, MeshRenderer.DefaultMaterial];
    }

    public void ShowMultipliers(FinalGameType type, float multiplierToReach)
    {
        blocksContainer?.gameObject.SetActive(true);
        wallsContainer?.gameObject.SetActive(true);
        StartCoroutine(CheckForLevelEnded());
        SpawnChest(multiplierToReach);
    }

    private void SpawnChest(float multiplierToReach)
    {
        if (chestTemplate is null || blocksContainer is null) return;
        if (gameType == FinalGameType.NormalBossFightInput)
        {
            var chest = chestTemplate.Instantiate(blocksContainer);
            chest.GetComponent<FinalChestController>()?.SetupChest(gameType, false, true);
            chest.transform.localPosition = new Vector3(0f, 0.5f, multiplierLenght * (numberOfMultipliers - 1));
            return;
        }
        int min = GameDesign.Instance?.GetMinMultiplierToReach() ?? 0;
        int n = ReachableWalls();
        int reach = (int)multiplierToReach;
        int opened = SaveLoadManager.Instance.GetPlayerData().chestOpenedCounter;
        float length = multiplierInactiveLength;
        int candidate = 0;
        foreach (int k in ChestSlots(min, n))
        {
            // Every chest opened on an earlier level takes away the first slot still standing.
            if (candidate++ < opened) continue;
            var chest = chestTemplate.Instantiate(blocksContainer);
            if (k == reach) lastChestToHit = chest.transform;
            chest.GetComponent<FinalChestController>()?.SetupChest(gameType, k == reach, k == n);
            chest.transform.localPosition = new Vector3(0f, 0.5f, 0.5f * length + length * k);
            if (wallsContainer is not null && k < wallsContainer.childCount) wallsContainer.GetChild(k).gameObject.SetActive(false);
        }
    }

    /// <summary>The wall slots that can hold a chest: the first past the minimum, then every third.</summary>
    public static IEnumerable<int> ChestSlots(int minMultiplierToReach, int n)
    {
        for (int k = minMultiplierToReach + 1; k <= n + 4; k++)
            if (k == minMultiplierToReach + 1 || (k - minMultiplierToReach) % 3 == 0) yield return k;
    }

    public void UpdateLastMultiplierValue(int value)
    {
        lastMultiplierTriggeredValue = value;
        if (!isFirstMultiplierTriggered) return;
        isFirstMultiplierTriggered = false;
        targetBossManager ??= GetComponentInParent<TargetBossManager>();
        // Over the blocks the boss slows down, so it comes to rest on the track.
        if (gameType == FinalGameType.NormalBossFightInput) targetBossManager?.BossFsm?.IncreaseBossDrag();
    }

    private IEnumerator CheckForLevelEnded()
    {
        targetBossManager ??= GetComponentInParent<TargetBossManager>();
        var body = targetBossManager?.BossFsm?.spine;
        yield return new WaitForSeconds(0.5f);
        // A boss that never settles (stuck on a wall, sliding for ever) must not hang the level.
        float giveUpAt = Time.unscaledTime + restWaitLimit;
        while (body is not null && body.velocity.Length() >= 1f && Time.unscaledTime < giveUpAt) yield return null;
        SoundManager.Instance?.PlaySound(SoundType.Fireworks);
        SoundManager.Instance?.PlaySound(SoundType.EndLevelParallelSound);
        GameEvents.InvokeLevelCompletedEvent();
        yield return new WaitForSeconds(1.5f);
        // From level 2 on an interstitial may play first; the screen then opens when it closes.
        if (SaveLoadManager.Instance.GetPlayerData().currentLevel > 1
            && MaxSdkManager.Instance?.interstitialManager is { } inters
            && inters.TryToShowInterstitial(ShowLevelCompletedUI)) yield break;
        ShowLevelCompletedUI();
    }

    private void ShowLevelCompletedUI() => GameEvents.InvokeCanShowLevelCompletedUIEvent();

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(numberOfMultipliers), numberOfMultipliers);
        // The blocks' hue is divided by it.
        errors.Positive(nameof(multiplierColorShade), multiplierColorShade);
        errors.Positive(nameof(multiplierInactiveLength), multiplierInactiveLength);
        errors.Positive(nameof(restWaitLimit), restWaitLimit);
        if (blocksContainer is null) errors.Add(nameof(blocksContainer), "is missing");
        if (wallsContainer is null) errors.Add(nameof(wallsContainer), "is missing");
        if (multiplierTemplate is null) errors.Add(nameof(multiplierTemplate), "is missing");
        if (chestTemplate is null) errors.Add(nameof(chestTemplate), "is missing");
    }
}
