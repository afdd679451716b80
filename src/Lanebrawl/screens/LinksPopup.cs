using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>Opens the publisher's links over the start screen from its links button, and closes them.</summary>
public sealed class LinksPopup : Component
{
    [SerializeField] private GameObject? openButton;
    [SerializeField] private GameObject? closeButton;
    [SerializeField] private UIPanel? popupContainer;

    internal bool IsOpen => popupContainer is { isOpen: true };

    protected override void Awake()
    {
        popupContainer?.gameObject.SetActive(false);
        openButton?.GetComponent<UIButton>()?.onClick.AddListener(Open);
        closeButton?.GetComponent<UIButton>()?.onClick.AddListener(Close);
    }

    public void Open() => popupContainer?.Show();

    public void Close() => popupContainer?.Hide();
}
