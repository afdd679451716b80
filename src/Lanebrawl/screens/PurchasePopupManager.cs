using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The no-ads popup: no ads, and the all-in-one pack (no ads and 10,000 gems). An owned product's
/// button takes no presses. The pack's gems are already in the wallet when the popup hears of the
/// purchase; it closes and shows them landing.
/// </summary>
public sealed class PurchasePopupManager : Component
{
    private const float GemRewardDelay = 0.5f;

    [SerializeField] private UIPanel? popupContainer;
    [SerializeField] private ShopProduct? noAdsProduct;
    [SerializeField] private ShopProduct? allInOneProduct;
    [SerializeField] private UIButton? closeButton;

    internal bool IsOpen => popupContainer is { isOpen: true };

    protected override void Awake()
    {
        popupContainer?.gameObject.SetActive(false);
        closeButton?.onClick.AddListener(ClosePopup);
        IAPManager.OnPurchaseCompleted.Subscribe(this, HandlePurchaseCompleted);
    }

    public void OpenPopup()
    {
        AnalyticsManager.FireUiInteractionEvent("click", "noAdsMenuButton");
        CheckButtonsState();
        popupContainer?.Show();
        GameEvents.OnStoreEnter.Invoke();
    }

    public void ClosePopup()
    {
        if (!IsOpen) return;
        popupContainer!.Hide();
        GameEvents.OnStoreExit.Invoke();
    }

    public void CheckButtonsState()
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        noAdsProduct?.SetIapButtonState(!record.noAdsPurchased);
        allInOneProduct?.SetIapButtonState(!record.allInOnePurchased);
    }

    private void HandlePurchaseCompleted(string? product)
    {
        if (product is null) return;
        CheckButtonsState();
        if (product == IAPManager.AllInOneProductId) StartCoroutine(GemReward());
    }

    private IEnumerator GemReward()
    {
        ClosePopup();
        yield return new WaitForSeconds(GemRewardDelay);
        // Credited with the purchase; this only shows them.
        var centre = new Vector3(Screen.width / 2, Screen.height / 2, 0f);
        MoneyUI.instance?.PlayCreditedGemsAnimation(IAPManager.AllInOneGems, centre, false);
    }

}
