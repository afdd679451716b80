using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A boss look with a body per level: shows the body its editor value names when it wakes and reports that body's pelvis.</summary>
public sealed partial class BossMeshSetup : CharacterMeshSetup, IBossInfo
{
    public const string BossSpineTag = "BossSpine";

    [SerializeField] private BossMeshLevel bossMeshLevel;
    [NonSerialized] private Transform? pelvis;
    [SerializeField] private ParticleSystem? hitParticle;

    protected override void Awake() => SetCharacterMesh();

    public override void SetCharacterMesh()
    {
        foreach (var body in meshes) body?.SetActive(false);
        var shown = BodyAt((int)bossMeshLevel);
        if (shown is null) return;
        shown.SetActive(true);
        pelvis = shown.GetComponentInChildren<Rigidbody>()?.transform;
        var fsm = GetComponentInParent<GenericFSM>();
        var spine = GameObject.FindWithTag(BossSpineTag)?.GetComponent<Rigidbody>();
        if (fsm is not null && spine is not null) fsm.spine = spine;
    }

    public Transform? GetBossPelvis() => pelvis;

    public ParticleSystem? GetBossHitParticle() => hitParticle;
}
