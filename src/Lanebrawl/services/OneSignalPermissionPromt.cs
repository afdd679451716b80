using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// A panel asking the player to allow push notifications. Either answer closes it; neither asks the system
/// for anything. Nothing in the game opens it.
/// </summary>
public sealed class OneSignalPermissionPromt : Component
{
    /// <summary>The panel is on screen; only the panel changes it.</summary>
    private static readonly WorldLocal<bool> IsActiveLocal = new();
    public static bool IsActive { get => IsActiveLocal.Value; private set => IsActiveLocal.Value = value; }

    public GameObject? mainPanel;

    [SerializeField] private GameObject? allowButton;
    [SerializeField] private GameObject? dismissButton;

    protected override void Awake()
    {
        allowButton?.GetComponent<UIButton>()?.onClick.AddListener(AllowNot);
        dismissButton?.GetComponent<UIButton>()?.onClick.AddListener(DissmissNot);
    }

    public void DissmissNot() => ToggleMainPanel(false);

    public void AllowNot() => ToggleMainPanel(false);

    public void ToggleMainPanel(bool on)
    {
        mainPanel?.SetActive(on);
        IsActive = on;
    }

    // A panel that goes with its scene is no longer on screen.
    protected override void OnDestroy()
    {
        if (mainPanel is { activeSelf: true }) IsActive = false;
    }
}
