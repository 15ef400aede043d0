namespace Palisade.Engine;

/// <summary>
/// What a piece of code allocates on this thread once it is warm. The code runs once to warm up and
/// is then measured a few times, keeping the least, so that a one-off of the runtime's own (a loop
/// recompiled while it runs, the tiering thread starting) is not charged to the code: code that
/// allocates in its steady state allocates in every round.
/// </summary>
public static class AllocationMeter
{
    public static long SteadyBytes(Action code, int rounds = 3)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        code();
        long least = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            code();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
