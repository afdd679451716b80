using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Shows the shown level number ("LEVEL " + (currentLevel + 1)) on its text.</summary>
public sealed class LevelNumberText : Component
{
    private UIText? _text;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (_text is null) return;
        _text.text = "LEVEL " + (SaveLoadManager.Instance.GetPlayerData().currentLevel + 1);
    }
}
