using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The boss at the end of a level: shows one of its looks, sets its enemy up as the boss, starts the
/// fight when the fighter walks into its trigger, and launches its ragdoll after the final punch.
/// </summary>
public sealed partial class TargetBossManager : Component, IContentValidator
{
    private static readonly Singleton<TargetBossManager> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    /// <summary>The boss's level; the authored value, scaled by the start-level upgrades when the boss wakes.</summary>
    public int bossLevel = 10;
    [SerializeField] private float minForce = 0.8f;
    [SerializeField] private float maxForce = 1.6f;
    [SerializeField] private Transform? playerJumpPlaceHolder;
    [SerializeField] private Transform? bossesContainer;
    [SerializeField] private GameObject[] bossBackRopes = [];

    /// <summary>The shown look's pelvis, which the camera follows after the final punch.</summary>
    [NonSerialized] public Transform? spineTrans;
    /// <summary>The shown look's hit effect.</summary>
    [NonSerialized] public ParticleSystem? hitParticle;
    [NonSerialized] public FinalGameType gameType;
    [NonSerialized] public bool bossRewardedVideoCompleted;
    private GenericFSM? fsm;
    private EnemyController? enemy;

    public static TargetBossManager? instance => Slot.Instance;

    /// <summary>The boss's state machine.</summary>
    public GenericFSM? BossFsm => fsm;

    protected override void Awake()
    {
        // A second boss destroys its object, but still sets itself up like the first.
        Slot.Claim(this);
        _look = ChooseLook();
        ReadBossInfo();
        enemy = GetComponentInChildren<EnemyController>();
        enemy?.SetupEnemyAsBoss(this);
        fsm = GetComponentInChildren<GenericFSM>();
        FinalGameManager.rewardedVideoCompleted.Subscribe(this, ResetBossFinalAttack);
    }

    // A look with a body per level reports its pelvis once it has woken itself, after this manager.
    protected override void Start()
    {
        if (spineTrans is null) ReadBossInfo();
        if (fsm is not null && fsm.spine is null) fsm.spine = spineTrans?.gameObject.GetComponent<Rigidbody>();
    }

    private Transform? _look;

    private void ReadBossInfo()
    {
        var info = _look?.gameObject.GetComponentInChildren<IBossInfo>();
        if (info is null)
        {
            if (_look is not null) Log.Error($"TargetBossManager: the boss look {_look.name} has no BossColorsSetup or BossMeshSetup to name its pelvis and hit effect");
            return;
        }
        spineTrans = info.GetBossPelvis();
        hitParticle = info.GetBossHitParticle();
    }

    private Transform? ChooseLook()
    {
        if (bossesContainer is null || bossesContainer.childCount == 0) return null;
        // A boss with a body per level keeps its authored look.
        if (gameObject.GetComponentInChildren<BossMeshSetup>(includeInactive: true) is not null) return bossesContainer.GetChild(0);
        int count = bossesContainer.childCount;
        int index = (GameDesign.Instance?.GetCurrentBossIndex() ?? 0) % count;
        if (SaveLoadManager.HasInstance && SaveLoadManager.Instance.isGodMode)
        {
            int style = SaveLoadManager.Instance.GetPlayerData().bossStyleIndex;
            if (style > 0) index = (style - 1) % count;
        }
        bossesContainer.GetChild(0).gameObject.SetActive(false);
        var chosen = bossesContainer.GetChild(index);
        chosen.gameObject.SetActive(true);
        return chosen;
    }

    // Only the fighter starts the fight: a ragdoll knocked this far down the path must not.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<PlayerController>() is null) return;
        var trigger = GetComponent<Collider>();
        if (trigger is not null) trigger.enabled = false;
        gameType = ChooseGameType();
        GameEvents.OnPlayerBossFight.Invoke(gameType);
        enemy?.DisableLevelText();
    }

    /// <summary>The tap duel on every bonus level, the automatic punch on every other one, VIP levels included.</summary>
    public static FinalGameType ChooseGameType()
    {
        var manager = SaveLoadManager.Instance;
        int iterator = GameDesign.Instance?.GetBossFightIterator() ?? 5;
        bool bonus = (manager.GetPlayerData().currentLevel + 1) % iterator == 0;
        return !manager.isVipLevel && bonus ? FinalGameType.NormalBossFightInput : FinalGameType.WallsNoInput;
    }

    /// <summary>A tap's blow: the boss reels, and its hit effect follows <paramref name="temp"/> seconds later.</summary>
    public void ReceiveHit(float temp)
    {
        fsm?.FinalFightStun();
        StartCoroutine(ShowHit(temp));
    }

    private System.Collections.IEnumerator ShowHit(float temp)
    {
        yield return new WaitForSeconds(temp);
        hitParticle?.Play();
    }

    /// <summary>
    /// The result of the final punch: the launch strength in the tap duel (three quarters from the
    /// fighter's level, a quarter from the time left), the index of the wall reached otherwise.
    /// </summary>
    public float ComputeMultiplierToReach(float normalizedPerformace, float normalizedTimerPerformance)
    {
        if (gameType == FinalGameType.NormalBossFightInput)
        {
            float a = StaticMath.RemapClamped(normalizedPerformace, 0f, 1f, 0f, 0.75f);
            float b = StaticMath.RemapClamped(normalizedTimerPerformance, 0f, 0.75f, 0f, 0.25f);
            return StaticMath.RemapClamped(a + b, 0f, 1f, minForce, maxForce);
        }
        foreach (var rope in bossBackRopes) rope?.SetActive(false);
        return WallIndex(normalizedPerformace);
    }

    /// <summary>The wall a punch of this performance reaches: halves go to the even wall.</summary>
    public static float WallIndex(float normalizedPerformance)
    {
        int n = SaveLoadManager.Instance.GetPlayerData().playerBossFightLevel + (GameDesign.Instance?.GetMinMultiplierToReach() ?? 0);
        float product = Math.Clamp(normalizedPerformance, 0f, 1f) * n;
        return MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>Launches the boss: by impulse after a tap duel, down the wall row after the automatic punch.</summary>
    public void DieJumping(float multiplierToReach)
    {
        if (fsm is null) return;
        if (gameType == FinalGameType.NormalBossFightInput)
        {
            fsm.DieWithForce(multiplierToReach);
            return;
        }
        var track = FinalMultipliersManager.instance;
        if (track?.wallsContainer is null)
        {
            Log.Error("TargetBossManager: the level has no FinalMultipliersManager with a walls container; the boss cannot fly");
            return;
        }
        fsm.DieWithSpeed(track.wallsContainer, (int)multiplierToReach, track.lastChestToHit);
    }

    public int GetCharacterLevel() => bossLevel;

    public void BossFinalAttack() => fsm?.FinalFightAttack();

    public void ResumeBossFinalAttack() => fsm?.ResumeAnimator();

    public void PauseAnimator() => fsm?.PauseAnimator();

    public void FreezeBoss() => fsm?.FreezeBody();

    public Transform GetPlayerAttackPlaceHolder() => playerJumpPlaceHolder ?? transform;

    private void ResetBossFinalAttack(RewardType rewardType)
    {
        if (rewardType != RewardType.reviveBossFight) return;
        bossRewardedVideoCompleted = true;
        fsm?.ResetBossFightLayer();
        fsm?.ResumeAnimator();
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (playerJumpPlaceHolder is null) errors.Add(nameof(playerJumpPlaceHolder), "is missing: the fighter needs its place before the boss");
        if (bossesContainer is null)
        {
            errors.Add(nameof(bossesContainer), "is missing: the boss needs at least one look");
            return;
        }
        if (bossesContainer.childCount == 0) errors.Add(nameof(bossesContainer), $"'{bossesContainer.name}' holds no boss look");
        for (int i = 0; i < bossesContainer.childCount; i++)
        {
            var look = bossesContainer.GetChild(i);
            if (look.gameObject.GetComponentInChildren<Rigidbody>(includeInactive: true) is null)
                errors.Add(nameof(bossesContainer), $"the look '{look.name}' has no body for its pelvis");
        }
    }
}
