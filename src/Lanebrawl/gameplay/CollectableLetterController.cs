using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A letter of the daily word: it spins on the path and counts only if the level it was taken in is won.</summary>
public sealed class CollectableLetterController : Rotator, IHurtboxResponder, IAttractable
{
    private readonly Attraction getAttractedCo = new();
    private bool _waitingForCompletion;

    protected override void OnDestroy()
    {
        if (_waitingForCompletion) GameEvents.OnLevelCompleted -= SaveTheLetter;
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        getAttractedCo.Stop(this);
        gameObject.SetActive(false);
        if (!_waitingForCompletion)
        {
            GameEvents.OnLevelCompleted += SaveTheLetter;
            _waitingForCompletion = true;
        }
        HapticFeedback.Impact(ImpactFeedback.Light);
        SoundManager.Instance?.PlaySound(SoundType.Key);
        GameEvents.OnDailyCharReached.Invoke();
    }

    private void SaveTheLetter(int level, int score)
    {
        GameEvents.OnLevelCompleted -= SaveTheLetter;
        _waitingForCompletion = false;
        SaveLoadManager.Instance.IncreaseDailyMissionLetterCounter();
    }

    public void GetAttracted(Transform target) => getAttractedCo.Start(this, target);

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
