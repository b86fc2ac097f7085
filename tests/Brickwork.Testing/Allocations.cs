namespace Brickwork.Testing;

/// <summary>
/// What the current thread allocates over a stretch of steady work, measured so that a busy machine
/// does not fail a test that allocates nothing. The thread's count also takes in one-off costs that
/// are not the code's: a method promoted to optimised code or replaced mid-loop while the stretch
/// runs (that timing follows the machine's load), a collection made in between. Those come once;
/// an allocation in the code comes every time. So the stretch is run again, up to
/// <c>tries</c> times, and the least count is the answer.
/// </summary>
public static class Allocations
{
    /// <summary>The least number of bytes one run of <paramref name="stretch"/> allocated on this thread, over up to <paramref name="tries"/> runs (it stops at the first run that allocated nothing).</summary>
    public static long Least(Action stretch, int tries = 3)
    {
        ArgumentNullException.ThrowIfNull(stretch);
        ArgumentOutOfRangeException.ThrowIfLessThan(tries, 1);
        long least = long.MaxValue;
        for (int i = 0; i < tries && least != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>The least of up to <paramref name="tries"/> counts <paramref name="measure"/> returns (for a stretch that measures itself, e.g. only a part of each frame).</summary>
    public static long LeastOf(Func<long> measure, int tries = 3)
    {
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentOutOfRangeException.ThrowIfLessThan(tries, 1);
        long least = long.MaxValue;
        for (int i = 0; i < tries && least != 0; i++) least = Math.Min(least, measure());
        return least;
    }
}
