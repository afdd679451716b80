/*
 * Checks how simulated time drives coroutines, delayed calls, fixed steps, competing time scale
 * requests and the wall clock. Tests attach small probe components to game objects, change the
 * scale, move the world on through Step and RunSeconds, and read what the probes recorded. Scaled
 * and real time part only when the scale is not 1, so most timing checks set another scale and
 * then compare against unscaled time or a step count.
 */
using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class TimeTests : EngineFixture
{
    private class Timer : Component
    {
        public int Fired;
        /// <summary>
        /// -1 means the wait has not ended. Both stamps use unscaled time, so a scaled wait can be
        /// measured in real seconds.
        /// </summary>
        public float ScaledDoneAt = -1, RealDoneAt = -1;
        public int Ticks;
        public void Fire() => Fired++;

        public IEnumerator WaitScaled(float s)
        {
            yield return new WaitForSeconds(s);
            ScaledDoneAt = Time.unscaledTime;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            RealDoneAt = Time.unscaledTime;
        }

        public IEnumerator Ticker()
        {
            // Counts before it yields, so starting the coroutine already gives one tick and each
            // later frame adds one more.
            while (true) { Ticks++; yield return null; }
        }
    }

    private Timer MakeTimer()
    {
        var t = new GameObject("t").AddComponent<Timer>();
        Step();
        return t;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    public void Scaled_waits_and_delayed_calls_follow_the_time_scale(float scale, float expectedRealSeconds)
    {
        var t = MakeTimer();
        Time.timeScale = scale;
        float start = Time.unscaledTime;
        t.StartCoroutine(t.WaitScaled(1f));
        t.Invoke(nameof(Timer.Fire), 1f);
        // Stops just short of the due time, then crosses it. At scale 0.5, one scaled second takes
        // two real ones: nothing at 1.9 s, both done by 2.1 s.
        RunSeconds(expectedRealSeconds - 0.1f);
        Assert.Equal(-1, t.ScaledDoneAt);
        Assert.Equal(0, t.Fired);
        RunSeconds(0.2f);
        Assert.InRange(t.ScaledDoneAt - start, expectedRealSeconds - 0.02f, expectedRealSeconds + 0.02f);
        Assert.Equal(1, t.Fired);
    }

    [Fact]
    public void At_time_scale_zero_scaled_time_stands_still_and_real_waits_go_on()
    {
        var t = MakeTimer();
        Time.timeScale = 0;
        World.Clock.fixedDeltaTime = 0.02f;
        var body = new GameObject("body").AddComponent<FixedCounter>();
        Step();
        // Taken after a frame at scale zero, so any later difference would be a fixed step run
        // while scaled time stood still.
        int fixedBefore = body.Steps;
        t.StartCoroutine(t.WaitScaled(0.5f));
        t.StartCoroutine(t.WaitReal(0.5f));
        t.Invoke(nameof(Timer.Fire), 0.5f);
        RunSeconds(2f);
        Assert.Equal(-1, t.ScaledDoneAt);
        Assert.Equal(0, t.Fired);
        Assert.NotEqual(-1, t.RealDoneAt);
        Assert.Equal(fixedBefore, body.Steps);
        Assert.Equal(0f, Time.deltaTime);
        Time.timeScale = 1;
        // The 0.5 s waits begin to count only now, since the two real seconds before added no
        // scaled time; 0.6 s is enough to end them.
        RunSeconds(0.6f);
        Assert.NotEqual(-1, t.ScaledDoneAt);
        Assert.Equal(1, t.Fired);
        Assert.True(body.Steps > fixedBefore);
    }

    private class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void The_physics_step_runs_as_scaled_time_accumulates()
    {
        var body = new GameObject("b").AddComponent<FixedCounter>();
        World.Clock.fixedDeltaTime = 0.02f;
        Step();
        int before = body.Steps;
        RunSeconds(1f);
        // 1 s / 0.02 s is 50 steps. At half scale the same real second holds 0.5 s of scaled time,
        // so 25. One step either way allows for rounding and what was left in the accumulator.
        Assert.InRange(body.Steps - before, 49, 51);
        Time.timeScale = 0.5f;
        before = body.Steps;
        RunSeconds(1f);
        Assert.InRange(body.Steps - before, 24, 26);
    }

    [Fact]
    public void Repeating_calls_repeat_and_cancel_by_name()
    {
        var t = MakeTimer();
        t.InvokeRepeating(nameof(Timer.Fire), 0.5f, 0.25f);
        RunSeconds(1.01f);
        Assert.Equal(3, t.Fired); // 0.5, 0.75, 1.0
        Assert.True(t.IsInvoking(nameof(Timer.Fire)));
        t.CancelInvoke(nameof(Timer.Fire));
        RunSeconds(1f);
        Assert.Equal(3, t.Fired);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void A_zero_wait_resumes_next_frame_and_sequences_stop_by_handle_owner_or_all()
    {
        var t = MakeTimer();
        var a = t.StartCoroutine(t.Ticker());
        // No frame has run yet: StartCoroutine itself runs the body up to its first yield.
        Assert.Equal(1, t.Ticks);
        Step();
        Assert.Equal(2, t.Ticks);
        t.StopCoroutine(a);
        Step(3);
        Assert.Equal(2, t.Ticks);
        Assert.True(a.IsDone);
        t.StartCoroutine(t.Ticker());
        t.StartCoroutine(t.Ticker());
        t.StopAllCoroutines();
        Step();
        // Two starts add one tick each, 2 to 4, and StopAllCoroutines keeps the frame from adding
        // more.
        Assert.Equal(4, t.Ticks);
        t.StartCoroutine(t.Ticker());
        EngineObject.Destroy(t.gameObject);
        Step(2);
        Assert.Equal(0, World.Coroutines.Count);
    }

    [Fact]
    public void Time_scale_holders_do_not_undo_each_other()
    {
        var clock = World.Clock;
        // Request and Release use this object as the key, so the pause ends only for its own
        // holder. The scale written meanwhile is remembered and shows once the pause is released.
        var pause = new object();
        Time.timeScale = 0.2f; // slow motion
        clock.TimeScale.Request(pause, 0f); // a video pauses the game
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 1f; // slow motion ends while the video is up
        Assert.Equal(0f, Time.timeScale);
        clock.TimeScale.Release(pause);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void WallClockRunsOnRealTimeFromASetMomentAndMovesBothWays()
    {
        var clock = World.WallClock;
        Assert.False(clock.IsSet);
        Assert.InRange((clock.Now - DateTime.Now).Duration().TotalSeconds, 0, 5);

        clock.Set(new DateTime(2026, 12, 31, 23, 59, 50));
        Time.timeScale = 0; // a paused game still sees midnight pass
        RunSeconds(20);
        Assert.Equal(new DateTime(2027, 1, 1), clock.Today);
        // Ten seconds led up to midnight, so the other ten of the twenty give 00:00:10 on the new
        // day.
        Assert.InRange(clock.Now.TimeOfDay.TotalSeconds, 9.9, 10.1);

        clock.Advance(TimeSpan.FromDays(-3));
        Assert.Equal(new DateTime(2026, 12, 29), clock.Today);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Equal(new DateTimeOffset(clock.UtcNow).ToUnixTimeSeconds(), clock.UnixSeconds);

        clock.UseSystem();
        Assert.InRange((clock.Now - DateTime.Now).Duration().TotalSeconds, 0, 5);
    }
}
