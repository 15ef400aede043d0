namespace Palisade.Engine;

/// <summary>
/// One frame as a world ran it: its length (as the world took it, long frames already held to
/// <see cref="GameTime.MaxDeltaTime"/>) and the input sample the game saw. Stepping a world by the
/// length with the sample as its input repeats the frame.
/// </summary>
public readonly record struct RecordedFrame(float Delta, InputFrame Input)
{
    /// <summary>The frame a world has just stepped (call after <see cref="World.Step"/> returns).</summary>
    public static RecordedFrame Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new RecordedFrame(world.Time.UnscaledDeltaTime, world.Input.Current);
    }

    /// <summary>The same length and the same sample to the bit (a NaN-free sample compares as its values do).</summary>
    public bool SameAs(in RecordedFrame other) =>
        BitConverter.SingleToInt32Bits(Delta) == BitConverter.SingleToInt32Bits(other.Delta) && SameInput(Input, other.Input);

    private static bool SameInput(in InputFrame a, in InputFrame b) =>
        a.PrimaryDown == b.PrimaryDown && a.MiddleDown == b.MiddleDown && a.KeysDown == b.KeysDown
        && BitConverter.SingleToInt32Bits(a.PointerPosition.X) == BitConverter.SingleToInt32Bits(b.PointerPosition.X)
        && BitConverter.SingleToInt32Bits(a.PointerPosition.Y) == BitConverter.SingleToInt32Bits(b.PointerPosition.Y)
        && BitConverter.SingleToInt32Bits(a.ScrollDelta) == BitConverter.SingleToInt32Bits(b.ScrollDelta);
}

/// <summary>Recorded frames handed out one at a time, in the order they were run.</summary>
public interface IRecordedFrames
{
    /// <summary>The next frame; false once there are no more.</summary>
    bool TryRead(out RecordedFrame frame);
}

/// <summary>
/// Plays recorded frames back: the stepping loop takes each frame's length from <see cref="TryNext"/>
/// and steps the world, whose input reads this source and gets that frame's sample. Once the frames
/// run out the last sample is held (nothing pressed or released anew).
/// </summary>
public sealed class FramePlayback : IInputSource
{
    private readonly IRecordedFrames _frames;
    private InputFrame _current;

    public FramePlayback(IRecordedFrames frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _frames = frames;
    }

    public FramePlayback(IReadOnlyList<RecordedFrame> frames) : this(new ListFrames(frames))
    {
    }

    /// <summary>Frames handed out so far.</summary>
    public long Position { get; private set; }

    /// <summary>True once <see cref="TryNext"/> has found no more frames.</summary>
    public bool Finished { get; private set; }

    /// <summary>Moves to the next frame and gives its length; false when every frame has been played.</summary>
    public bool TryNext(out float delta)
    {
        if (Finished || !_frames.TryRead(out var frame))
        {
            Finished = true;
            delta = 0;
            return false;
        }
        Position++;
        _current = frame.Input;
        delta = frame.Delta;
        return true;
    }

    /// <summary>The sample of the frame <see cref="TryNext"/> last moved to.</summary>
    public InputFrame Read() => _current;

    private sealed class ListFrames(IReadOnlyList<RecordedFrame> frames) : IRecordedFrames
    {
        private readonly IReadOnlyList<RecordedFrame> _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        private int _next;

        public bool TryRead(out RecordedFrame frame)
        {
            if (_next >= _frames.Count)
            {
                frame = default;
                return false;
            }
            frame = _frames[_next++];
            return true;
        }
    }
}
