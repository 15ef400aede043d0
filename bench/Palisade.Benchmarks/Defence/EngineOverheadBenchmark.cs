using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Palisade.Benchmarks.Pairing;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// What the engine's object model costs: one frame of 500 walking enemies and 500 flying bullets
/// with their overlap tests, once through scene objects, behaviours and the physics layer, once as
/// plain loops over arrays of structs (the baseline). Both start from the same layout, consider the
/// same pairs (every pair of shapes, or bullet against enemy only: the engine through its layer
/// matrix, as the battle does) and, frame for frame, find the same contacts; setup checks that
/// before anything is measured. The two sides run interleaved, round by round.
/// </summary>
[MemoryDiagnoser]
[InterleavedRounds]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
public class EngineOverheadBenchmark
{
    private EngineCrowd _engine = null!;
    private PlainCrowd _plain = null!;

    [Params(500)]
    public int Count { get; set; }

    [Params("every pair", "bullet-enemy")]
    public string Pairs { get; set; } = "every pair";

    private bool OnlyBulletsWithEnemies => Pairs == "bullet-enemy";

    /// <summary>Which interleaved round this is; the work is the same in every round.</summary>
    [Params(1, 2, 3, 4, 5)]
    public int Round { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var field = new CrowdField(Count, Count);
        var (hits, begins) = CheckSameContacts(field, frames: 300, OnlyBulletsWithEnemies);
        Console.WriteLine($"// {Count} enemies and {Count} bullets, {Pairs}, 300 frames: {begins} contacts began, {hits} of them bullet on enemy (both sides agree)");
        _engine = new EngineCrowd(field, OnlyBulletsWithEnemies);
        _plain = new PlainCrowd(field, OnlyBulletsWithEnemies);
    }

    /// <summary>Runs both sides side by side and fails if they disagree on the contacts that began.</summary>
    internal static (long Hits, long Begins) CheckSameContacts(CrowdField field, int frames, bool onlyBulletsWithEnemies)
    {
        var engine = new EngineCrowd(field, onlyBulletsWithEnemies);
        var plain = new PlainCrowd(field, onlyBulletsWithEnemies);
        for (int i = 0; i < frames; i++)
        {
            engine.Step();
            plain.Step();
            if (engine.Hits != plain.Hits || engine.Begins != plain.Begins)
                throw new InvalidOperationException($"Frame {i}: the engine found {engine.Begins} contacts ({engine.Hits} bullet on enemy), the plain loop {plain.Begins} ({plain.Hits}).");
        }
        return (engine.Hits, engine.Begins);
    }

    [Benchmark(Description = "scene objects + behaviours + physics")]
    public long EngineFrame()
    {
        _engine.Step();
        return _engine.Hits;
    }

    [Benchmark(Baseline = true, Description = "plain arrays of structs")]
    public long PlainFrame()
    {
        _plain.Step();
        return _plain.Hits;
    }
}
