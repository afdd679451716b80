using System.Runtime.CompilerServices;

namespace Lanebrawl.Platform.Time;

/// <summary>
/// Awaiting this resumes the awaiting method on the main loop once the real seconds have passed (unscaled, uncapped),
/// whatever synchronisation context the method started under.
/// </summary>
public readonly struct UnscaledWait(MainLoop loop, float seconds) : ICriticalNotifyCompletion
{
    public UnscaledWait GetAwaiter() => this;

    public bool IsCompleted => false;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => loop.After(seconds, continuation);

    public void UnsafeOnCompleted(Action continuation) => loop.After(seconds, continuation);
}
