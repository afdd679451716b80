namespace Lanebrawl.Platform;

/// <summary>The tweens of one world, stepped once a frame by the world's clock after the delayed calls.</summary>
public sealed class TweenManager
{
    internal void Step(float deltaTime, float unscaledDeltaTime) { }

    public void KillAll(bool complete = false) { }
}
