namespace Palisade.Tests.Host;

/// <summary>
/// <see cref="Palisade.Engine.AllocationMeter.SteadyBytes(System.Action, int)"/> for frames of a loop
/// the test does not own (the window's run loop, a scripted input's waits): the frames from
/// <c>first</c> on are counted in rounds of <c>length</c>, the first round only warms up, and the
/// least any later round allocated on this thread is kept. Code that allocates in its steady state
/// allocates in every round; a one-off of the runtime's own lands in one.
/// </summary>
internal sealed class SteadyFrames(int first, int length, int rounds = 3)
{
    private int _marks;
    private long _last;

    /// <summary>The frame at which the last round ends.</summary>
    public int End => first + length * (rounds + 1);

    /// <summary>The least a measured round allocated; -1 until one has ended.</summary>
    public long Least { get; private set; } = -1;

    /// <summary>Called with every frame's number; marks the rounds' edges.</summary>
    public void See(long frame)
    {
        if (frame >= first && frame <= End && (frame - first) % length == 0) Mark();
    }

    /// <summary>An edge between rounds, for loops counted by their own waits.</summary>
    public void Mark()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_marks >= 2) Least = Least < 0 ? now - _last : Math.Min(Least, now - _last);
        _last = now;
        _marks++;
    }
}
