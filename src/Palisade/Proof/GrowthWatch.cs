namespace Palisade.Proof;

/// <summary>
/// Watches one count per scene, sampled at the same moment of every visit (the visit's first frame),
/// and says when it keeps growing: over the last <see cref="Window"/> visits it never fell and rose
/// at least <see cref="Rises"/> times. A scene opened afresh holds the same objects every time, so a
/// count that creeps up visit after visit is something the earlier visits left behind; a single step
/// (an object kept once, for the rest of the run, such as the advertising object the first battle
/// keeps) is not growth.
/// </summary>
public sealed class GrowthWatch
{
    /// <summary>Visits looked at together.</summary>
    public const int Window = 8;

    /// <summary>Rises within the window that make a growth.</summary>
    public const int Rises = 3;

    private readonly Dictionary<string, List<int>> _samples = new(StringComparer.Ordinal);

    /// <summary>Adds a sample of the scene; a sentence saying how it grew when that makes a growth, else null.</summary>
    public string? Add(string scene, int count)
    {
        if (!_samples.TryGetValue(scene, out var samples)) _samples[scene] = samples = new List<int>(Window);
        if (samples.Count == Window) samples.RemoveAt(0);
        samples.Add(count);
        if (samples.Count < Window) return null;
        int rises = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            if (samples[i] < samples[i - 1]) return null;
            if (samples[i] > samples[i - 1]) rises++;
        }
        return rises < Rises ? null : $"the objects at the start of a visit to '{scene}' kept growing over {Window} visits: {string.Join(", ", samples)}";
    }
}
