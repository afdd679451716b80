namespace Lanebrawl.Platform.Time;

/// <summary>
/// The date and time of day, in local calendar terms: every daily reward, mission expiry and
/// reminder reads it here, so a test (or a developer) can move the days forward and back.
/// Unset, it is the system's clock. Once set, it runs on from the set moment with the world's
/// real time, so a headless test that plays ten seconds sees ten seconds pass on it as well.
/// </summary>
public sealed class WallClock
{
    private readonly Clock _clock;
    private DateTime _base;
    private double _baseRealtime;
    private bool _set;

    public WallClock(Clock clock) => _clock = clock;

    /// <summary>Local date and time now.</summary>
    public DateTime Now => _set
        ? _base.AddSeconds(_clock.realtimeAsDouble - _baseRealtime)
        : DateTime.Now;

    /// <summary>Today's local calendar day, at midnight.</summary>
    public DateTime Today => Now.Date;

    public DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Seconds since 1970 in UTC, 64-bit so no date overflows it.</summary>
    public long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();

    /// <summary>True while the clock stands on a set moment rather than the system's.</summary>
    public bool IsSet => _set;

    /// <summary>From now on the clock reads <paramref name="localNow"/>, running on with real time.</summary>
    public void Set(DateTime localNow)
    {
        _base = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        _baseRealtime = _clock.realtimeAsDouble;
        _set = true;
    }

    /// <summary>Moves the clock by <paramref name="by"/>, back when negative.</summary>
    public void Advance(TimeSpan by) => Set(Now + by);

    /// <summary>Back to the system's clock.</summary>
    public void UseSystem() => _set = false;
}
