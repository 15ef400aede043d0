using BenchmarkDotNet.Attributes;
using Palisade.Game;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// One frame of the last level in full swing: 60 and more enemies on the field, the bot firing the
/// leader, the automatic gunner and the bomber at work. Each iteration re-opens the battle at the
/// crowded moment and plays <see cref="Frames"/> frames from there, so every iteration measures the
/// same stretch of the same battle; the figures are per frame, clones and removals included. Setup
/// also prints what the frames that clone and remove nothing allocated (it should be nothing).
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int Frames = 600;
    private const int Crowd = 60;
    // Releases faster than shipped (1.2 s) so that the crowd builds up before the level runs out.
    private const float GenRate = 0.4f;

    private CrowdedBattle _battle = null!;

    [GlobalSetup]
    public void Report()
    {
        var battle = CrowdedBattle.Open(Crowd, genRate: GenRate);
        var warmUp = FrameAllocationReport.Measure(battle, 180); // tables grow to their working sizes
        var quiet = FrameAllocationReport.Measure(battle, Frames, untilBoss: true);
        var bossAllocations = new List<string>();
        var boss = FrameAllocationReport.Measure(battle, 180, onQuietAllocation: (frame, bytes) => bossAllocations.Add($"frame {frame}: {bytes} B"));
        Console.WriteLine($"// Level {CrowdedBattle.Level}, first 3 s after the crowd formed (warm-up): {warmUp}");
        Console.WriteLine($"// then up to the boss: {quiet}");
        Console.WriteLine($"// the 3 s after the boss came (its announcement is typed): {boss}");
        Console.WriteLine($"// quiet frames after the boss that allocated: {(bossAllocations.Count == 0 ? "none" : string.Join(", ", bossAllocations))}");
        var w = battle.World;
        Console.WriteLine($"// defenders in all: leader {w.FindObjectOfType<LeaderController>()!.shots} shots, automatic gunner {w.FindObjectOfType<SniperController>()!.shots}, bomber {w.FindObjectOfType<BomberController>()!.BombsThrown} bombs; {battle.Log.Lines} log lines");

        // The same stretch of the same battle (its play does not depend on the pairs left out).
        Console.WriteLine($"// pairs, {Frames} frames from the crowded moment, the battle's layer matrix: {CrowdedBattle.Open(Crowd, genRate: GenRate).MeasurePairs(Frames)}");
        Console.WriteLine($"// pairs, the same frames with every layer meeting every layer: {CrowdedBattle.Open(Crowd, genRate: GenRate, everyLayerMeets: true).MeasurePairs(Frames)}");
    }

    [IterationSetup]
    public void Open() => _battle = CrowdedBattle.Open(Crowd, genRate: GenRate);

    [Benchmark(OperationsPerInvoke = Frames, Description = "level 19 frame, 60+ enemies, defenders firing")]
    public void Frame()
    {
        var battle = _battle;
        for (int i = 0; i < Frames; i++) battle.Step();
    }
}
