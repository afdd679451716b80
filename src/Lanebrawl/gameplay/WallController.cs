using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A breakable wall: the fighter's fist smashes it into flying fragments with a short slow motion. The
/// same body makes up each wall of the boss's wall row, which the launched boss breaks by flying into it.
/// </summary>
public partial class WallController : Component, IHurtboxResponder
{
    /// <summary>The physics step at time scale 1.</summary>
    public const float BaseFixedDeltaTime = 0.02f;

    [NonSerialized] public List<Rigidbody> rbs = new();
    public float eRadius = 4f;
    public float ePower = 10f;
    public float eUpwardModifier = 1f;
    public float eForwardForce = 4f;
    public float hideFragDelay = 1f;
    public float hideFragDuration = 0.5f;
    [NonSerialized] public TargetWall? targetWall;

    protected override void Awake()
    {
        GatherFragments();
        targetWall = GetComponentInParent<TargetWall>();
    }

    private void GatherFragments()
    {
        rbs.Clear();
        rbs.AddRange(GetComponentsInChildren<Rigidbody>(includeInactive: true));
    }

    public virtual void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        if (!hitTransform.gameObject.CompareTag("Weapon")) return;
        targetWall?.Disabletext();
        GetHitted(hitTransform);
        EnableSlowmo();
        StartCoroutine(DisableSlowmoCo(GameDesign.Instance?.GetGameplayWallSlowmoDuration() ?? 0f));
    }

    protected void GetHitted(Transform hitTransform)
    {
        CollectableController.SwitchOffOwnCollider(gameObject);
        BreakWall(hitTransform.position + Vector3.UnitY * 0.5f);
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.breakWall);
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    private static void EnableSlowmo()
    {
        float scale = GameDesign.Instance?.GetGameplayWallSlowmoValue() ?? 1f;
        Time.timeScale = scale;
        Time.fixedDeltaTime = scale * BaseFixedDeltaTime;
    }

    /// <summary>Holds the slow motion for real seconds, then ramps back to normal on real time, so it is not slowed by itself.</summary>
    private static IEnumerator DisableSlowmoCo(float duration)
    {
        yield return new WaitForSecondsRealtime(duration);
        float smooth = GameDesign.Instance?.GetLastWallSlowmoDeactivationSmoothTime() ?? 0f;
        float s0 = Time.timeScale;
        float e = 0f;
        while (e < smooth)
        {
            Time.timeScale = s0 + Math.Clamp(e / smooth, 0f, 1f) * (1f - s0);
            Time.fixedDeltaTime = Time.timeScale * BaseFixedDeltaTime;
            yield return null;
            e += Time.unscaledDeltaTime;
        }
        Time.timeScale = 1f;
        Time.fixedDeltaTime = BaseFixedDeltaTime;
    }

    public void BreakWall(Vector3 impactPos)
    {
        var push = transform.forward * eForwardForce;
        foreach (var rb in rbs)
        {
            rb.isKinematic = false;
            rb.AddExplosionForce(ePower, impactPos, eRadius, eUpwardModifier, ForceMode.Impulse);
            rb.AddForce(push, ForceMode.Impulse);
            StartCoroutine(HideFragments(rb.transform));
        }
        SoundManager.Instance?.PlaySound(SoundType.WallHit);
    }

    private IEnumerator HideFragments(Transform fragment)
    {
        yield return new WaitForSeconds(hideFragDelay);
        float t = 0f;
        while (t < hideFragDuration)
        {
            fragment.localScale = Vector3.Lerp(fragment.localScale, Vector3.Zero, Math.Clamp(t / hideFragDuration, 0f, 1f));
            yield return null;
            t += Time.deltaTime;
        }
        fragment.gameObject.SetActive(false);
    }

    /// <summary>The wall row reached by the launched boss: only the boss's ragdoll breaks it, without slow motion.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (targetWall is null || other.GetComponentInParent<TargetBossManager>() is null) return;
        targetWall.Disabletext();
        targetWall.UpdateLastMultiplier();
        CollectableController.SwitchOffOwnCollider(gameObject);
        BreakWall(other.transform.position);
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    /// <summary>A locked wall of the wall row: its fragments take the locked look.</summary>
    public void SetUnbreakable(Material unbreakableMaterial)
    {
        GatherFragments();
        foreach (var rb in rbs)
        {
            var renderer = rb.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.sharedMaterial = unbreakableMaterial;
        }
    }

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
