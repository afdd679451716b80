using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The player's colours by tier: skin, shade, badge, gloves and muscles follow the tier table a
/// moment after each level change, and fever mode dresses the fighter in its fever materials.
/// </summary>
public sealed class PlayerCharacterColorSetup : CharacterColorSetup
{
    [SerializeField] private bool glovesColorChange = true;
    private float changeColorDelay;
    private PlayerMuscleScaler[] muscleScalers = [];
    private PlayerController? playerController;
    private ColorSetup currentColorSetup;
    [SerializeField] private MeshRenderer? paccaSx;
    [SerializeField] private MeshRenderer? paccaDx;
    [SerializeField] private Material? feverModePaccheMaterial;
    [SerializeField] private Material? feverModeSkinMaterial;

    private WornMaterial[] pacche = [];
    private MeshRenderer[] ownMuscles = [];
    private WaitForSeconds? wait;

    /// <summary>The tier last applied.</summary>
    public ColorSetup CurrentColorSetup => currentColorSetup;

    protected override void Awake()
    {
        // Every body's scaler: the fighter shows one body at a time, and each has its own muscles.
        muscleScalers = GetComponents<PlayerMuscleScaler>();
        playerController = GetComponent<PlayerController>();
        changeColorDelay = GetComponent<PlayerVfx>()?.levelUpDelay ?? 0f;
        wait = new WaitForSeconds(changeColorDelay);
        GatherPieces();
        pacche = GatherPacche();
        ownMuscles = MusclesOutsideTheSkin();
        currentColorSetup = GetColorSetupByLevel(Level);
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, SwitchColor);
        GameEvents.OnFeverMode.Subscribe(this, SetFeverModeColor);
        SetCharacterColors();
    }

    private int Level => playerController?.characterLevel ?? 0;

    private void SwitchColor(int newLevel, int oppLevel, float newScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        if (playerController is { isFeverMode: true }) return;
        StartCoroutine(ChangeColor());
    }

    private IEnumerator ChangeColor()
    {
        yield return wait;
        // Fever may have begun during the wait: its materials stay until it ends, which recolours them.
        if (playerController is { isFeverMode: true }) yield break;
        SetCharacterColors();
    }

    public override void SetCharacterColors()
    {
        var row = GetColorSetupByLevel(Level);
        if (!SameRow(row, currentColorSetup)) SoundManager.Instance?.PlaySound(SoundType.LevelUp);
        currentColorSetup = row;
        var m = row.charMaterial;
        ApplySkin(m);
        ApplyFrameKeepingAlpha(m.levelFrameColor);
        if (glovesColorChange) ApplyGloves(m);
        foreach (var muscle in ownMuscles) muscle.material.color = m.skinMainColor;
    }

    /// <summary>
    /// Fever dresses the skin, the muscles and the two wrist pieces in the fever materials, with the
    /// first tier's badge and gloves. When it ends the tier's colours come back on the fever materials,
    /// which the fighter keeps for the rest of the level.
    /// </summary>
    private void SetFeverModeColor(bool isFeverMode)
    {
        if (!isFeverMode)
        {
            SetCharacterColors();
            return;
        }
        if (feverModeSkinMaterial is not null) skin?.Replace(feverModeSkinMaterial);
        var first = GameDesign.Instance!.GetCharacterColorsSetup()[0].charMaterial;
        ApplyFrameKeepingAlpha(first.levelFrameColor);
        if (glovesColorChange) ApplyGloves(first);
        if (feverModeSkinMaterial is not null)
            foreach (var muscle in ownMuscles) muscle.material = new Material(feverModeSkinMaterial);
        if (feverModePaccheMaterial is not null)
            foreach (var piece in pacche) piece.Replace(feverModePaccheMaterial);
    }

    private WornMaterial[] GatherPacche()
    {
        if (paccaSx is null && paccaDx is null) return [];
        var sx = paccaSx is null ? null : WornMaterial.Gather(paccaSx, gameObject);
        if (paccaDx is null || (sx is not null && sx.Contains(paccaDx))) return sx is null ? [] : [sx];
        var dx = WornMaterial.Gather(paccaDx, gameObject);
        return sx is null ? [dx] : [sx, dx];
    }

    // Muscles that wear the skin are recoloured with it; only others need a colour of their own.
    private MeshRenderer[] MusclesOutsideTheSkin()
    {
        var own = new List<MeshRenderer>();
        foreach (var scaler in muscleScalers)
            foreach (var muscle in scaler.muscles)
                if (muscle?.gameObject.GetComponent<MeshRenderer>() is { } r && !(skin?.Contains(r) ?? false)) own.Add(r);
        return own.ToArray();
    }

    private static bool SameRow(in ColorSetup a, in ColorSetup b) =>
        a.min == b.min && a.max == b.max
        && a.charMaterial.skinMainColor == b.charMaterial.skinMainColor
        && a.charMaterial.skinShadowColor == b.charMaterial.skinShadowColor
        && ReferenceEquals(a.charMaterial.glovesTexture, b.charMaterial.glovesTexture)
        && a.charMaterial.glovesMainColor == b.charMaterial.glovesMainColor
        && a.charMaterial.levelFrameColor == b.charMaterial.levelFrameColor;
}
