/*
 * Builds and runs a modal notice with two buttons. Open lays out the card, attaches the component,
 * has Initialize fill in the texts and the policy address, then captures the pointer so that
 * Update receives the presses. Update arms a button when the pointer goes down and acts only if it
 * is released on that same button: one opens the policy address, the other raises
 * OnOkayButtonPressed. The okay press leaves the notice standing, and the capture is held until
 * the component is destroyed.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The privacy-policy notice over the game: a header, the text, a button that opens the policy page and
/// an okay button. The remote texts are shown as plain text, never read as markup.
/// </summary>
internal sealed class PrivacyPolicyUpdateUI : Component
{
    public const string DEFAULT_HEADER = "Privacy Policy Update";
    public const string DEFAULT_VIEW_POLICY_BUTTON = "View Policy";

    /// <summary>The publisher's privacy page, opened when the notice gives no usable address of its own.</summary>
    private static readonly WorldLocal<string> DefaultPrivacyUrl = new(() => "https://vexogames.com/privacy-policy");
    public static string DEFAULT_PRIVACY_URL { get => DefaultPrivacyUrl.Value; set => DefaultPrivacyUrl.Value = value; }

    private UIText? _descriptionText;
    private UIText? _headerText;
    private UIRect? _viewPolicyButton;
    private UIRect? _okayButton;
    private UIText? _viewPolicyButtonText;
    /// <summary>
    /// The button the current press began on. It is null between presses and when the press began
    /// outside both buttons.
    /// </summary>
    private UIRect? _armed;
    /// <summary>
    /// Read from the per-world default when the notice is constructed, so a later change of
    /// DEFAULT_PRIVACY_URL does not reach a notice that already exists.
    /// </summary>
    private string _privacyUrl = DEFAULT_PRIVACY_URL;

    /// <summary>
    /// Nothing in this class destroys the notice, so a subscriber that wants it gone has to remove
    /// its object itself.
    /// </summary>
    public event Action? OnOkayButtonPressed;

    public string Header => _headerText?.text ?? "";
    public string Description => _descriptionText?.text ?? "";
    public string PolicyCaption => _viewPolicyButtonText?.text ?? "";
    public string PrivacyUrl => _privacyUrl;
    public ScreenRect ViewPolicyRect => _viewPolicyButton?.GetScreenRect() ?? default;
    public ScreenRect OkayRect => _okayButton?.GetScreenRect() ?? default;

    /// <summary>
    /// Built on each read, so it carries the product name current at that moment.
    /// </summary>
    public static string DefaultDescription =>
        "We've updated our Privacy Policy to clarify how we process your personal information and your rights over your personal information. By continuing to use "
        + Application.productName + ", you acknowledge that you have been notified of these updates.";

    internal static PrivacyPolicyUpdateUI Open(World world, PrivacyPolicyUpdateConfig? config, string langCode)
    {
        var root = SdkUi.Root(world, "PrivacyPolicyUpdateUI", AdOverlay.SortingOrder);
        SdkUi.Image(SdkUi.Stretched(root, "Backdrop"), "#000000AA");
        var card = SdkUi.Centered(root, "Card", Vector2.Zero, new Vector2(940, 1100));
        SdkUi.Image(card, "#FFFFFF", 36);
        var ui = new PrivacyPolicyUpdateUI
        {
            _headerText = Plain(SdkUi.Text(SdkUi.Centered(card, "Header", new Vector2(0, 440), new Vector2(860, 120)), "", 60, "#1F1F2E")),
            _descriptionText = Plain(SdkUi.Text(SdkUi.Centered(card, "Details", new Vector2(0, 100), new Vector2(840, 520)), "", 38, "#3A3A50")),
        };
        ui._descriptionText.wrap = true;
        var view = SdkUi.Centered(card, "ViewPolicy", new Vector2(0, -270), new Vector2(640, 120));
        SdkUi.Image(view, "#E4E4EC", 60);
        ui._viewPolicyButtonText = Plain(SdkUi.Text(SdkUi.Stretched(view, "Label"), "", 46, "#1F1F2E"));
        var okay = SdkUi.Centered(card, "Okay", new Vector2(0, -420), new Vector2(640, 120));
        SdkUi.Image(okay, "#2F6BFF", 60);
        SdkUi.Text(SdkUi.Stretched(okay, "Label"), "OK", 50, "#FFFFFF");
        ui._viewPolicyButton = view.GetComponent<UIRect>();
        ui._okayButton = okay.GetComponent<UIRect>();
        // The rectangles and labels are all assigned before the component is attached and
        // initialized. The capture must name this same instance, because Update asks only for
        // pointer events captured by it.
        root.AddComponent(ui);
        ui.Initialize(config, langCode);
        world.Input.Capture(ui);
        return ui;
    }

    /// <summary>
    /// Used for the three labels that can receive remote text. The okay caption is a constant and
    /// does not pass through here.
    /// </summary>
    private static UIText Plain(UIText text)
    {
        text.richText = false;
        return text;
    }

    /// <summary>
    /// A null config gives the built-in texts and leaves the policy address as it was. Otherwise
    /// each text falls back on its own, so a config with only a header still gets the default
    /// details and caption.
    /// </summary>
    public void Initialize(PrivacyPolicyUpdateConfig? config, string langCode)
    {
        if (config is null)
        {
            Set(DEFAULT_HEADER, DefaultDescription, DEFAULT_VIEW_POLICY_BUTTON);
            return;
        }
        string details = PrivacyPolicyUpdateUtils.GetLocalizedValue(config.Details, langCode, DefaultDescription) ?? "";
        // The app name is filled in only in the details, by exact, case-sensitive match:
        // "{APP_NAME} cares" becomes the product name followed by " cares". In the header or the
        // caption the placeholder would be shown as written.
        Set(PrivacyPolicyUpdateUtils.GetLocalizedValue(config.Header, langCode, DEFAULT_HEADER),
            details.Replace("{APP_NAME}", Application.productName, StringComparison.Ordinal),
            PrivacyPolicyUpdateUtils.GetLocalizedValue(config.ViewPolicyButton, langCode, DEFAULT_VIEW_POLICY_BUTTON));
        // A missing address is normal and keeps the current one silently; only one that is present
        // but unusable is worth a warning.
        if (string.IsNullOrEmpty(config.Url)) return;
        // Only an absolute web address replaces the publisher's page: anything else could open a file or a program.
        if (Application.IsWebAddress(config.Url)) _privacyUrl = config.Url;
        else Log.Warning($"[PrivacyPolicy] {GlobalConfigHandler.FileName}: privacyPolicy.Url \"{config.Url}\" is not an absolute http or https address; the default page is kept");
    }

    private void Set(string header, string details, string caption)
    {
        if (_headerText is not null) _headerText.text = header;
        if (_descriptionText is not null) _descriptionText.text = details;
        if (_viewPolicyButtonText is not null) _viewPolicyButtonText.text = caption;
    }

    protected internal override void Update()
    {
        var input = gameObject.world.Input;
        var at = input.mousePosition;
        if (input.CapturedPointerDown(this))
            _armed = ViewPolicyRect.Contains(at) ? _viewPolicyButton : OkayRect.Contains(at) ? _okayButton : null;
        // The armed button is kept across frames until the release, then cleared before acting, so
        // that one press cannot count twice.
        if (!input.CapturedPointerUp(this)) return;
        var pressed = _armed;
        _armed = null;
        if (pressed == _viewPolicyButton && ViewPolicyRect.Contains(at)) Application.OpenURL(_privacyUrl);
        else if (pressed == _okayButton && OkayRect.Contains(at)) OnOkayButtonPressed?.Invoke();
    }

    protected internal override void OnDestroy() => gameObject.world.Input.ReleaseCapture(this);
}
