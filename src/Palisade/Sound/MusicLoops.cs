namespace Palisade.Sound;

/// <summary>
/// The music loops as the sound device's stream reader takes them (WAV files in memory), each
/// rendered on a pool thread the first time it is asked for and kept from then on: a loop the run
/// never plays is never rendered. Used from one thread (the window's).
/// </summary>
public sealed class MusicLoops
{
    private readonly Func<string, byte[]?> _render;
    private readonly Dictionary<string, Task<byte[]?>> _loops = new(StringComparer.Ordinal);

    /// <param name="render">Makes a loop's WAV, or null for an id no loop is written for; called on a pool thread.</param>
    public MusicLoops(Func<string, byte[]?> render) => _render = render;

    /// <summary>The game's synthesised loops (<see cref="MusicSynth"/>).</summary>
    public static MusicLoops Synthesised() => new(id => MusicSynth.Render(id) is { } pcm ? MusicSynth.ToWav(pcm) : null);

    /// <summary>The loops asked for so far, rendered or still rendering.</summary>
    public IReadOnlyCollection<string> Asked => _loops.Keys;

    /// <summary>The loop's rendering, begun now when it was never asked for before.</summary>
    public Task<byte[]?> Get(string id)
    {
        if (!_loops.TryGetValue(id, out var loop))
        {
            loop = Task.Run(() => _render(id));
            _loops[id] = loop;
        }
        return loop;
    }

    /// <summary>The loop once it is rendered; null while it renders, or when there is no such loop or it failed.</summary>
    public byte[]? TryGet(string id) => Get(id) is { IsCompletedSuccessfully: true } done ? done.Result : null;
}
