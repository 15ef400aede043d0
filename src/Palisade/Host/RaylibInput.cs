using System.Numerics;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Input from the window: the left mouse button is the finger (its queued presses and releases
/// first, then a real touch when the platform reports one, then the button's state), positions go
/// through the letterbox to canvas pixels (origin bottom-left, y up), plus the middle button, the
/// wheel and the keys the game and the host read.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.F3, KeyboardKey.F3),
        (Key.F11, KeyboardKey.F11),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        // The battle's speed keys, on the top row and the keypad alike.
        (Key.D1, KeyboardKey.One),
        (Key.D2, KeyboardKey.Two),
        (Key.D3, KeyboardKey.Three),
        (Key.D1, KeyboardKey.Kp1),
        (Key.D2, KeyboardKey.Kp2),
        (Key.D3, KeyboardKey.Kp3),
    };

    /// <summary>Where the canvas sits in the window; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.CanvasWidth, Letterbox.CanvasHeight);

    /// <summary>When set, frames come from here instead of the devices (the smoke test's scripted mouse).</summary>
    public IInputSource? Override { get; set; }

    private bool _touching;
    private ulong _tapped;

    /// <summary>The last frame read, for the host's own use (button looks).</summary>
    public InputFrame Last { get; private set; }

    /// <summary>
    /// The left button's presses and releases as they happened, when the host could chain onto the
    /// window's button callback; otherwise it stays empty and the button's state is read each frame.
    /// </summary>
    public ClickQueue Clicks { get; } = new();

    /// <summary>
    /// Collects the keys that went down since the last frame, including those already up again: a
    /// press and release between two frames leaves no trace in the key states, only in raylib's
    /// queue of pressed keys. The host calls this once at the start of every frame.
    /// </summary>
    public void BeginFrame()
    {
        _tapped = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            foreach (var (key, rk) in KeyMap)
                if ((int)rk == k) _tapped |= 1UL << (int)key;
        }
    }

    /// <summary>True when the key went down since the last frame (held or already released).</summary>
    public bool WentDown(Key key, KeyboardKey raylibKey) =>
        Raylib.IsKeyPressed(raylibKey) || (_tapped & (1UL << (int)key)) != 0;

    public InputFrame Read()
    {
        if (Override is not null)
        {
            Clicks.Clear();
            return Last = Override.Read();
        }
        var f = new InputFrame();
        if (Clicks.TryNext(out bool down, out var at))
        {
            // One change a frame, where it happened: a click shorter than a frame is a press in
            // this frame and a release in the next.
            f.PrimaryDown = down;
            f.PointerPosition = Letterbox.WindowToCanvas(at);
        }
        else if (Raylib.GetTouchPointCount() > 0)
        {
            f.PrimaryDown = true;
            f.PointerPosition = Letterbox.WindowToCanvas(Raylib.GetTouchPosition(0));
            _touching = true;
        }
        else if (_touching)
        {
            // The finger has lifted: it is released where it was, not wherever the mouse happens to be.
            _touching = false;
            f.PointerPosition = Last.PointerPosition;
        }
        else
        {
            // Nothing changed since the last change handed out (or the button's events cannot be
            // had): the state at the end of the frame's events.
            f.PrimaryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            f.PointerPosition = Letterbox.WindowToCanvas(Raylib.GetMousePosition());
        }
        f.MiddleDown = Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, rk) in KeyMap)
            if (Raylib.IsKeyDown(rk) || (_tapped & (1UL << (int)key)) != 0) f.SetKey(key, true);
        return Last = f;
    }

    /// <summary>The window point of a canvas point, for scripted input that wants real coordinates.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Letterbox.CanvasToWindow(canvas);
}
