using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The start screen's shop button, with a "new" badge while an item not owned yet is affordable.</summary>
public sealed class ShopButton : Component
{
    [SerializeField] private GameObject? arrow;
    [SerializeField] private GameObject? newBadge;

    private UIButton? shopBtn;
    private ShopUI? shopUI;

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
    }

    public void OpenShop()
    {
        arrow?.SetActive(false);
        GetComponentInParent<LevelStartUI>()?.OpenShop();
        SaveLoadManager.Instance.GetPlayerData().onBoardingCompleted = true;
        SetupShopBadge();
        AnalyticsManager.FireShopOpenEvent("ApparelShop");
    }

    public void SetupShopBadge() =>
        newBadge?.SetActive(ShopUI.ShouldShowShopBadge() && SaveLoadManager.Instance.GetPlayerData().onBoardingCompleted);
}
