using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The start screen over the level until the first touch starts the run: "LEVEL n", the entries to the
/// shop, the two upgrades, the fever-mode and no-ads offers, a VIP badge, and on a second canvas the
/// settings button. Opening the shop hides it; closing the shop shows it again.
/// </summary>
public sealed class LevelStartUI : Component
{
    [SerializeField] private Canvas? canvas;
    [SerializeField] private Canvas? settingsCanvas;
    [SerializeField] private UIText? levelText;
    [SerializeField] private UIButton? noAdsButton;
    [SerializeField] private UIButton? bundlesButton;
    [SerializeField] private GameObject? shopButton;
    [SerializeField] private GameObject? upgradeBossFightButton;
    [SerializeField] private GameObject? upgradePlayerLevelButton;
    [SerializeField] private GameObject? feverModeButton;
    [SerializeField] private GameObject? vipLevelLogo;

    protected override void Awake()
    {
        var manager = SaveLoadManager.Instance;
        if (manager.isRevive) SetShown(false);
        else EnableCanvas();
        GameEvents.OnLevelGenerated.Subscribe(this, CheckVipLevel);
        GameEvents.OnLevelStarted.Subscribe(this, DisableCanvas);
        GameEvents.OnShopExit.Subscribe(this, EnableCanvas);
        IAPManager.OnPurchaseCompleted.Subscribe(this, HandlePurchaseCompleted);
        noAdsButton?.onClick.AddListener(OpenNoAdsPopup);
        bundlesButton?.onClick.AddListener(OpenBundles);
        CheckNoAdsButton();
        if (manager.isGodMode && manager.GetPlayerData().uiDisabled)
        {
            noAdsButton?.transform.parent?.gameObject.SetActive(false);
            bundlesButton?.gameObject.SetActive(false);
            shopButton?.SetActive(false);
            upgradeBossFightButton?.SetActive(false);
            upgradePlayerLevelButton?.SetActive(false);
            feverModeButton?.SetActive(false);
        }
    }

    /// <summary>The shop button's press: the shop opens over the level in place of this screen.</summary>
    public void OpenShop()
    {
        GameEvents.OnShopEnter.Invoke();
        SetShown(false);
    }

    public void DisableCanvas(int lev)
    {
        SetShown(false);
        SaveLoadManager.Instance.isFirstStart = false;
    }

    public void EnableCanvas()
    {
        if (levelText is not null)
            levelText.SetText($"LEVEL {SaveLoadManager.Instance.GetPlayerData().currentLevel + 1}");
        SetShown(true);
    }

    public void CheckVipLevel() => vipLevelLogo?.SetActive(SaveLoadManager.Instance.isVipLevel);

    public void CheckNoAdsButton()
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        noAdsButton?.transform.parent?.gameObject.SetActive(!record.noAdsPurchased && !record.allInOnePurchased);
    }

    private static void OpenNoAdsPopup() => FindObjectOfType<PurchasePopupManager>()?.OpenPopup();

    private static void OpenBundles() => FindObjectOfType<ShopBundlesUI>(includeInactive: true)?.ShowUI();

    /// <summary>A purchase grant: an owned no-ads offer leaves the screen.</summary>
    public void HandlePurchaseCompleted(string? product)
    {
        if (product is not null) CheckNoAdsButton();
    }

    private void SetShown(bool shown)
    {
        if (canvas is not null) canvas.enabled = shown;
        if (settingsCanvas is not null) settingsCanvas.enabled = shown;
    }
}
