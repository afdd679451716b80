using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A marker of the level's key or letter, hidden once it is taken.</summary>
public sealed class SpecialCollectableIcon : Component
{
    private bool _subscribed;

    protected override void Start()
    {
        GameEvents.OnKeyPickup += HideOnKey;
        GameEvents.OnDailyCharReached += Hide;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        GameEvents.OnKeyPickup -= HideOnKey;
        GameEvents.OnDailyCharReached -= Hide;
    }

    private void HideOnKey(System.Numerics.Vector3 position) => Hide();

    private void Hide() => gameObject.SetActive(false);
}
