using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// An input source driven by code, for tests, the command line and the autoplay bot.
/// <para>
/// Direct calls (<see cref="Press(Vector2)"/>, <see cref="MoveTo(Vector2)"/>, <see cref="Release()"/>,
/// <see cref="KeyDown"/>, <see cref="Scroll"/>, …) change the state the next frame reads and that stays
/// until changed again. Queued steps (<see cref="Then"/>, <see cref="Tap"/>, <see cref="Drag"/>,
/// <see cref="Wait"/>, …) run one per frame, each at the start of the frame that reads it, on top of the
/// current state.
/// </para>
/// <para>
/// A frame sees only the state at its start, so a press and a release in the same frame cannot be
/// shown: a tap takes two frames (down, then up), which <see cref="Tap"/> queues.
/// </para>
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputFrame _state;
    private float _pendingScroll;
    private readonly Queue<Action<ScriptedInput>> _steps = new();

    /// <summary>Frames read so far.</summary>
    public int FramesRead { get; private set; }

    /// <summary>Queued steps not yet run.</summary>
    public int PendingSteps => _steps.Count;

    public Vector2 PointerPosition
    {
        get => _state.PointerPosition;
        set => _state.PointerPosition = value;
    }

    public bool PrimaryDown
    {
        get => _state.PrimaryDown;
        set => _state.PrimaryDown = value;
    }

    public bool MiddleDown
    {
        get => _state.MiddleDown;
        set => _state.MiddleDown = value;
    }

    // ---- direct state -------------------------------------------------------------------------

    /// <summary>Puts the finger down at a screen point (seen as a press by the next frame).</summary>
    public ScriptedInput Press(Vector2 screenPoint)
    {
        _state.PointerPosition = screenPoint;
        _state.PrimaryDown = true;
        return this;
    }

    public ScriptedInput Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the pointer (held or not) to a screen point.</summary>
    public ScriptedInput MoveTo(Vector2 screenPoint)
    {
        _state.PointerPosition = screenPoint;
        return this;
    }

    public ScriptedInput MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public ScriptedInput MoveBy(Vector2 delta) => MoveTo(_state.PointerPosition + delta);

    /// <summary>Lifts the finger where it is (seen as a release by the next frame).</summary>
    public ScriptedInput Release()
    {
        _state.PrimaryDown = false;
        return this;
    }

    /// <summary>Moves the finger to a screen point and lifts it there.</summary>
    public ScriptedInput Release(Vector2 screenPoint)
    {
        _state.PointerPosition = screenPoint;
        _state.PrimaryDown = false;
        return this;
    }

    public ScriptedInput PressMiddle()
    {
        _state.MiddleDown = true;
        return this;
    }

    public ScriptedInput ReleaseMiddle()
    {
        _state.MiddleDown = false;
        return this;
    }

    public ScriptedInput KeyDown(Key key) => SetKey(key, true);

    public ScriptedInput KeyUp(Key key) => SetKey(key, false);

    public ScriptedInput SetKey(Key key, bool down)
    {
        _state.SetKey(key, down);
        return this;
    }

    public ScriptedInput PadDown(PadButton button) => SetPad(button, true);

    public ScriptedInput PadUp(PadButton button) => SetPad(button, false);

    public ScriptedInput SetPad(PadButton button, bool down)
    {
        _state.SetPad(button, down);
        return this;
    }

    /// <summary>Holds the gamepad's left stick at (x, y), each from -1 to 1, right and up positive, until moved again; (0, 0) centres it.</summary>
    public ScriptedInput SetStick(float x, float y)
    {
        _state.SetStick(x, y);
        return this;
    }

    /// <summary>Adds wheel movement (notches, positive away from the user) to the next frame only.</summary>
    public ScriptedInput Scroll(float notches)
    {
        _pendingScroll += notches;
        return this;
    }

    /// <summary>Releases every button and key and centres the stick; the pointer stays where it is.</summary>
    public ScriptedInput ReleaseAll()
    {
        _state = new InputFrame { PointerPosition = _state.PointerPosition };
        return this;
    }

    // ---- queued steps, one per frame ------------------------------------------------------------

    /// <summary>Queues a step that runs at the start of a coming frame (one step per frame, in order).</summary>
    public ScriptedInput Then(Action<ScriptedInput> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues frames in which nothing changes.</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
        return this;
    }

    /// <summary>Queues a tap: the finger goes down at the point in one frame and up in the next, where a button clicks.</summary>
    public ScriptedInput Tap(Vector2 screenPoint) =>
        Then(s => s.Press(screenPoint)).Then(static s => s.Release());

    /// <summary>Queues a press at the point, <paramref name="frames"/> frames held there, then the release.</summary>
    public ScriptedInput Hold(Vector2 screenPoint, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Then(s => s.Press(screenPoint));
        Wait(frames);
        return Then(static s => s.Release());
    }

    /// <summary>
    /// Queues a drag: press at <paramref name="from"/>, move in <paramref name="frames"/> equal steps to
    /// <paramref name="to"/> (one a frame), release there in the frame after.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Then(s => s.Press(from));
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Then(s => s.MoveTo(p));
        }
        return Then(static s => s.Release());
    }

    /// <summary>Queues a key press: down in one frame, up in the next.</summary>
    public ScriptedInput TapKey(Key key) => Then(s => s.KeyDown(key)).Then(s => s.KeyUp(key));

    /// <summary>Queues a gamepad button press: down in one frame, up in the next.</summary>
    public ScriptedInput TapPad(PadButton button) => Then(s => s.PadDown(button)).Then(s => s.PadUp(button));

    /// <summary>Queues wheel movement in one coming frame.</summary>
    public ScriptedInput ScrollLater(float notches) => Then(s => s.Scroll(notches));

    /// <summary>Drops the queued steps that have not run.</summary>
    public void ClearQueue() => _steps.Clear();

    public InputFrame Read()
    {
        if (_steps.TryDequeue(out var step)) step(this);
        var frame = _state;
        frame.ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        FramesRead++;
        return frame;
    }
}
