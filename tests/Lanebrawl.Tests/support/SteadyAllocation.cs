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
