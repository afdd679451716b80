namespace Lanebrawl.Platform.Scene;

/// <summary>Static view of the current world's clock, for components.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedTime => C.fixedTime;
    public static int frameCount => C.frameCount;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value > 0 ? value : C.fixedDeltaTime;
    }

    /// <summary>The plain time-scale setting; pauses and other holders may keep the scale in force lower.</summary>
    public static float timeScale
    {
        get => C.TimeScale.Effective;
        set => C.TimeScale.Base = value;
    }
}
