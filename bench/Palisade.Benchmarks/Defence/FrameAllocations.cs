using Palisade.Engine;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// Bytes allocated frame by frame, sorted into frames that cloned or removed objects (those build
/// and drop objects by nature) and quiet frames, which should allocate nothing at all.
/// </summary>
internal readonly record struct FrameAllocationReport(int Frames, int QuietFrames, int QuietFramesThatAllocated, long QuietBytes, long BusyBytes, int MinLive, int MaxLive)
{
    /// <param name="untilBoss">Stop when the boss comes: its announcement is then typed a character a frame, each step a new text.</param>
    public static FrameAllocationReport Measure(CrowdedBattle battle, int frames, bool untilBoss = false, Action<int, long>? onQuietAllocation = null)
    {
        var world = battle.World;
        var spawner = world.FindObjectOfType<Palisade.Game.EnemyGenerate>()!;
        int quiet = 0, quietAllocating = 0, minLive = int.MaxValue, maxLive = 0, measured = 0;
        long quietBytes = 0, busyBytes = 0;
        for (int i = 0; i < frames && !(untilBoss && spawner.BossReleasedAt is not null); i++, measured++)
        {
            long clones = world.CloneCount, removed = world.RemovedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            battle.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (world.CloneCount == clones && world.RemovedCount == removed)
            {
                quiet++;
                quietBytes += bytes;
                if (bytes > 0)
                {
                    quietAllocating++;
                    onQuietAllocation?.Invoke(i, bytes);
                }
            }
            else
            {
                busyBytes += bytes;
            }
            int live = battle.LiveEnemies();
            minLive = Math.Min(minLive, live);
            maxLive = Math.Max(maxLive, live);
        }
        return new FrameAllocationReport(measured, quiet, quietAllocating, quietBytes, busyBytes, minLive, maxLive);
    }

    public override string ToString() =>
        $"{Frames} frames with {MinLive}-{MaxLive} live enemies: {QuietFrames} cloned and removed nothing, {QuietFramesThatAllocated} of those allocated ({QuietBytes} B in all); " +
        $"the other {Frames - QuietFrames} allocated {BusyBytes} B ({(Frames == QuietFrames ? 0 : BusyBytes / (Frames - QuietFrames))} B a frame)";
}
