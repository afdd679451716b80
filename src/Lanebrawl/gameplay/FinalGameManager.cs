using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Runs the fight at the end of a level once the fighter has reached the boss: moves the fighter into
/// its place, then either the tap duel against a timer (bonus levels) or one automatic punch, the boss
/// beating a fighter of lower level, the final punch in slow motion, and the revive of a lost duel.
/// </summary>
public sealed class FinalGameManager : Component, IContentValidator
{
    private static readonly Singleton<FinalGameManager> Slot = new(DuplicateRule.KeepFirst);

    /// <summary>Whether a rewarded video is ready to revive a lost duel: the ads root's answer (tests may stand in).</summary>
    private static readonly WorldLocal<Func<bool>> IsRewardedVideoReadyLocal = new(() => VideoReadyFromAds);
    internal static Func<bool> isRewardedVideoReady { get => IsRewardedVideoReadyLocal.Value; set => IsRewardedVideoReadyLocal.Value = value; }

    internal static bool VideoReadyFromAds() => MaxSdkManager.Instance?.rv_manager?.IsRVReady() ?? false;

    /// <summary>The rewarded-video outcomes the boss fight listens to: the rewarded-video manager's own events.</summary>
    private static readonly WorldLocal<GameEvent<RewardType>> RewardedVideoCompletedLocal = new(() => RV_Manager.OnRewardedVideoCompleted);
    internal static GameEvent<RewardType> rewardedVideoCompleted { get => RewardedVideoCompletedLocal.Value; set => RewardedVideoCompletedLocal.Value = value; }
    private static readonly WorldLocal<GameEvent<RewardType>> RewardedVideoFailedLocal = new(() => RV_Manager.OnRewardedVideoFailed);
    internal static GameEvent<RewardType> rewardedVideoFailed { get => RewardedVideoFailedLocal.Value; set => RewardedVideoFailedLocal.Value = value; }

    [NonSerialized] public FinalGameType gameType;
    [SerializeField] private float lastMovementAnimation = 0.5f;
    [SerializeField] private float attackSpeed = 1.5f;
    [SerializeField] private float timerLength = 6f;
    private float bossFightElapsedTime;
    [SerializeField] private float finalPunchSlowMotionDuration = 0.6f;
    [SerializeField] private float finalPunchSlowMotionAmount = 0.3f;
    private PlayerController? playerController;
    private TargetBossManager? bossManager;
    private Hud? hudController;
    private int playerLevel;
    private int bossLevel;
    private int playerLevelMax;
    private int playerAttack;
    [NonSerialized] public int initialBossHp;
    [NonSerialized] public int currentBossHp;
    private bool playerCanAttack;
    private bool firstTap;

    public static FinalGameManager? instance => Slot.Instance;

    internal bool PlayerCanAttack => playerCanAttack;
    internal int PlayerAttackValue => playerAttack;
    internal float BossFightElapsedTime => bossFightElapsedTime;
    internal float TimerLength => timerLength;

    protected override void Awake()
    {
        if (!Slot.Claim(this))
        {
            Log.Error($"FinalGameManager: a second one on {gameObject.name} removes itself");
            return;
        }
        GameEvents.OnPlayerBossFight.Subscribe(this, InitFinalGame);
    }

    private void InitFinalGame(FinalGameType type)
    {
        playerCanAttack = false;
        gameType = type;
        if (LevelSetup.instance is { } setup) playerLevelMax = setup.playerLevelMax;
        else Log.Error("Aggiungere lo script LevelSetup al livello e settare il Livello massimo di che il Player può raggiungere nello stage");
        bossManager = TargetBossManager.instance;
        hudController = Hud.instance;
        playerController = PlayerController.instance;
        if (playerController is null || bossManager is null)
        {
            Log.Error("FinalGameManager: the fight needs the player's fighter and the boss");
            return;
        }
        playerLevel = playerController.characterLevel;
        bossLevel = bossManager.bossLevel;
        playerLevelMax = UsableLevelCap(playerLevelMax, playerLevel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PlayerLevel: {0} -- Boss Level:{1}", playerLevel, bossLevel));
        SyncAnimator.SetAnimatorFixedSpeed(attackSpeed);
        StartCoroutine(MovePlayerInPosition());
        initialBossHp = currentBossHp = GameDesign.Instance?.GetBossHp() ?? 100;
        hudController?.UpdateFightBar(1f, currentBossHp);
    }

    /// <summary>
    /// The fight divides by the cap: a level without one (or with 0 or less) measures the fighter
    /// against its own level instead, as at the top of the level's range.
    /// </summary>
    internal static int UsableLevelCap(int cap, int playerLevel)
    {
        if (cap > 0) return cap;
        int fallback = Math.Max(1, playerLevel);
        Log.Error($"FinalGameManager: the level's player level cap (LevelSetup.playerLevelMax) is {cap}; the fight takes the fighter's level {fallback} as the cap");
        return fallback;
    }

    private IEnumerator MovePlayerInPosition()
    {
        var fighter = playerController!.transform;
        var place = bossManager!.GetPlayerAttackPlaceHolder();
        var startPos = fighter.position;
        var startRot = fighter.rotation;
        float t = 0f;
        while (t <= lastMovementAnimation)
        {
            float w = lastMovementAnimation > 0f ? Math.Clamp(t / lastMovementAnimation, 0f, 1f) : 1f;
            fighter.position = Vector3.Lerp(startPos, place.position, w);
            fighter.rotation = Quaternion.Slerp(startRot, place.rotation, w);
            yield return null;
            t += Time.deltaTime;
        }
        fighter.SetPositionAndRotation(place.position, place.rotation);
        HandleFinalFight();
    }

    private void HandleFinalFight()
    {
        // Equal levels: the fighter wins.
        if (playerLevel < bossLevel)
        {
            StartCoroutine(BossBeatPlayerAnimation());
            return;
        }
        if (gameType == FinalGameType.NormalBossFightInput)
        {
            float p = StaticMath.RemapClamped(playerLevel, bossLevel, playerLevelMax, 0f, 1f);
            playerAttack = GameDesign.Instance?.GetPlayerAttackByPerformance(p) ?? 1;
            playerCanAttack = true;
            hudController?.EnableBossFight(playerAttack);
            return;
        }
        playerCanAttack = false;
        MakeFinalActions(true);
    }

    protected override void Update()
    {
        if (!playerCanAttack || !World.Current.Input.GetMouseButtonDown(0)) return;
        if (!firstTap)
        {
            firstTap = true;
            StartCoroutine(StartTimer());
        }
        PlayerAttack();
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    private void PlayerAttack()
    {
        currentBossHp = Math.Max(0, currentBossHp - playerAttack);
        hudController?.ShowPlayerAttackText();
        HapticFeedback.Impact(ImpactFeedback.Medium);
        if (currentBossHp <= 0)
        {
            hudController?.UpdateFightBar(0f, 0);
            MakeFinalActions(true);
            return;
        }
        hudController?.UpdateFightBar((float)currentBossHp / initialBossHp, currentBossHp);
        playerController?.AttackTheBoss();
        bossManager?.ReceiveHit(0.5f / SyncAnimator.GetSpeed());
    }

    private IEnumerator StartTimer()
    {
        bossFightElapsedTime = 0f;
        if (timerLength <= 0f)
        {
            hudController?.UpdateTimer(0f);
            MakeFinalActions(false);
            yield break;
        }
        while (bossFightElapsedTime < timerLength)
        {
            hudController?.UpdateTimer(1f - bossFightElapsedTime / timerLength);
            yield return null;
            bossFightElapsedTime += Time.deltaTime;
        }
        hudController?.UpdateTimer(0f);
        MakeFinalActions(false);
    }

    private void MakeFinalActions(bool hasPlayerBeatenBoss)
    {
        playerCanAttack = false;
        // The timer stops with the rest, so the elapsed time stays where the last blow left it.
        StopAllCoroutines();
        if (hasPlayerBeatenBoss)
        {
            StartFinalPunchSlowMotion();
            return;
        }
        bossManager?.BossFinalAttack();
        StartCoroutine(isRewardedVideoReady() ? WaitForPlayerRevive() : BossBeatPlayerAnimation());
    }

    private void StartFinalPunchSlowMotion()
    {
        playerController?.FinalPunch();
        Time.timeScale = finalPunchSlowMotionAmount;
        float m = bossManager!.ComputeMultiplierToReach((float)playerLevel / playerLevelMax, (timerLength - bossFightElapsedTime) / timerLength);
        // The track places its chests here, before the launch below reads the chest to reach.
        GameEvents.OnBossDefeated.Invoke(gameType, m);
        StartCoroutine(BossJumpAndDie(m));
        StartCoroutine(EndFinalPunchSlowMotion());
    }

    private IEnumerator BossJumpAndDie(float multiplierToReach)
    {
        yield return new WaitForSeconds(0.3f / SyncAnimator.GetSpeed());
        bossManager?.DieJumping(multiplierToReach);
    }

    // Real time: the slow motion must not stretch its own end.
    private IEnumerator EndFinalPunchSlowMotion()
    {
        yield return new WaitForSecondsRealtime(finalPunchSlowMotionDuration);
        Time.timeScale = 1f;
    }

    private IEnumerator BossBeatPlayerAnimation()
    {
        bossManager?.BossFinalAttack();
        yield return new WaitForSeconds(1f / (2f * SyncAnimator.GetSpeed()));
        playerController?.Die(true, "bossFight");
    }

    private IEnumerator WaitForPlayerRevive()
    {
        // The boss freezes just before its blow lands, while the game-over screen offers the video.
        yield return new WaitForSeconds(1f / (2f * SyncAnimator.GetSpeed()) - 0.13f);
        bossManager?.PauseAnimator();
        yield return new WaitForSeconds(0.5f);
        GameEvents.InvokeLevelFailedEvent(true, true, "bossFight");
    }

    /// <summary>Called by the game-over screen just before it shows the boss-fight revive video.</summary>
    public void SubscribeToResumeBossFightRvEvents()
    {
        // A second request before the answer keeps one pair: one answer, one way out of the duel.
        UnsubscribeRevive();
        _reviveCompleted = rewardedVideoCompleted.Subscribe(this, ContinueBossFight);
        _reviveFailed = rewardedVideoFailed.Subscribe(this, ResumeBossFight);
    }

    private Subscription? _reviveCompleted, _reviveFailed;

    private void UnsubscribeRevive()
    {
        _reviveCompleted?.End();
        _reviveFailed?.End();
    }

    private void ContinueBossFight(RewardType rewardType)
    {
        if (rewardType != RewardType.reviveBossFight) return;
        UnsubscribeRevive();
        StartCoroutine(ContinueBossFightCo());
    }

    private IEnumerator ContinueBossFightCo()
    {
        yield return new WaitForSeconds(0.2f);
        // The boss keeps its health; the next tap starts a full timer.
        playerCanAttack = true;
        firstTap = false;
        hudController?.EnableBossFight(playerAttack);
        GameEvents.levelEnded = false;
    }

    /// <summary>The duel is lost for good: the video failed, or the player declined it.</summary>
    public void ResumeBossFight(RewardType rewardType)
    {
        if (rewardType != RewardType.reviveBossFight) return;
        UnsubscribeRevive();
        GameEvents.levelEnded = false;
        StartCoroutine(ResumeBossFightCo());
    }

    private IEnumerator ResumeBossFightCo()
    {
        yield return new WaitForSeconds(0.2f);
        bossManager?.ResumeBossFinalAttack();
        yield return new WaitForSeconds(0.1f);
        playerController?.Die(false, "bossFightResume");
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(timerLength), timerLength);
        // The fight's waits divide by the attack speed.
        errors.Positive(nameof(attackSpeed), attackSpeed);
        errors.AtLeast(nameof(lastMovementAnimation), lastMovementAnimation, 0f);
        errors.AtLeast(nameof(finalPunchSlowMotionDuration), finalPunchSlowMotionDuration, 0f);
        errors.AtLeast(nameof(finalPunchSlowMotionAmount), finalPunchSlowMotionAmount, 0f);
    }
}
