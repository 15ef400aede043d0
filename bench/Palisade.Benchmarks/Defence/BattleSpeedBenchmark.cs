using BenchmarkDotNet.Attributes;
using Palisade.Game;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The battle's speeds at work: the crowded last level (as in <see cref="BattleFrameBenchmark"/>)
/// set to 1x, 2x or 4x by its speed control, then stepped at 1/60 s of real time a drawn frame over
/// the same 10 s of game time (600 drawn frames at 1x, 150 at 4x). The figure is per 1/60 s of game
/// time, so equal figures mean a faster battle costs nothing beyond the frames it runs; a drawn
/// frame at a speed costs the figure times the speed.
/// </summary>
[MemoryDiagnoser]
public class BattleSpeedBenchmark
{
    private const int Frames = 600;
    private const int Crowd = 60;
    private const float GenRate = 0.4f;

    private CrowdedBattle _battle = null!;

    [Params(1, 2, 4)]
    public int Speed { get; set; } = 1;

    [IterationSetup]
    public void Open()
    {
        _battle = CrowdedBattle.Open(Crowd, genRate: GenRate);
        _battle.World.FindObjectOfType<BattleSpeed>()!.SetSpeed(Speed);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "level 19, 60+ enemies, per 1/60 s of game time")]
    public void TenSecondsOfGameTime()
    {
        var battle = _battle;
        for (int i = 0, drawn = Frames / Speed; i < drawn; i++) battle.Step();
    }
}
