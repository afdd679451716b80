namespace Lanebrawl.Platform.UI;

/// <summary>
/// Settings for a whole subtree of the UI: its opacity, whether its controls respond, and whether
/// it takes pointer presses at all (when it does not, presses go to what lies behind).
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;

    public bool blocksRaycasts = true;
}
