using System.Numerics;

namespace Palisade.Engine;

/// <summary>Keys the game and the host read. At most 64 values: a frame holds them as one bit each.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    LeftAlt,
    LeftControl,
    LeftShift,
    F3,
    F11,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10, F12,
}

/// <summary>
/// A gamepad's buttons, in the layout the common pads share (A at the bottom of the four face
/// buttons, B on the right). At most 16 values: a frame holds them as one bit each.
/// </summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftThumb,
    RightThumb,
}

/// <summary>
/// The device state of one frame, as a source reports it. Screen positions are in pixels with the
/// origin at the bottom-left corner of the screen, y up (the host converts from the window's top-left).
/// Only the state at the frame's sampling is carried: a press and a release that both happen between
/// two samples are not seen at all, so a tap needs a frame with the button down and a later frame with it up.
/// </summary>
public struct InputFrame
{
    /// <summary>Primary mouse button or a touch is down.</summary>
    public bool PrimaryDown;

    /// <summary>Middle mouse button is down.</summary>
    public bool MiddleDown;

    /// <summary>Pointer (or first touch) position in screen pixels. After a touch lifts, the host keeps the last position.</summary>
    public Vector2 PointerPosition;

    /// <summary>Wheel movement since the last frame in wheel notches (positive away from the user).</summary>
    public float ScrollDelta;

    /// <summary>Keys held, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysDown;

    /// <summary>Gamepad buttons held, one bit per <see cref="PadButton"/> value, of whichever pad is in use.</summary>
    public ushort PadButtons;

    /// <summary>
    /// The gamepad's left stick in steps of 1/<see cref="StickSteps"/>, right and up positive, with its
    /// dead zone already taken out. Whole steps, so that a recording holds exactly what the game saw.
    /// </summary>
    public sbyte StickX, StickY;

    /// <summary>Steps of the stick from its centre to its edge.</summary>
    public const int StickSteps = 127;

    /// <summary>The stick as a vector, each axis from -1 to 1.</summary>
    public readonly Vector2 Stick => new(StickX / (float)StickSteps, StickY / (float)StickSteps);

    /// <summary>Sets the stick from axis values (clamped to -1..1; NaN is the centre), rounded to whole steps.</summary>
    public void SetStick(float x, float y)
    {
        StickX = StickStep(x);
        StickY = StickStep(y);
    }

    private static sbyte StickStep(float value) =>
        float.IsNaN(value) ? (sbyte)0 : (sbyte)MathF.Round(Math.Clamp(value, -1f, 1f) * StickSteps);

    public readonly bool IsPadDown(PadButton button) => (PadButtons & PadBit(button)) != 0;

    public void SetPad(PadButton button, bool down)
    {
        if (down) PadButtons |= PadBit(button);
        else PadButtons &= (ushort)~PadBit(button);
    }

    private static ushort PadBit(PadButton button)
    {
        uint b = (uint)button;
        if (b > 15) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        return (ushort)(1 << (int)b);
    }

    public readonly bool IsKeyDown(Key key) => (KeysDown & Bit(key)) != 0;

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down) KeysDown |= Bit(key);
        else KeysDown &= ~Bit(key);
    }

    private static ulong Bit(Key key)
    {
        uint k = (uint)key;
        if (k > 63) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return 1UL << (int)k;
    }
}

/// <summary>Where input comes from: the window, or a script in tests, the CLI and the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame.</summary>
    InputFrame Read();
}

/// <summary>
/// Input as the game reads it, sampled once at the start of each frame: the primary button or touch
/// pressed this frame, held and released this frame; pointer position; middle button; keys; the
/// gamepad's buttons and stick; and the axes "Mouse X", "Mouse Y" and "Mouse ScrollWheel".
/// "Pressed" and "released" compare this frame's input with the previous one's. While
/// <see cref="AimEnabled"/> the aim keys and the stick may move the pointer and hold it down (see
/// <see cref="Aiming"/>); the samples a recording keeps (<see cref="StepSamples"/>) are the source's own.
/// </summary>
public sealed class InputSystem
{
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    private readonly World _world;
    private InputFrame _current;
    private InputFrame _previous;
    private bool _sampled;
    private ulong _pressedInStep;
    private ushort _padPressedInStep;
    private InputControls _controls = InputControls.None;
    private readonly AimCursor _aim = new();
    // Each frame's sample of the current step, so that a step at a time scale above 1 can be recorded whole.
    private readonly InputFrame[] _stepSamples = new InputFrame[GameTime.MaxFramesPerStep];
    private int _stepSampleCount;
    private IInputSource _source;

    internal InputSystem(World world, IInputSource? source)
    {
        _world = world;
        _source = source ?? new ScriptedInput();
    }

    /// <summary>
    /// Where the next samples come from. It can be swapped while running (an autoplay bot standing in
    /// for the player's finger, then handing back); pressed and released still compare with the last
    /// sample taken from the previous source.
    /// </summary>
    public IInputSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value), "An input source is required.");
    }

    /// <summary>This frame's input as the game reads it: the source's sample, with the aim applied while it steers.</summary>
    public InputFrame Current => _current;

    /// <summary>
    /// The samples of the frames of the last <see cref="World.Step"/>, in order, as the source
    /// reported them (before the aim): one, or at a time scale above 1 one for each of its frames (the
    /// source is read every frame). A recording keeps them all, so that a fast step played back hands
    /// each frame what it read, and the aim, applied again on the same samples, does what it did.
    /// </summary>
    public ReadOnlySpan<InputFrame> StepSamples => _stepSamples.AsSpan(0, _stepSampleCount);

    /// <summary>The primary button or a touch went down since the last frame.</summary>
    public bool PrimaryPressed => _current.PrimaryDown && !_previous.PrimaryDown;

    /// <summary>The primary button or a touch is down this frame (also in the frame of the press).</summary>
    public bool PrimaryHeld => _current.PrimaryDown;

    /// <summary>The primary button or a touch went up since the last frame.</summary>
    public bool PrimaryReleased => !_current.PrimaryDown && _previous.PrimaryDown;

    public bool MiddlePressed => _current.MiddleDown && !_previous.MiddleDown;

    public bool MiddleHeld => _current.MiddleDown;

    public bool MiddleReleased => !_current.MiddleDown && _previous.MiddleDown;

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Pointer movement since the last frame in screen pixels (zero on the first frame).</summary>
    public Vector2 PointerDelta => _current.PointerPosition - _previous.PointerPosition;

    /// <summary>Wheel movement since the last frame, in notches, positive away from the user.</summary>
    public float ScrollDelta => _current.ScrollDelta;

    /// <summary>Some key went down since the last frame.</summary>
    public bool AnyKeyPressed => (_current.KeysDown & ~_previous.KeysDown) != 0;

    public bool IsKeyHeld(Key key) => _current.IsKeyDown(key);

    public bool IsKeyPressed(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    public bool IsKeyReleased(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    /// <summary>Some gamepad button went down since the last frame.</summary>
    public bool AnyPadPressed => (_current.PadButtons & ~_previous.PadButtons) != 0;

    public bool IsPadHeld(PadButton button) => _current.IsPadDown(button);

    public bool IsPadPressed(PadButton button) => _current.IsPadDown(button) && !_previous.IsPadDown(button);

    public bool IsPadReleased(PadButton button) => !_current.IsPadDown(button) && _previous.IsPadDown(button);

    /// <summary>The gamepad's left stick this frame, each axis from -1 to 1, right and up positive.</summary>
    public Vector2 Stick => _current.Stick;

    /// <summary>Like <see cref="WasKeyPressedInStep"/>, for a gamepad button.</summary>
    public bool WasPadPressedInStep(PadButton button) => new InputFrame { PadButtons = _padPressedInStep }.IsPadDown(button);

    /// <summary>Some key or gamepad button went down in a frame of the last <see cref="World.Step"/>.</summary>
    public bool AnyPressedInStep => _pressedInStep != 0 || _padPressedInStep != 0;

    /// <summary>
    /// A battle runs with nothing over it: the aim keys and the stick move the pointer as a
    /// crosshair and the fire key holds it down, and the menus' focus keys rest. The game sets it
    /// each frame; it takes effect from the next sample.
    /// </summary>
    public bool AimEnabled { get; set; }

    /// <summary>
    /// Where a crosshair begins, in screen pixels, when the keys or the stick take the pointer from
    /// the mouse: the game's own aim mark, so that a player without a mouse starts on the field
    /// rather than wherever the mouse was left. Null: where the pointer is. Set with <see cref="AimEnabled"/>.
    /// </summary>
    public Vector2? AimStart { get; set; }

    /// <summary>
    /// This frame's pointer is the crosshair the aim keys or the stick move (and held down while the
    /// fire key, the pad's A or its right trigger is): aiming was on, and they moved it or fired since
    /// the mouse or a finger last moved or pressed.
    /// </summary>
    public bool Aiming => _aim.HoldsPointer;

    /// <summary>
    /// Which key stands for each of the program's actions in this run (the player's choice, or a
    /// replay's), and how fast keys and the stick move an aim. The game sets its defaults when it
    /// registers its scenes; the host puts the player's settings here.
    /// </summary>
    public InputControls Controls
    {
        get => _controls;
        set => _controls = value ?? throw new ArgumentNullException(nameof(value), "Input controls are required.");
    }

    /// <summary>
    /// The key went down in any frame of the last <see cref="World.Step"/>, which runs several frames
    /// at a time scale above 1: what a host that acts on keys after the step reads, so that a press
    /// in an early frame of a fast step is not lost.
    /// </summary>
    public bool WasKeyPressedInStep(Key key) => new InputFrame { KeysDown = _pressedInStep }.IsKeyDown(key);

    internal void BeginStep()
    {
        _pressedInStep = 0;
        _padPressedInStep = 0;
        _stepSampleCount = 0;
    }

    /// <summary>
    /// "Mouse X" and "Mouse Y": pointer movement since the last frame in screen pixels (right and up
    /// positive); "Mouse ScrollWheel": wheel movement since the last frame in notches.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has this name.</exception>
    public float GetAxis(string name) => name switch
    {
        MouseXAxis => PointerDelta.X,
        MouseYAxis => PointerDelta.Y,
        ScrollWheelAxis => _current.ScrollDelta,
        null => throw new ArgumentNullException(nameof(name)),
        _ => throw new ArgumentException(
            $"No input axis is named '{name}'; the axes are \"{MouseXAxis}\", \"{MouseYAxis}\" and \"{ScrollWheelAxis}\".", nameof(name)),
    };

    /// <summary>The last frame's input, or null before the first: what the next frame's pressed and released compare with.</summary>
    internal InputFrame? LastSample => _sampled ? _current : null;

    /// <summary>Where the aim stands between frames.</summary>
    internal AimState AimState => _aim.State(AimEnabled, AimStart);

    /// <summary>
    /// Takes <paramref name="last"/> as the last frame's input (null: none yet) and <paramref name="aim"/>
    /// as the aim's, as if this world had read them.
    /// </summary>
    internal void ContinueFrom(InputFrame? last, in AimState aim)
    {
        _sampled = last is not null;
        _current = last ?? default;
        _previous = _current;
        AimEnabled = aim.Enabled;
        AimStart = aim.Start;
        _aim.Restore(aim);
    }

    internal void Sample()
    {
        var next = Source.Read();
        // A video or dialog over the game takes the input: the game sees the finger lifted, no keys.
        if (_world.Platform.CoversGame) next = next with { PrimaryDown = false, MiddleDown = false, KeysDown = 0, PadButtons = 0, StickX = 0, StickY = 0, ScrollDelta = 0 };
        if (!float.IsFinite(next.PointerPosition.X) || !float.IsFinite(next.PointerPosition.Y)) next.PointerPosition = _current.PointerPosition;
        if (!float.IsFinite(next.ScrollDelta)) next.ScrollDelta = 0;
        if (_stepSampleCount < _stepSamples.Length) _stepSamples[_stepSampleCount++] = next;
        var screen = new Vector2(_world.Screen.Width, _world.Screen.Height);
        var read = _aim.Apply(next, _sampled, AimEnabled, _controls, _world.Time.UnscaledDeltaTime, screen, _world.Ui.Scale, AimStart);
        _previous = _sampled ? _current : read with { PrimaryDown = false, MiddleDown = false, KeysDown = 0, PadButtons = 0 };
        _current = read;
        _sampled = true;
        _pressedInStep |= _current.KeysDown & ~_previous.KeysDown;
        _padPressedInStep |= (ushort)(_current.PadButtons & ~_previous.PadButtons);
    }
}
