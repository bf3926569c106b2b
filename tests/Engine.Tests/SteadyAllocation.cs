namespace BeatRider.Engine.Tests;

/// <summary>
/// Bytes the test's thread allocates over a run of steady frames, the least of a few runs. The
/// runtime's own work (a method recompiled as it warms up, a pool refilled after a collection
/// that another test caused) can land in one run on a busy machine; an allocation of the frames
/// themselves shows in every run.
/// </summary>
static class SteadyAllocation
{
    public static long Least(Action frames, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
