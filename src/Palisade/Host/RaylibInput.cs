using System.Numerics;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Input from the window: the left mouse button is the finger (its queued presses and releases
/// first, then a real touch when the platform reports one, then the button's state), positions go
/// through the letterbox to canvas pixels (origin bottom-left, y up), plus the middle button, the
/// wheel and the keys the game and the host read. Keys come from their queued presses and releases
/// (<see cref="KeyQueue"/>, one frame's worth each frame) when the host could chain onto the window's
/// key callback, else from raylib's key states and its queue of pressed keys.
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
        // Only the host's: the other Alt and the keypad's Enter, for full screen.
        (Key.None, KeyboardKey.RightAlt),
        (Key.None, KeyboardKey.KpEnter),
    };

    // A slot for each entry of the map: the window's key code (raylib's codes are GLFW's) leads to its slot.
    private static readonly sbyte[] SlotOfCode = SlotsOfCodes();

    private ulong _held;
    private ulong _pressed;
    private bool _keysHooked;
    private bool _touching;

    /// <summary>Where the canvas sits in the window; the host updates it when the window changes.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(Letterbox.CanvasWidth, Letterbox.CanvasHeight);

    /// <summary>When set, frames come from here instead of the devices (the smoke test's scripted mouse).</summary>
    public IInputSource? Override { get; set; }

    /// <summary>The last frame read, for the host's own use (button looks).</summary>
    public InputFrame Last { get; private set; }

    /// <summary>
    /// The left button's presses and releases as they happened, when the host could chain onto the
    /// window's button callback; otherwise it stays empty and the button's state is read each frame.
    /// </summary>
    public ClickQueue Clicks { get; } = new();

    /// <summary>The keys' presses and releases as they happened, when the host could chain onto the window's key callback.</summary>
    public KeyQueue Keys { get; } = new();

    /// <summary>The window's key callback reports here from now on (the keys held now stay held).</summary>
    internal void EventsHooked()
    {
        _keysHooked = true;
        ulong held = 0;
        for (int slot = 0; slot < KeyMap.Length; slot++)
            if (Raylib.IsKeyDown(KeyMap[slot].Raylib)) held |= 1UL << slot;
        Keys.Reset(held);
    }

    /// <summary>The window's key with this code went down (or up); keys neither the game nor the host reads are left out.</summary>
    internal void RecordKey(int code, bool down)
    {
        if (code >= 0 && code < SlotOfCode.Length && SlotOfCode[code] >= 0) Keys.Record(SlotOfCode[code], down);
    }

    /// <summary>
    /// Takes this frame's keys: the next frame's worth of queued changes, else the keys' states and
    /// raylib's queue of keys pressed since the last frame (a press and release between two frames
    /// leaves no trace in the states). The host calls this once at the start of every frame.
    /// </summary>
    public void BeginFrame()
    {
        if (_keysHooked)
        {
            Keys.NextFrame();
            _held = Keys.Held;
            _pressed = Keys.Pressed;
            return;
        }
        ulong tapped = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code < SlotOfCode.Length && SlotOfCode[code] >= 0) tapped |= 1UL << SlotOfCode[code];
        _held = tapped;
        _pressed = tapped;
        for (int slot = 0; slot < KeyMap.Length; slot++)
        {
            var key = KeyMap[slot].Raylib;
            if (Raylib.IsKeyDown(key)) _held |= 1UL << slot;
            if (Raylib.IsKeyPressed(key)) _pressed |= 1UL << slot;
        }
    }

    /// <summary>True when the key went down this frame (held or already released).</summary>
    public bool WentDown(KeyboardKey key) => (_pressed & SlotBit(key)) != 0;

    /// <summary>True when the key is down this frame (with a queued press: as it was when that press happened).</summary>
    public bool IsHeld(KeyboardKey key) => (_held & SlotBit(key)) != 0;

    /// <summary>True when the game's key went down this frame on any of its keys (1 or the keypad's 1), or the raylib key did.</summary>
    public bool WentDown(Key key, KeyboardKey raylibKey) => (GameKeysIn(_pressed) & (1UL << (int)key)) != 0 || WentDown(raylibKey);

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
        f.KeysDown = GameKeysIn(_held);
        return Last = f;
    }

    /// <summary>The game's keys held in these slots, one bit per <see cref="Key"/> value.</summary>
    private static ulong GameKeysIn(ulong slots)
    {
        ulong keys = 0;
        for (int slot = 0; slot < KeyMap.Length; slot++)
            if ((slots & (1UL << slot)) != 0 && KeyMap[slot].Key != Key.None) keys |= 1UL << (int)KeyMap[slot].Key;
        return keys;
    }

    private static ulong SlotBit(KeyboardKey key)
    {
        int code = (int)key;
        return code >= 0 && code < SlotOfCode.Length && SlotOfCode[code] >= 0 ? 1UL << SlotOfCode[code] : 0;
    }

    private static sbyte[] SlotsOfCodes()
    {
        int last = 0;
        foreach (var (_, key) in KeyMap) last = Math.Max(last, (int)key);
        var slots = new sbyte[last + 1];
        Array.Fill(slots, (sbyte)-1);
        for (int slot = 0; slot < KeyMap.Length; slot++) slots[(int)KeyMap[slot].Raylib] = (sbyte)slot;
        return slots;
    }

    /// <summary>The window point of a canvas point, for scripted input that wants real coordinates.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Letterbox.CanvasToWindow(canvas);
}
