using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The start screen's shop button, with a "new" badge while an item not owned yet is affordable.
/// Onboarding may point at it: it then stands above the backdrop with its arrow until it is pressed,
/// and the next hint comes once the shop is closed.
/// </summary>
public sealed class ShopButton : Component, IOnboardable
{
    [SerializeField] private GameObject? arrow;
    [SerializeField] private GameObject? newBadge;

    private UIButton? shopBtn;
    private ShopUI? shopUI;
    private OnBoardingManger? onBoardingManager;

    protected override void Awake()
    {
        shopBtn = GetComponent<UIButton>();
        if (shopBtn is not null)
        {
            shopBtn.interactable = true;
            shopBtn.onClick.AddListener(OpenShop);
        }
        shopUI = FindObjectOfType<ShopUI>();
        arrow?.SetActive(false);
        SetupShopBadge();
        GameEvents.OnGemsCounterUpdated.Subscribe(this, SetupShopBadge);
        GameEvents.OnShopExit.Subscribe(this, HandleShopExit);
    }

    public void OpenShop()
    {
        arrow?.SetActive(false);
        if (GetComponent<Canvas>() is { } own) Destroy(own);
        onBoardingManager?.HideOnboardingBackground();
        GetComponentInParent<LevelStartUI>()?.OpenShop();
        SaveLoadManager.Instance.GetPlayerData().onBoardingCompleted = true;
        SetupShopBadge();
        AnalyticsManager.FireShopOpenEvent("ApparelShop");
    }

    public void SetupShopBadge() =>
        newBadge?.SetActive(ShopUI.ShouldShowShopBadge() && SaveLoadManager.Instance.GetPlayerData().onBoardingCompleted);

    private void HandleShopExit()
    {
        var manager = onBoardingManager;
        onBoardingManager = null;
        manager?.RestartOnBoarding();
    }

    // ---- What onboarding asks of the button ----

    public void SetupOnboarding(OnBoardingManger manager)
    {
        gameObject.SetActive(true);
        onBoardingManager = manager;
    }

    public bool IsInteractable() => ShopUI.ShouldShowShopBadge();

    public void ShowOnBoardingArrow()
    {
        newBadge?.SetActive(false);
        arrow?.SetActive(true);
        if (GetComponent<Canvas>() is null) gameObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 1 });
    }

    public void SetButtonStatus(bool enabled) => gameObject.SetActive(enabled);
}
