namespace Lanebrawl.Platform.Sdk;

/// <summary>The phone's predefined vibration effects.</summary>
public enum VibrationEffect
{
    Tick = 0,
    Click = 1,
    HeavyClick = 2,
}

/// <summary>
/// Stands in for the phone's vibration: the desktop has no motor, so each request is only
/// recorded (effect and real time), quietly, for tests and the developer tools to read.
/// </summary>
public static class Vibration
{
    /// <summary>One request: the effect and the real time it was asked for.</summary>
    public readonly record struct Call(VibrationEffect Effect, float Time);

    // A long run keeps only its recent history.
    private const int MaxCalls = 4096;

    // Sized once, so a request never allocates.
    private static readonly WorldLocal<List<Call>> CallsLocal = new(static () => new(MaxCalls));

    public static IReadOnlyList<Call> Calls => CallsLocal.Value;

    public static void PlayPredefined(VibrationEffect effect)
    {
        if (CallsLocal.Value.Count >= MaxCalls) CallsLocal.Value.RemoveRange(0, MaxCalls / 2);
        CallsLocal.Value.Add(new Call(effect, World.HasCurrent ? World.Current.Clock.realtimeSinceStartup : 0f));
    }

    public static void Clear() => CallsLocal.Value.Clear();
}
