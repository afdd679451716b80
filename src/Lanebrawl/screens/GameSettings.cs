using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The settings menu of the start screen: the version and the install's identifier (a tap copies either),
/// the sound and vibration switches kept in the record, and the privacy choices: the ad network's consent
/// sheet when it has one, else the privacy page in the desktop's browser.
/// </summary>
public sealed class GameSettings : Component
{
    public GameObject? settingsMenu;
    [SerializeField] private UIImage? vibrationImage;
    [SerializeField] private Sprite? vibrationOnSprite;
    [SerializeField] private Sprite? vibrationOffSprite;
    [SerializeField] private UIImage? soundImage;
    [SerializeField] private Sprite? soundOnSprite;
    [SerializeField] private Sprite? soundOffSprite;
    [SerializeField] private GameObject? privacyButton;
    [SerializeField] private UIText? ApplicationVersionText;
    [SerializeField] private UIText? DeviceIdentifierText;
    // The privacy page; only an absolute http or https address is ever opened.
    [SerializeField] private string PrivacyPolicyUrl = "";
    [SerializeField] private UIButton? settingsButton;
    [SerializeField] private UIButton? closeButton;
    [SerializeField] private UIButton? vibrationButton;
    [SerializeField] private UIButton? soundButton;

    internal string PrivacyPage { get => PrivacyPolicyUrl; set => PrivacyPolicyUrl = value; }

    protected override void Awake()
    {
        if (ApplicationVersionText is not null) ApplicationVersionText.text = Application.version;
        if (DeviceIdentifierText is not null) DeviceIdentifierText.text = Application.deviceUniqueIdentifier;
        ShowSwitches();
        settingsMenu?.SetActive(false);
        if (settingsButton is not null)
        {
            settingsButton.interactable = true;
            settingsButton.onClick.AddListener(OpenSettingsMenu);
        }
        closeButton?.onClick.AddListener(CloseSettingsMenu);
        vibrationButton?.onClick.AddListener(VibrationButton);
        soundButton?.onClick.AddListener(SoundButton);
        privacyButton?.GetComponent<UIButton>()?.onClick.AddListener(PrivacyButton);
        CopyOnTap(ApplicationVersionText);
        CopyOnTap(DeviceIdentifierText);
    }

    private void CopyOnTap(UIText? text)
    {
        if (text?.GetComponentInParent<UIButton>() is { } button) button.onClick.AddListener(() => TapToCopy(text));
    }

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private void ShowSwitches()
    {
        var record = Record;
        if (vibrationImage is not null) vibrationImage.sprite = record.vibrationDisabled ? vibrationOffSprite : vibrationOnSprite;
        if (soundImage is not null) soundImage.sprite = record.soundsDisabled ? soundOffSprite : soundOnSprite;
    }

    public void OpenSettingsMenu()
    {
        AnalyticsManager.FireUiInteractionEvent("click", "settingsButton");
        MaxSdkManager.Instance?.bannerManager?.HideBanner();
        GameEvents.OnSettingsEnter.Invoke();
        settingsMenu?.SetActive(true);
        privacyButton?.SetActive(true);
    }

    public void CloseSettingsMenu()
    {
        MaxSdkManager.Instance?.bannerManager?.TryToShowBanner();
        GameEvents.OnSettingsExit.Invoke();
        settingsMenu?.SetActive(false);
    }

    /// <summary>Vibration on or off at once; the record's next save keeps it.</summary>
    public void VibrationButton()
    {
        var record = Record;
        record.vibrationDisabled = !record.vibrationDisabled;
        ShowSwitches();
    }

    /// <summary>Sound on or off at once; the record's next save keeps it.</summary>
    public void SoundButton()
    {
        var record = Record;
        record.soundsDisabled = !record.soundsDisabled;
        ShowSwitches();
    }

    public void PrivacyButton()
    {
        if (!MaxCmpService.HasSupportedCmp)
        {
            OpenPrivacyPage();
            return;
        }
        MaxCmpService.ShowCmpForExistingUser(error =>
        {
            if (error is null)
            {
                Log.Info("MAX CMP shown");
                return;
            }
            Log.Warning(error.Message + " ERROR CODE: " + error.Code);
            OpenPrivacyPage();
        });
    }

    private void OpenPrivacyPage()
    {
        if (!Application.OpenURL(PrivacyPolicyUrl))
            Log.Warning($"GameSettings.PrivacyPolicyUrl: the privacy page \"{PrivacyPolicyUrl}\" is not an absolute http or https address; nothing was opened");
    }

    /// <summary>Puts the text's string on the clipboard (an empty one too); a text with no string copies nothing.</summary>
    public void TapToCopy(UIText? textToCopy)
    {
        if (textToCopy?.text is not { } value) return;
        Application.CopyToClipboard(value);
    }
}
