using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// One wall of the boss's wall row, labelled with its gem multiplier; beyond the farthest wall a punch
/// can reach the walls are locked ("Upgrade to unlock"). Its centre is where the flying boss aims.
/// </summary>
public sealed class TargetWall : Component
{
    [NonSerialized] public int multiplierValue;
    [SerializeField] private Color unbreakableColor = new(0.35f, 0.37f, 0.42f);

    /// <summary>The locked label's line height: it holds two lines where an open wall holds one.</summary>
    [SerializeField] private float lockedCharacterSize = 0.3f;
    public TextMesh? textMesh;
    public Transform? centerPlaceholder;
    private FinalMultipliersManager? finalMultipliersManager;

    public void Setup(int value, FinalMultipliersManager finalManager, bool isLimitWall)
    {
        multiplierValue = value;
        finalMultipliersManager = finalManager;
        if (!isLimitWall)
        {
            float multiplier = 1f + (GameDesign.Instance?.GetWallsMultiplierStepValue() ?? 0f) * value;
            if (textMesh is not null) textMesh.text = "X" + multiplier.ToString("0.0", CultureInfo.InvariantCulture);
            return;
        }
        if (textMesh is not null)
        {
            textMesh.text = "Upgrade\nto unlock";
            textMesh.characterSize = lockedCharacterSize;
            textMesh.color = Color.Black;
            textMesh.outlineColor = Color.White;
        }
        // The row is built unseen under its hidden container, so inactive parts are looked at too.
        var first = GetComponentInChildren<Collider>(includeInactive: true);
        if (first is not null) first.enabled = false;
        GetComponentInChildren<WallController>(includeInactive: true)?.SetUnbreakable(new Material("Unbreakable") { color = unbreakableColor });
    }

    public void Disabletext() => textMesh?.gameObject.SetActive(false);

    public void UpdateLastMultiplier() => finalMultipliersManager?.UpdateLastMultiplierValue(multiplierValue);
}
