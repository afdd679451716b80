using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A letter of the daily word: it spins on the path and counts only if the level it was taken in is won.</summary>
public sealed class CollectableLetterController : Rotator, IHurtboxResponder, IAttractable
{
    private readonly Attraction getAttractedCo = new();
    private Subscription? _waitingForCompletion;

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        getAttractedCo.Stop(this);
        gameObject.SetActive(false);
        if (_waitingForCompletion is not { IsActive: true })
            _waitingForCompletion = GameEvents.OnLevelCompleted.Subscribe(this, SaveTheLetter);
        HapticFeedback.Impact(ImpactFeedback.Light);
        SoundManager.Instance?.PlaySound(SoundType.Key);
        GameEvents.OnDailyCharReached.Invoke();
    }

    private void SaveTheLetter(int level, int score)
    {
        _waitingForCompletion?.End();
        SaveLoadManager.Instance.IncreaseDailyMissionLetterCounter();
    }

    public void GetAttracted(Transform target) => getAttractedCo.Start(this, target);

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
