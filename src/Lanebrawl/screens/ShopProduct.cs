using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>A product's buy button: a press grants its product at once; an owned product's button takes no presses.</summary>
public sealed class ShopProduct : Component
{
    public string productId = "";
    [SerializeField] private GameObject? loadingPurchaseTemplate;
    [NonSerialized] public GameObject? loadingPurchasePopup;

    private Subscription? _purchase;

    // Looked up when needed: a banner sets its button up before the screen it stands on has woken it.
    private UIButton? button => GetComponent<UIButton>();

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Purchase);
        }
        RemoveLoadingPopup();
    }

    public void Purchase()
    {
        // The grant answers inside the press; a second press can only come after it.
        if (_purchase is { IsActive: true } || button is { interactable: false }) return;
        AnalyticsManager.FireUiInteractionEvent("click", productId + "PurchaseButton");
        if (loadingPurchaseTemplate is not null)
        {
            loadingPurchasePopup = Instantiate(loadingPurchaseTemplate, loadingPurchaseTemplate.transform.parent);
            loadingPurchasePopup.SetActive(true);
        }
        _purchase = IAPManager.OnPurchaseCompleted.Subscribe(this, HandlePurchaseComplete);
        var manager = IAPManager.Instance;
        if (manager is null)
        {
            Log.Error($"ShopProduct: no purchase manager in the scene; {productId} is not granted");
            HandlePurchaseComplete(null);
            return;
        }
        manager.HandlePurchase(productId);
    }

    private void HandlePurchaseComplete(string? product)
    {
        _purchase?.End();
        RemoveLoadingPopup();
    }

    private void RemoveLoadingPopup()
    {
        if (loadingPurchasePopup is not null) Destroy(loadingPurchasePopup);
        loadingPurchasePopup = null;
    }

    /// <summary>Lets the button take presses, or not.</summary>
    public void SetIapButtonState(bool active)
    {
        if (button is not null) button.interactable = active;
    }
}
