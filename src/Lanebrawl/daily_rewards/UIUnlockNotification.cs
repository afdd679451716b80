using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// Tells what was just claimed. The gems are already in the wallet (the claim paid them): Accept flies
/// them to the counter and the notice goes 0.75 s later. However often Accept is pressed, they fly once.
/// </summary>
public sealed class UIUnlockNotification : CachedReferences
{
    public const float HideDelay = 0.75f;

    [SerializeField] private UIText? lblRewardQuantity;
    [SerializeField] private UIImage? imgRewardIcon;
    [SerializeField] private UIButton? acceptButton;
    [SerializeField] private int rewardQuantity;

    private bool _shown;
    private bool _accepted;

    public bool IsShown => _shown;

    public int RewardQuantity => rewardQuantity;

    protected override void Awake() => acceptButton?.onClick.AddListener(OnAccept);

    protected override void Start()
    {
        if (!_shown) transform.localScale = Vector3.Zero;
    }

    public void Init(RewardData data)
    {
        // A notice replaced before its Accept: its gems were paid, so the counter catches up instead.
        if (_shown && !_accepted) MoneyUI.instance?.UpdateMoneyCounterText();
        rewardQuantity = data.rewardQuantity;
        _accepted = false;
        if (lblRewardQuantity is not null) lblRewardQuantity.SetText($"{rewardQuantity} gems");
        if (imgRewardIcon is not null && data.resourceData?.resourceSprite is { } icon) imgRewardIcon.sprite = icon;
    }

    public void TogglePanel(bool toggle)
    {
        if (!toggle && _shown && !_accepted) MoneyUI.instance?.UpdateMoneyCounterText();
        _shown = toggle;
        transform.localScale = toggle ? Vector3.One : Vector3.Zero;
    }

    public void OnAccept()
    {
        if (!_shown || _accepted) return;
        _accepted = true;
        StartCoroutine(Accept());
    }

    private IEnumerator Accept()
    {
        var money = MoneyUI.instance;
        if (money is not null)
        {
            var from = imgRewardIcon?.GetComponent<UIRect>()?.GetScreenRect() is { } r
                ? new Vector3(r.x + r.width / 2, r.y + r.height / 2, 0f)
                : new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
            money.PlayCreditedGemsAnimation(rewardQuantity, from, true);
        }
        yield return new WaitForSeconds(HideDelay);
        TogglePanel(false);
    }
}
