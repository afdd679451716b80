using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A marker of the level's key or letter, hidden once it is taken.</summary>
public sealed class SpecialCollectableIcon : Component
{
    protected override void Start()
    {
        GameEvents.OnKeyPickup.Subscribe(this, HideOnKey);
        GameEvents.OnDailyCharReached.Subscribe(this, Hide);
    }

    private void HideOnKey(System.Numerics.Vector3 position) => Hide();

    private void Hide() => gameObject.SetActive(false);
}
