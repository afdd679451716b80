/*
 * Checks the world's main loop queue, its waits, and the capture of pointer input by one owner.
 * Work and waits are served from inside World.Step, so nothing resumes until a test steps the
 * world. Pointer events follow the same rule and are read after the Step that takes them.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Work handed to the main loop, and input held by one owner.</summary>
public class MainLoopTests : EngineFixture
{
    [Fact]
    public void Posted_work_runs_in_the_next_frame_and_work_posted_while_serving_waits_for_the_one_after()
    {
        var ran = new List<string>();
        World.MainLoop.Post(() =>
        {
            ran.Add("first");
            World.MainLoop.Post(() => ran.Add("second"));
        });
        Assert.Empty(ran);

        Step();
        Assert.Equal(["first"], ran);
        Step();
        Assert.Equal(["first", "second"], ran);
    }

    /// <summary>
    /// Notes the unscaled time and the thread at each resume. The second wait begins only once the
    /// first has resumed on a frame.
    /// </summary>
    private async Task WaitTwice(List<(float, int)> resumed)
    {
        await World.MainLoop.WaitUnscaled(0.5f);
        resumed.Add((World.Clock.unscaledTime, Environment.CurrentManagedThreadId));
        await World.MainLoop.WaitUnscaled(0.5f);
        resumed.Add((World.Clock.unscaledTime, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public async Task An_unscaled_wait_keeps_real_time_while_the_game_is_paused_and_resumes_on_the_main_loop()
    {
        // A time scale of zero stops Clock.time, which the last line of the test checks, while the
        // unscaled time runs on.
        World.Clock.TimeScale.Request(this, 0f);
        var resumed = new List<(float at, int thread)>();

        // Started under the test runner's own context: the waits still come back to the frames.
        var waiting = WaitTwice(resumed);
        // 0.49 seconds round to 29 frames, or 0.483 seconds, just short of the first wait. The 36
        // frames that follow bring the total to 65, or 1.083 seconds, past the second.
        RunSeconds(0.49f);
        Assert.Empty(resumed);
        RunSeconds(0.6f);
        await waiting;

        Assert.Equal(2, resumed.Count);
        Assert.Equal(0.5f, resumed[0].at, 2);
        Assert.Equal(1.0f, resumed[1].at, 2);
        Assert.All(resumed, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        Assert.Equal(0f, World.Clock.time);
    }

    [Fact]
    public void A_wait_on_the_main_loop_counts_a_long_frame_whole_where_the_unscaled_clock_takes_only_its_cap()
    {
        bool done = false;
        World.MainLoop.After(0.5f, () => done = true);

        // One frame longer than the whole wait. The unscaled clock moves by its cap only, but the
        // wait counts the full 0.6 seconds and is over by the next short frame.
        World.Step(0.6f);
        Assert.Equal(World.Clock.maximumDeltaTime, World.Clock.unscaledTime, 4);
        World.Step(1f / 60f);

        Assert.True(done);
    }

    [Fact]
    public void Held_input_reaches_only_its_holder_and_a_touch_held_through_the_release_stays_unseen_until_it_lifts()
    {
        var input = World.Input;
        var holder = new object();
        input.Capture(holder);
        input.QueuePointer(0, true, new Vector2(10, 10));
        Step();
        Assert.True(input.CapturedPointerDown(holder));
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButton(0));
        Assert.Equal(0, input.touchCount);

        // The button is still down here. Handing that press to everyone else would show them a
        // touch they never saw begin, so it stays hidden up to and including its release.
        input.ReleaseCapture(holder);
        Step();
        Assert.False(input.GetMouseButton(0));
        input.QueuePointer(0, false, new Vector2(10, 10));
        Step();
        Assert.False(input.GetMouseButtonUp(0));

        // A new press after the lift is seen by all again.
        input.QueuePointer(0, true, new Vector2(20, 20));
        Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(1, input.touchCount);
    }
}
