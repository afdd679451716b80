using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Hides pieces of the boss arena half a second after the final punch, so they don't block the view.</summary>
public sealed class ArenaPiecesObfuscator : Component
{
    public List<GameObject> piecesToHide = new();

    protected override void Awake() => GameEvents.OnBossDefeated.Subscribe(this, HandleBossDefeated);

    private void HandleBossDefeated(FinalGameType gameType, float multiplierToReach) => Invoke(nameof(HidePiecesInvoke), 0.5f);

    private void HidePiecesInvoke()
    {
        foreach (var piece in piecesToHide) piece?.SetActive(false);
    }
}
