namespace Lanebrawl.DailyRewards;

/// <summary>The day tiles' backgrounds, looked up by look and state.</summary>
public sealed class SpritesArray
{
    public ButtonSprites[] sprites = [];

    /// <summary>The first entry of that look and state, or none.</summary>
    public ButtonSprites? Find(UnlockType type, ButtonStates state)
    {
        foreach (var s in sprites)
            if (s.type == type && s.state == state) return s;
        return null;
    }
}
