using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// A breakable wall body: its fragments burst apart under an explosion impulse and shrink away. In the
/// boss's wall row it breaks when the launched boss flies into it, and passes on the value reached.
/// </summary>
public sealed partial class WallController : Component
{
    private List<Rigidbody> rbs = new();
    [SerializeField] private float eRadius = 3f;
    [SerializeField] private float ePower = 6f;
    [SerializeField] private float eUpwardModifier = 1f;
    [SerializeField] private float eForwardForce = 3f;
    [SerializeField] private float hideFragDelay = 1.2f;
    [SerializeField] private float hideFragDuration = 0.6f;
    private TargetWall? targetWall;

    protected override void Awake()
    {
        GatherFragments();
        targetWall = GetComponentInParent<TargetWall>();
    }

    private void GatherFragments() => rbs = new List<Rigidbody>(GetComponentsInChildren<Rigidbody>(includeInactive: true));

    // Only the boss's ragdoll breaks a wall of the row; no slow motion and no mission count here.
    protected override void OnTriggerEnter(Collider other)
    {
        if (targetWall is null || other.GetComponentInParent<TargetBossManager>() is null) return;
        targetWall.Disabletext();
        targetWall.UpdateLastMultiplier();
        var own = GetComponent<Collider>();
        if (own is not null) own.enabled = false;
        BreakWall(other.transform.position);
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    private void BreakWall(Vector3 impactPos)
    {
        var push = transform.forward * eForwardForce;
        foreach (var fragment in rbs)
        {
            fragment.isKinematic = false;
            fragment.AddExplosionForce(ePower, impactPos, eRadius, eUpwardModifier, ForceMode.Impulse);
            fragment.AddForce(push, ForceMode.Impulse);
            StartCoroutine(HideFragments(fragment));
        }
        SoundManager.Instance?.PlaySound(SoundType.WallHit);
    }

    private IEnumerator HideFragments(Rigidbody fragment)
    {
        yield return new WaitForSeconds(hideFragDelay);
        var t = fragment.transform;
        var start = t.localScale;
        float elapsed = 0f;
        while (elapsed < hideFragDuration)
        {
            t.localScale = Vector3.Lerp(start, Vector3.Zero, Math.Clamp(elapsed / hideFragDuration, 0f, 1f));
            yield return null;
            elapsed += Time.deltaTime;
        }
        fragment.gameObject.SetActive(false);
    }

    /// <summary>A locked wall of the row: its fragments take the locked look.</summary>
    public void SetUnbreakable(Material unbreakableMaterial)
    {
        GatherFragments();
        foreach (var fragment in rbs)
        {
            var renderer = fragment.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.sharedMaterial = unbreakableMaterial;
        }
    }
}
