namespace Lanebrawl.Tests;

/// <summary>Bytes a repeatable stretch of frames allocates once the runtime has settled.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="tries"/> times and gives the fewest bytes one run
    /// allocated on this thread. On a busy machine the runtime may still be swapping in compiled code during the
    /// first measured run and allocate for it; an allocation of the game's own shows in every run.
    /// </summary>
    public static long Bytes(Action window, int tries = 4)
    {
        // What the world builds ahead is spread over frames by real time, so a busy machine takes more frames
        // to finish it: measure once it is done.
        for (int i = 0; i < 100 && World.CurrentOrNull is { Ahead.Count: > 0 }; i++) window();
        long fewest = long.MaxValue;
        for (int i = 0; i < tries && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
