using BenchmarkDotNet.Attributes;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// What the engine's object model costs: one frame of 500 walking enemies and 500 flying bullets
/// with their overlap tests, once through scene objects, behaviours and the physics layer, once as
/// plain loops over arrays of structs (the baseline). Both start from the same layout and, frame
/// for frame, find the same contacts; setup checks that before anything is measured.
/// </summary>
[MemoryDiagnoser]
public class EngineOverheadBenchmark
{
    private EngineCrowd _engine = null!;
    private PlainCrowd _plain = null!;

    [Params(500)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var field = new CrowdField(Count, Count);
        CheckSameContacts(field, frames: 300);
        _engine = new EngineCrowd(field);
        _plain = new PlainCrowd(field);
    }

    /// <summary>Runs both sides side by side and fails if they disagree on the contacts that began.</summary>
    internal static (long Engine, long Plain) CheckSameContacts(CrowdField field, int frames)
    {
        var engine = new EngineCrowd(field);
        var plain = new PlainCrowd(field);
        for (int i = 0; i < frames; i++)
        {
            engine.Step();
            plain.Step();
            if (engine.Hits != plain.Hits)
                throw new InvalidOperationException($"Frame {i}: the engine found {engine.Hits} contacts, the plain loop {plain.Hits}.");
        }
        return (engine.Hits, plain.Hits);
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
