namespace Palisade.Engine;

/// <summary>
/// What a piece of code allocates on this thread once it is warm. The code runs once to warm up and
/// is then measured a few times, keeping the least, so that a one-off that is not the code's is not
/// charged to it: a collection another thread sets off during a round can charge this thread up to
/// the rest of its allocation quantum (a few KiB it never allocated), and the runtime has work of its
/// own. Code that allocates in its steady state allocates in every round.
/// </summary>
public static class AllocationMeter
{
    public static long SteadyBytes(Action code, int rounds = 3) => SteadyBytes(static () => { }, code, rounds);

    /// <summary>
    /// The same for code that needs something set up before each run (a fresh clone to advance for
    /// the first time): <paramref name="prepare"/> runs before every run of <paramref name="code"/>
    /// and is not measured.
    /// </summary>
    public static long SteadyBytes(Action prepare, Action code, int rounds = 3)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        ArgumentNullException.ThrowIfNull(code);
        ArgumentOutOfRangeException.ThrowIfLessThan(rounds, 1);
        prepare();
        code();
        long least = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            prepare();
            long before = GC.GetAllocatedBytesForCurrentThread();
            code();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0) break;
        }
        return least;
    }
}
