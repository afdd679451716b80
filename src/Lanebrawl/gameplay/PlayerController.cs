/*
 * Keeps the fighter's level and turns game events into changes of it. Awake sets the base level
 * from the upgrade tier and subscribes; Start announces that level or, on a revive, restores the
 * checkpoint's. Fights, pickups and extra start levels pass through IncreaseLevel, which updates
 * scale and text before raising OnPlayerIncreaseLevel, so listeners see the finished state. Die
 * raises OnPlayerDefeated, on which the movement controller stops the run, while a fall leaves
 * that event to the movement controller's coroutine. Fever mode is a flag driven by OnFeverMode,
 * and a timer raises the event again to end it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The player's fighter: owns its level and turns fights, pickups, losses and revives into level
/// changes, keeps the level's knock-out score, runs the fever-mode timer and starts death and falls.
/// </summary>
public sealed class PlayerController : CharacterControllerBase
{
    [SerializeField] private int playerStartExtraLevels;
    private PlayerMovementController? playerMovement;
    [NonSerialized] public Transform? pelvis;
    [NonSerialized] public CharacterPunch playerPunch;
    [NonSerialized] public bool isFeverMode;
    [NonSerialized] public int knockedEnemiesCounter;

    private static readonly Singleton<PlayerController> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    /// <summary>The scene's player controller; none when it is destroyed.</summary>
    public static PlayerController? instance
    {
        get => Slot.Instance;
        internal set
        {
            Slot.Assign(value);
            AnswerKnockOuts();
        }
    }

    // The record counts the knock-outs of this world's player when a level is won.
    private static void AnswerKnockOuts() => GameEvents.KnockedEnemies = static () => instance?.knockedEnemiesCounter ?? 0;

    // The fighter's own start levels follow the tier in force now, an upgrade bought on this visit included;
    // enemies, pickups and the looks keep the tier the level was laid out with.
    private static int U => GameDesign.Instance?.GetPlayerUpgradedLevel() ?? 0;

    protected override void Awake()
    {
        Slot.Claim(this);
        AnswerKnockOuts();
        // Tier 0 gives level 1 and tier 4 gives level 5.
        characterLevel = FighterLevel.Add(U, 1);
        base.Awake();
        playerMovement = GetComponent<PlayerMovementController>();
        // The score starts from the guaranteed amount, not from zero, so it is not a plain count
        // of knock-outs.
        knockedEnemiesCounter = GameDesign.Instance?.GetLeaderboardAsset().playerGuaranteedScore ?? 0;
        GameEvents.OnCollectablePickup.Subscribe(this, HandlePickup);
        GameEvents.OnPlayerBossFight.Subscribe(this, SetupBossFight);
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
        GameEvents.OnPlayerLevelUpgrade.Subscribe(this, HandlePlayerLevelUpgraded);
    }

    protected override void Start()
    {
        // The flag stays set until the movement controller clears it at the first press, so it can
        // still be read here.
        if (SaveLoadManager.Instance.isRevive)
        {
            Revive();
            return;
        }
        float scale = characterContainer?.localScale.X ?? 1f;
        GameEvents.OnPlayerIncreaseLevel.Invoke(characterLevel, 0, scale, true, false, false);
        // With 2 extra levels at tier 3 this adds 2 x 4 = 8 to the base level of 4, giving 12. A
        // revive returns above, because the checkpoint's level replaces this sum.
        if (playerStartExtraLevels > 0) IncreaseLevel(FighterLevel.Times(playerStartExtraLevels, U + 1), false, false, "", true);
    }

    /// <summary>
    /// An equal level wins: 5 against 5 makes 10. The isFeverMode parameter hides the field, so the
    /// caller's value decides; with it set, level 3 beats level 10 and becomes 13. An opponent of
    /// level 0 changes nothing and scores nothing.
    /// </summary>
    public override void HandleAttack(int opponentLevel, bool isFeverMode, string mechanicId)
    {
        if (opponentLevel == 0) return;
        if (characterLevel < opponentLevel && !isFeverMode)
        {
            Die(true, mechanicId);
            return;
        }
        IncreaseLevel(opponentLevel, false, false, mechanicId, false);
        HapticFeedback.Impact(ImpactFeedback.Medium);
        knockedEnemiesCounter++;
    }

    public void Die(bool reviveEnabled, string mechanicId)
    {
        // Raised before the state is set: the movement controller answers through StopMoving,
        // which sets idle, and die has to come after that to remain.
        GameEvents.OnPlayerDefeated.Invoke(reviveEnabled, mechanicId);
        DisableLevelText();
        fsm?.SetState(CharacterState.die);
    }

    public void FallDown(string mechanicId)
    {
        DisableLevelText();
        fsm?.SetState(CharacterState.fall);
        // The defeat is not announced here; the coroutine raises OnPlayerDefeated once the
        // two-second fall has ended.
        if (playerMovement is not null) StartCoroutine(playerMovement.FallDownCo(mechanicId));
    }

    public void SetupBossFight(FinalGameType gameType)
    {
        DisableLevelText();
        playerMovement?.StopMoving();
        playerMovement?.ResetSplineOffset();
    }

    /// <summary>
    /// Centres the fighter and halts the follower without setting the idle state, which the boss
    /// fight gets from StopMoving.
    /// </summary>
    public void SetupWallFight() => playerMovement?.ResetSplineOffset();

    public float GetMaxScale() => scaleMinMax.Y;

    public override void MakeAttackAnimation()
    {
        base.MakeAttackAnimation();
        // Copied after the base call has run; without a state machine the previous punch is kept.
        if (fsm is not null) playerPunch = fsm.punch;
    }

    public void AttackTheBoss() => fsm?.FinalFightAttack();

    public void FinalPunch() => fsm?.FinalPunch();

    private void Revive()
    {
        var checkpoint = CheckPointManager.instance;
        if (checkpoint is null)
        {
            // Without a checkpoint the run starts as a fresh one would.
            Log.Error("PlayerController: revive asked for, but the level has no CheckPointManager");
            GameEvents.OnPlayerIncreaseLevel.Invoke(characterLevel, 0, characterContainer?.localScale.X ?? 1f, true, false, false);
            return;
        }
        int r = checkpoint.GetReviveLevel();
        // The level is restored as a difference, so going from level 4 to a checkpoint's 12
        // reports a delta of 8, marked as a revive.
        IncreaseLevel(r - characterLevel, true, false, "", false);
        playerMovement?.SetPlayerPosition(checkpoint.GetCheckpointPosition());
    }

    private void HandlePickup(int pickupValue, string mechanicId)
    {
        // Gloves that take levels away earn no score.
        if (pickupValue > 0)
        {
            if (mechanicId == "gloves") knockedEnemiesCounter += 1;
            else if (mechanicId == "goldGloves") knockedEnemiesCounter += 5;
        }
        IncreaseLevel(pickupValue, false, true, mechanicId, false);
    }

    private void HandlePlayerLevelUpgraded(string mechanicId)
    {
        // Replaces the level instead of adding to it, so the extra start levels have to be added
        // again below.
        characterLevel = FighterLevel.Add(U, 1);
        if (playerStartExtraLevels > 0) IncreaseLevel(FighterLevel.Times(playerStartExtraLevels, U + 1), false, false, mechanicId, true);
        // IncreaseLevel refreshes the text too, but it does not run when there are no extra start
        // levels.
        UpdateLevelText();
    }

    private void IncreaseLevel(int delta, bool isRevive, bool isCollectable, string mechanicId, bool isFirstSetup)
    {
        // Fever mode blocks losses only; gains still count.
        if (delta < 0 && isFeverMode) return;
        int level = FighterLevel.Add(characterLevel, delta);
        if (level <= 0)
        {
            characterLevel = 0;
            // Does not return: the level event still follows the defeat, with level 0 and the full
            // delta. Level 5 with a delta of -8 reports 0 and -8.
            Die(true, mechanicId);
        }
        else
        {
            characterLevel = level;
        }
        float s = UpdateCharacterScale();
        UpdateLevelText();
        GameEvents.OnPlayerIncreaseLevel.Invoke(characterLevel, delta, s, isFirstSetup, isRevive, isCollectable);
    }

    private void HandleFeverMode(bool feverModeEnabled)
    {
        isFeverMode = feverModeEnabled;
        if (!feverModeEnabled) return;
        // A second fever pickup restarts the full duration instead of ending at the first one's
        // time.
        CancelInvoke(nameof(DisableFeverMode));
        Invoke(nameof(DisableFeverMode), GameDesign.Instance?.GetFeverModeDuration() ?? 5f);
    }

    /// <summary>
    /// Goes through the event, not just the flag, so that the movement controller drops its fever
    /// speed as well.
    /// </summary>
    private void DisableFeverMode() => GameEvents.OnFeverMode.Invoke(false);
}
