using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// An apparel item placed one way on the start screen and another in the run: the first child is the
/// run's placement, the second the start screen's; the run's takes over when the level starts.
/// </summary>
public sealed class ApparelPositionManager : Component
{
    [SerializeField] private GameObject? apparelMenu;
    [SerializeField] private GameObject? apparelGameplay;

    protected override void Awake()
    {
        if (transform.childCount > 0) apparelGameplay = transform.GetChild(0).gameObject;
        if (transform.childCount > 1) apparelMenu = transform.GetChild(1).gameObject;
        if (apparelMenu is null || apparelGameplay is null) return;
        apparelMenu.SetActive(true);
        apparelGameplay.SetActive(false);
    }

    protected override void OnEnable() => GameEvents.OnLevelStarted.SubscribeWhileEnabled(this, SwitchToGameplayApparel);

    public void SwitchToGameplayApparel(int lev)
    {
        if (apparelMenu is null || apparelGameplay is null) return;
        apparelMenu.SetActive(false);
        apparelGameplay.SetActive(true);
    }
}
