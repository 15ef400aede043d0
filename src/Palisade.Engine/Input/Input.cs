using System.Numerics;

namespace Palisade.Engine;

/// <summary>Keys the game and the host read.</summary>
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
}

/// <summary>
/// The device state of one frame. Screen positions are in pixels with the origin at the bottom-left
/// corner of the screen, y up.
/// </summary>
public struct InputFrame
{
    /// <summary>Primary mouse button or a touch is down.</summary>
    public bool PrimaryDown;

    /// <summary>Middle mouse button is down.</summary>
    public bool MiddleDown;

    /// <summary>Pointer (or first touch) position in screen pixels.</summary>
    public Vector2 PointerPosition;

    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    public float ScrollDelta;

    /// <summary>Keys held, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysDown;

    public readonly bool IsKeyDown(Key key) => (KeysDown & (1UL << (int)key)) != 0;

    public void SetKey(Key key, bool down)
    {
        if (down) KeysDown |= 1UL << (int)key;
        else KeysDown &= ~(1UL << (int)key);
    }
}

/// <summary>Where input comes from: the window, or a script in tests, the CLI and the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame.</summary>
    InputFrame Read();
}

/// <summary>
/// Input as the game reads it: the primary button or touch pressed this frame, held and released
/// this frame; pointer position; middle button; keys; and the axes "Mouse X", "Mouse Y", "Mouse ScrollWheel".
/// </summary>
public sealed class InputSystem
{
    private readonly World _world;
    private InputFrame _current;
    private InputFrame _previous;

    internal InputSystem(World world, IInputSource? source)
    {
        _world = world;
        Source = source ?? new ScriptedInput();
    }

    public IInputSource Source { get; }

    public bool PrimaryPressed => _current.PrimaryDown && !_previous.PrimaryDown;

    public bool PrimaryHeld => _current.PrimaryDown;

    public bool PrimaryReleased => !_current.PrimaryDown && _previous.PrimaryDown;

    public bool MiddleHeld => _current.MiddleDown;

    public Vector2 PointerPosition => _current.PointerPosition;

    public bool IsKeyHeld(Key key) => _current.IsKeyDown(key);

    public bool IsKeyPressed(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    /// <summary>"Mouse X" and "Mouse Y": pointer movement since the last frame; "Mouse ScrollWheel": wheel movement.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _current.PointerPosition.X - _previous.PointerPosition.X,
        "Mouse Y" => _current.PointerPosition.Y - _previous.PointerPosition.Y,
        "Mouse ScrollWheel" => _current.ScrollDelta,
        _ => throw new ArgumentException($"No input axis is named '{name}'.", nameof(name)),
    };

    internal void Sample()
    {
        _previous = _current;
        _current = Source.Read();
    }
}

/// <summary>An input source driven by code: set the state for the coming frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    private InputFrame _state;
    private float _pendingScroll;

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

    /// <summary>Puts the finger down at a screen point (seen as a press by the next frame).</summary>
    public void Press(Vector2 screenPoint)
    {
        _state.PointerPosition = screenPoint;
        _state.PrimaryDown = true;
    }

    /// <summary>Lifts the finger (seen as a release by the next frame).</summary>
    public void Release() => _state.PrimaryDown = false;

    public void SetKey(Key key, bool down) => _state.SetKey(key, down);

    /// <summary>Adds wheel movement to the next frame only.</summary>
    public void Scroll(float delta) => _pendingScroll += delta;

    public InputFrame Read()
    {
        var frame = _state;
        frame.ScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        return frame;
    }
}
