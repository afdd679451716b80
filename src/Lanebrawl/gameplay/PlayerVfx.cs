using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The feedback of the player's level changes: a level-up burst, a floating text of the levels gained
/// or lost beside the badge with a pulse of the badge, and a short slow motion when an enemy is beaten.
/// It also runs the booster's wind, the fever aura and the bursts of the start screen's upgrades.
/// </summary>
public sealed class PlayerVfx : Component
{
    [SerializeField] private ParticleSystem? levelUpParticle;
    [SerializeField] private LevelFrameController? textLevelController;
    [SerializeField] private ParticleSystem? windParticle;
    [SerializeField] private GameObject? feverModeParticleObject;

    /// <summary>Seconds between a level change and its effects and new looks.</summary>
    public float levelUpDelay = 0.25f;

    [SerializeField] internal bool killEnemySlowMoEnabled = true;
    [SerializeField] internal float killEnemySlowmoAmount = 0.2f;
    [SerializeField] internal float killEnemySlowmoDuration = 0.1f;

    private Coroutine? resetSlowMoCo;

    protected override void Awake()
    {
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, HandlePlayerIncreaseLevelVfx);
        GameEvents.OnBoosterPickup.Subscribe(this, PlayWindParticle);
        GameEvents.OnPlayerUpgradeFinalFight.Subscribe(this, ShowParticle);
        GameEvents.OnPlayerLevelUpgrade.Subscribe(this, HandlePlayerLevelUpgraded);
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverModeParticle);
        // Always active: the wind plays only when told.
        windParticle?.gameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        ReleaseSlowMo();
    }

    // The reset is a sequence of this object: when the object stops, so would the reset, and the slow
    // motion would outlive it.
    protected override void OnDisable() => ReleaseSlowMo();

    private void HandlePlayerIncreaseLevelVfx(int characterLevel, int opponentLevel, float newScale, bool isSetup, bool isRevive, bool isCollectable)
    {
        if (isSetup) return;
        if (isRevive)
        {
            StartCoroutine(ShowLevelUpParticle(isCollectable));
            return;
        }
        if (isCollectable)
        {
            if (opponentLevel > 0)
            {
                StartCoroutine(ShowLevelUpParticle(true));
                StartCoroutine(LevelAddedTextAnimation(opponentLevel, false));
            }
            else if (opponentLevel < 0)
            {
                StartCoroutine(LevelAddedTextAnimation(opponentLevel, false));
            }
            return;
        }
        StartCoroutine(ShowLevelUpParticle(false));
        StartCoroutine(LevelAddedTextAnimation(opponentLevel, true));
        StartCoroutine(SlowMo());
    }

    private IEnumerator ShowLevelUpParticle(bool isCollectable)
    {
        if (!isCollectable) yield return new WaitForSeconds(levelUpDelay);
        levelUpParticle?.Play();
    }

    private IEnumerator LevelAddedTextAnimation(int levelAmount, bool delay)
    {
        if (delay) yield return new WaitForSeconds(levelUpDelay);
        var pooler = ObjectPooler.Instance;
        if (pooler is null) yield break;
        bool gained = levelAmount >= 1;
        var textObject = pooler.GetPooledObject(gained ? ObjectPooler.PoolType.increasedLevelText : ObjectPooler.PoolType.decreasedLevelText);
        var text = textObject.GetComponentInChildren<TextMesh>(true);
        if (text is not null)
        {
            string amount = levelAmount.ToString(CultureInfo.InvariantCulture);
            text.text = gained ? "+" + amount : amount;
        }
        if (textLevelController is not null)
        {
            textObject.transform.SetParent(textLevelController.transform, worldPositionStays: false);
            textObject.transform.localScale = System.Numerics.Vector3.One;
            textObject.transform.position = textLevelController.FloatingTextPosition();
        }
        textObject.SetActive(true);
        textLevelController?.animator?.SetTrigger("pulse");
        yield return new WaitForSeconds(1f);
        textObject.SetActive(false);
    }

    private IEnumerator SlowMo()
    {
        if (!killEnemySlowMoEnabled) yield break;
        yield return new WaitForSeconds(levelUpDelay);
        // A request, not the scale itself: a longer slow motion or a pause still running keeps its hold.
        gameObject.world.Clock.TimeScale.Request(this, killEnemySlowmoAmount);
        StopCoroutine(resetSlowMoCo);
        resetSlowMoCo = StartCoroutine(ResetSlowMo());
    }

    private IEnumerator ResetSlowMo()
    {
        yield return new WaitForSecondsRealtime(killEnemySlowmoDuration);
        resetSlowMoCo = null;
        ReleaseSlowMo();
    }

    private void ReleaseSlowMo() => gameObject.world.Clock.TimeScale.Release(this);

    private void PlayWindParticle(float speed, float duration)
    {
        windParticle?.Play();
        CancelInvoke(nameof(StopWindParticle));
        Invoke(nameof(StopWindParticle), duration);
    }

    private void StopWindParticle() => windParticle?.Stop();

    private void ShowParticle() => levelUpParticle?.Play();

    private void HandlePlayerLevelUpgraded(string mechanicId)
    {
        levelUpParticle?.Play();
        int step = GameDesign.Instance?.GetPlayerUpgradeLevelStep() ?? 0;
        StartCoroutine(LevelAddedTextAnimation(step, false));
    }

    private void HandleFeverModeParticle(bool isInFeverMode) => feverModeParticleObject?.SetActive(isInFeverMode);
}
