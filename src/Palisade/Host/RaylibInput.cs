using System.Numerics;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Input from the window: the left mouse button is the finger (its queued presses and releases
/// first, then a real touch when the platform reports one, then the button's state), positions go
/// through the letterbox to canvas pixels (origin bottom-left, y up), plus the middle button, the
/// wheel, every key of <see cref="Key"/> and the gamepad (<see cref="GamepadReading"/>). Keys come
/// from their queued presses and releases (<see cref="KeyQueue"/>, one frame's worth each frame) when
/// the host could chain onto the window's key callback, else from raylib's key states and its queue
/// of pressed keys.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    // Each game key has the slot of its own value; the host's own keys take the slots after them.
    private static readonly int RightAltSlot = KeySlots.HostKeys;
    private static readonly int KeypadEnterSlot = KeySlots.HostKeys + 1;

    /// <summary>The window's keys and their slots: a game key's value, or one of the host's own after them.</summary>
    private static readonly (int Slot, KeyboardKey Raylib)[] KeyMap =
    [
        .. KeySlots.Game(),
        // The keypad's digits are the top row's (the battle's speed keys on either).
        (KeySlots.Of(Key.D0), KeyboardKey.Kp0), (KeySlots.Of(Key.D1), KeyboardKey.Kp1), (KeySlots.Of(Key.D2), KeyboardKey.Kp2),
        (KeySlots.Of(Key.D3), KeyboardKey.Kp3), (KeySlots.Of(Key.D4), KeyboardKey.Kp4), (KeySlots.Of(Key.D5), KeyboardKey.Kp5),
        (KeySlots.Of(Key.D6), KeyboardKey.Kp6), (KeySlots.Of(Key.D7), KeyboardKey.Kp7), (KeySlots.Of(Key.D8), KeyboardKey.Kp8),
        (KeySlots.Of(Key.D9), KeyboardKey.Kp9),
        // Only the host's: the other Alt and the keypad's Enter, for full screen.
        (RightAltSlot, KeyboardKey.RightAlt),
        (KeypadEnterSlot, KeyboardKey.KpEnter),
    ];

    // The window's key code (raylib's codes are GLFW's) leads to its slot.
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

    /// <summary>The gamepad in use: the first raylib has, read each frame, so one plugged in or pulled out is followed.</summary>
    public GamepadReading Pad { get; } = new();

    /// <summary>The window's key callback reports here from now on (the keys held now stay held).</summary>
    internal void EventsHooked()
    {
        _keysHooked = true;
        ulong held = 0;
        foreach (var (slot, key) in KeyMap)
            if (Raylib.IsKeyDown(key)) held |= 1UL << slot;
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
        foreach (var (slot, key) in KeyMap)
        {
            if (Raylib.IsKeyDown(key)) _held |= 1UL << slot;
            if (Raylib.IsKeyPressed(key)) _pressed |= 1UL << slot;
        }
    }

    /// <summary>True when the key went down this frame (held or already released).</summary>
    public bool WentDown(KeyboardKey key) => (_pressed & SlotBit(key)) != 0;

    /// <summary>True when the key is down this frame (with a queued press: as it was when that press happened).</summary>
    public bool IsHeld(KeyboardKey key) => (_held & SlotBit(key)) != 0;

    /// <summary>True when the game's key went down this frame on any of its keys (1 or the keypad's 1), or the raylib key did.</summary>
    public bool WentDown(Key key, KeyboardKey raylibKey) => (_pressed & (1UL << KeySlots.Of(key))) != 0 || WentDown(raylibKey);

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
        f.KeysDown = _held & KeySlots.GameKeys;
        Pad.Read(ref f);
        return Last = f;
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
        foreach (var (slot, key) in KeyMap) slots[(int)key] = (sbyte)slot;
        return slots;
    }

    /// <summary>The window point of a canvas point, for scripted input that wants real coordinates.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Letterbox.CanvasToWindow(canvas);
}
