namespace Palisade.Engine;

/// <summary>
/// One step as a world ran it: its length (as the world took it, long steps already held to
/// <see cref="GameTime.MaxDeltaTime"/>) and the input sample the game saw. Stepping a world by the
/// length with the sample as its input repeats the step: one frame, or all the frames of a step at
/// a time scale above 1.
/// </summary>
public readonly record struct RecordedFrame(float Delta, InputFrame Input)
{
    /// <summary>
    /// The frames of the step a world has just taken (call after <see cref="World.Step"/> returns)
    /// into <paramref name="into"/>, which holds <see cref="GameTime.MaxFramesPerStep"/>; returns how
    /// many. Each carries the step's whole length and its frame's sample: one frame, or at a time
    /// scale above 1 one for each of the step's frames, which <see cref="FramePlayback.TryNextStep"/>
    /// hands back to a step of the same length at the same scale.
    /// </summary>
    public static int OfStep(World world, Span<RecordedFrame> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        var samples = world.Input.StepSamples;
        if (into.Length < samples.Length) throw new ArgumentException($"Room for {samples.Length} frames is needed.", nameof(into));
        for (int i = 0; i < samples.Length; i++) into[i] = new RecordedFrame(world.Time.StepDelta, samples[i]);
        return samples.Length;
    }

    /// <summary>The same length and the same sample to the bit (a NaN-free sample compares as its values do).</summary>
    public bool SameAs(in RecordedFrame other) =>
        BitConverter.SingleToInt32Bits(Delta) == BitConverter.SingleToInt32Bits(other.Delta) && SameInput(Input, other.Input);

    private static bool SameInput(in InputFrame a, in InputFrame b) =>
        a.PrimaryDown == b.PrimaryDown && a.MiddleDown == b.MiddleDown && a.KeysDown == b.KeysDown
        && a.PadButtons == b.PadButtons && a.StickX == b.StickX && a.StickY == b.StickY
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
/// Plays recorded frames back: before each step the stepping loop asks <see cref="TryNextStep"/> for
/// the step's frames (as many as the world will run, <see cref="GameTime.FramesPerStep"/>) and steps
/// the world by the length they carry; each of its frames reads this source and gets its own
/// frame's sample. Once the frames run out the last sample is held (nothing pressed or released anew).
/// </summary>
public sealed class FramePlayback : IInputSource
{
    private readonly IRecordedFrames _frames;
    private readonly InputFrame[] _step = new InputFrame[GameTime.MaxFramesPerStep];
    private int _stepCount;
    private int _nextInStep;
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

    /// <summary>True once <see cref="TryNextStep"/> has found no more frames.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Moves to the next step, of <paramref name="frames"/> frames (1 to <see cref="GameTime.MaxFramesPerStep"/>),
    /// and gives its length, the first frame's; false when every frame has been played. A recording
    /// that ends within the step gives the frames it has.
    /// </summary>
    public bool TryNextStep(int frames, out float delta)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frames, GameTime.MaxFramesPerStep);
        delta = 0;
        _stepCount = 0;
        _nextInStep = 0;
        while (_stepCount < frames && !Finished)
        {
            if (!_frames.TryRead(out var frame))
            {
                Finished = true;
                break;
            }
            if (_stepCount == 0) delta = frame.Delta;
            _step[_stepCount++] = frame.Input;
            Position++;
        }
        return _stepCount > 0;
    }

    /// <summary>The sample of the step's next frame; the last one's again once the step's have been read.</summary>
    public InputFrame Read()
    {
        if (_nextInStep < _stepCount) _current = _step[_nextInStep++];
        return _current;
    }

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
