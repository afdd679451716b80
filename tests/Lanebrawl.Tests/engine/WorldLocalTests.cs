/*
 * Pins down when a value set outside any world passes to the next world made current: normally it
 * does, after World.ForgetThread it does not. Each scenario runs on a thread of its own, so
 * nothing set on the test runner's thread can leak in.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public sealed class WorldLocalTests
{
    private static readonly WorldLocal<string?> Note = new();

    private static T OnThreadOfItsOwn<T>(Func<T> body)
    {
        T result = default!;
        var thread = new Thread(() => result = body());
        thread.Start();
        // Join comes before the read, or result could still be its default.
        thread.Join();
        return result;
    }

    [Fact]
    public void A_world_takes_over_what_was_set_before_it_but_not_once_the_thread_has_started_afresh()
    {
        var kept = OnThreadOfItsOwn(() =>
        {
            Note.Value = "set at the start";
            var world = new World();
            World.Current = world;
            return Note.Value;
        });
        Assert.Equal("set at the start", kept);

        var (running, readAfter, taken) = OnThreadOfItsOwn(() =>
        {
            // Set-ups that failed half-way: one left its world running, the next set a value outside any world.
            var abandoned = new World();
            World.Current = abandoned;
            Note.Value = "in the abandoned world";
            World.ForgetThread();
            bool stillRunning = World.HasCurrent;
            string? read = Note.Value;
            Note.Value = "set outside, then abandoned";
            // Without this second call the next world would take over the value just set, as the
            // first scenario shows.
            World.ForgetThread();
            var next = new World();
            World.Current = next;
            return (stillRunning, read, Note.Value);
        });
        Assert.Equal((false, null, null), (running, readAfter, taken));
    }
}
