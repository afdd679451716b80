using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A boss look's colours: the tier row its editor value names, whatever the boss's level, applied once in its first frame.</summary>
public sealed partial class BossColorsSetup : CharacterColorSetup, IBossInfo
{
    [SerializeField] private BossColors bossColor;
    [SerializeField] private Transform? pelvis;
    [SerializeField] private ParticleSystem? hitParticle;

    protected override void Awake() => GatherPieces();

    protected override void Start() => SetCharacterColors();

    public override void SetCharacterColors()
    {
        var rows = GameDesign.Instance!.GetCharacterColorsSetup();
        int row = (int)bossColor;
        if (row >= rows.Length)
        {
            Log.Error($"BossColorsSetup on {gameObject.name}: bossColor {bossColor} needs row {row}, but the tier table has {rows.Length} rows");
            row = rows.Length - 1;
        }
        ApplyRow(rows[row]);
    }

    public Transform? GetBossPelvis() => pelvis;

    public ParticleSystem? GetBossHitParticle() => hitParticle;
}
