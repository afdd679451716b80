using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// After a checkpoint revive the level comes back without its start screen and stands until the first press:
/// this hint shows for that wait and goes with the press that starts the run.
/// </summary>
public sealed class ReviveHint : Component
{
    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        GameEvents.OnLevelStarted.Subscribe(this, HandleLevelStarted);
        SetShown(SaveLoadManager.Instance.isRevive);
    }

    private void HandleLevelStarted(int level) => SetShown(false);

    private void SetShown(bool shown)
    {
        if (_canvas is not null) _canvas.enabled = shown;
    }
}
