using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A volume on the fighter, on while fever mode lasts, that pulls the pickups it reaches.</summary>
public sealed class FeverModeMagnet : Component
{
    protected override void Awake()
    {
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
        gameObject.SetActive(false);
    }

    private void HandleFeverMode(bool isFeverMode) => gameObject.SetActive(isFeverMode);

    protected override void OnTriggerEnter(Collider other) => other.GetComponent<IAttractable>()?.GetAttracted(transform);
}
