using Palisade.Engine;

namespace Palisade.Replay;

/// <summary>
/// A replay read and checked: who recorded it, how its battle opened, how many frames it holds and
/// the result the recording ended with, and where the window paused the battle on losing the focus.
/// <see cref="Frames"/> hands out its frames from the file's
/// bytes as they are played, so a long battle takes no more memory than its file.
/// </summary>
public sealed class BattleReplay
{
    private readonly byte[] _file;
    private readonly IReadOnlyList<(int Offset, int Length)> _frameSections;

    internal BattleReplay(ushort format, ReplayIdentity identity, ReplayStart start, long frameCount, string recordedResult, byte[] file,
        IReadOnlyList<(int Offset, int Length)> frameSections, IReadOnlyList<long> windowPauses)
    {
        Format = format;
        WindowPauses = windowPauses;
        Identity = identity;
        Start = start;
        FrameCount = frameCount;
        RecordedResult = recordedResult;
        _file = file;
        _frameSections = frameSections;
    }

    /// <summary>The replay format the file was written in.</summary>
    public ushort Format { get; }

    public ReplayIdentity Identity { get; }

    public ReplayStart Start { get; }

    public long FrameCount { get; }

    /// <summary>The JSON of the battle's result as the recording run ended it.</summary>
    public string RecordedResult { get; }

    /// <summary>
    /// Where the window paused the battle on losing the focus, ascending: each the count of frames
    /// played before it (so the pause came before the frame of that index). None in a format 1 file.
    /// </summary>
    public IReadOnlyList<long> WindowPauses { get; }

    /// <summary>The frames from the first, read from the file's bytes as they are asked for.</summary>
    public IRecordedFrames Frames() => new FrameReader(_file, _frameSections, Format);
}

/// <summary>Decodes the frames of a replay's frame sections, in order, a run of repeats one frame at a time.</summary>
internal sealed class FrameReader(byte[] file, IReadOnlyList<(int Offset, int Length)> sections, ushort format) : IRecordedFrames
{
    private FrameCodec.State _state;
    private int _section = -1;
    private int _at;
    private int _end;
    private RecordedFrame _repeating;
    private uint _repeatsLeft;

    public bool TryRead(out RecordedFrame frame)
    {
        if (_repeatsLeft > 0)
        {
            _repeatsLeft--;
            frame = _repeating;
            return true;
        }
        while (_at >= _end)
        {
            if (++_section >= sections.Count)
            {
                frame = default;
                return false;
            }
            (_at, int length) = sections[_section];
            _end = _at + length;
        }
        // Records never span sections: the span ends where this one does.
        int local = 0;
        var span = file.AsSpan(_at, _end - _at);
        frame = FrameCodec.Read(span, ref local, _at, format, out _repeatsLeft, ref _state);
        _at += local;
        _repeating = frame;
        return true;
    }
}
