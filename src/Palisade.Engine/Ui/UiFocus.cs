namespace Palisade.Engine;

/// <summary>
/// The menus by keyboard and gamepad: a visible focus on one control of the panel on top. The arrows,
/// the d-pad and the stick move it (held, they repeat), Tab goes to the next control in reading order
/// and Shift+Tab to the one before; Enter, Space and the pad's A press the focused control exactly as
/// a click does (its operation and sound, and only while a press there would reach it); Escape and the
/// pad's B press the panel's back control (<see cref="BackControl"/>). The first key or pad press shows
/// the focus on the panel's main control (<see cref="MainControl"/>) and does nothing else; a mouse
/// move or a press of the pointer hides it; a new scene starts with it hidden. It rests while a battle
/// takes aim (<see cref="InputSystem.AimEnabled"/>) and while a control waits for a key of its own
/// (<see cref="KeyCapture"/>). The world runs it every frame right after the pointer's clicks.
/// </summary>
public sealed class UiFocus
{
    /// <summary>How far the stick must lean along an axis to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    private readonly World _world;
    private readonly FocusTargets _targets;
    private readonly FocusRepeat _repeat = new();
    private readonly FocusHighlight _highlight;
    private Button? _focused;
    private bool _shown;
    private int _sceneLoads;

    internal UiFocus(World world, UiSystem ui)
    {
        _world = world;
        _targets = new FocusTargets(ui);
        _highlight = new FocusHighlight(world);
    }

    /// <summary>The focused control while the focus shows; null otherwise.</summary>
    public Button? Focused => _shown ? _focused : null;

    /// <summary>The focus shows (it may rest on nothing for a moment, on a panel without controls).</summary>
    public bool IsShown => _shown;

    /// <summary>How the focus is drawn.</summary>
    public FocusLook Look
    {
        get => _highlight.Look;
        set => _highlight.Look = value;
    }

    /// <summary>
    /// The program's own use of a key in the moment (a battle's pause key on Space): a key it takes
    /// never presses the focused control. Asked only when Enter or Space goes down. Null: it takes none.
    /// </summary>
    public Func<Key, bool>? KeyTaken { get; set; }

    /// <summary>
    /// A control waits for a key of its own (a key being bound to an action): while set, no key or pad
    /// button moves the focus, presses or goes back, so the key reaches that control alone.
    /// </summary>
    public bool KeyCapture { get; set; }

    /// <summary>During the last <see cref="World.Step"/>, Escape or the pad's B pressed a back control.</summary>
    public bool WentBackInStep { get; private set; }

    /// <summary>During the last <see cref="World.Step"/>, a key or pad press went to a control waiting for a key (<see cref="KeyCapture"/>).</summary>
    public bool CapturedInStep { get; private set; }

    internal void BeginStep()
    {
        WentBackInStep = false;
        CapturedInStep = false;
    }

    internal void Process()
    {
        var input = _world.Input;
        var held = HeldDirection(input);
        if (_world.Scenes.LoadCount != _sceneLoads)
        {
            _sceneLoads = _world.Scenes.LoadCount;
            _focused = null;
            _shown = false;
            _repeat.Swallow(held);
        }
        bool pressedAny = input.AnyKeyPressed || input.AnyPadPressed;
        if (KeyCapture || input.AimEnabled)
        {
            if (KeyCapture) CapturedInStep |= pressedAny;
            else _shown = false;
            _repeat.Swallow(held);
            Follow();
            return;
        }
        if (input.PointerDelta != System.Numerics.Vector2.Zero || input.PrimaryPressed) _shown = false;

        var move = _repeat.Next(held, _world.Time.UnscaledDeltaTime);
        bool pressed = (pressedAny || move != FocusDirection.None) && Act(input, move);
        // A press that took its panel away shows the next panel's focus from the next frame, when
        // whatever the press set going (a battle resumed, taking aim) has had its frame.
        if (pressed && (_focused is null || !_targets.IsTarget(_focused))) _highlight.Hide();
        else Follow();
    }

    /// <summary>Acts on the frame's keys and buttons; true when a control was pressed.</summary>
    private bool Act(InputSystem input, FocusDirection move)
    {
        _targets.Gather();
        if (input.IsKeyPressed(Key.Escape) || input.IsPadPressed(PadButton.B))
        {
            if (_targets.Back() is not { } back) return false;
            WentBackInStep = true;
            // The panel changes under the press: the focus goes to the main control of whichever is on top next.
            _shown = true;
            _focused = null;
            back.Click();
            return true;
        }
        if (!_shown)
        {
            _shown = true;
            _focused = _targets.Main();
            return false;
        }
        if (_targets.IndexOf(_focused) < 0) _focused = _targets.Main();
        if (input.IsKeyPressed(Key.Tab)) _focused = _targets.Step(_focused, backwards: input.IsKeyHeld(Key.LeftShift));
        else if (move != FocusDirection.None) _focused = _targets.Move(_focused, move);
        else if (PressPressed(input) && _focused is { } focused) return focused.Click();
        return false;
    }

    /// <summary>Keeps the highlight on the focused control, or on the panel's main control when the focused one is gone or covered.</summary>
    private void Follow()
    {
        if (!_shown)
        {
            _highlight.Hide();
            return;
        }
        if (_focused is null || !_targets.IsTarget(_focused))
        {
            _targets.Gather();
            _focused = _targets.Main();
        }
        if (_focused is null) _highlight.Hide();
        else _highlight.Show(_focused.CanvasRect);
    }

    private bool PressPressed(InputSystem input) =>
        input.IsPadPressed(PadButton.A)
        // Alt+Enter is the window's full screen.
        || (input.IsKeyPressed(Key.Enter) && !input.IsKeyHeld(Key.LeftAlt) && !Taken(Key.Enter))
        || (input.IsKeyPressed(Key.Space) && !Taken(Key.Space));

    private bool Taken(Key key) => KeyTaken?.Invoke(key) ?? false;

    /// <summary>The direction held this frame: the arrows first, then the d-pad, then the stick leaning past its threshold.</summary>
    private static FocusDirection HeldDirection(InputSystem input)
    {
        if (input.IsKeyHeld(Key.Up)) return FocusDirection.Up;
        if (input.IsKeyHeld(Key.Down)) return FocusDirection.Down;
        if (input.IsKeyHeld(Key.Left)) return FocusDirection.Left;
        if (input.IsKeyHeld(Key.Right)) return FocusDirection.Right;
        if (input.IsPadHeld(PadButton.DpadUp)) return FocusDirection.Up;
        if (input.IsPadHeld(PadButton.DpadDown)) return FocusDirection.Down;
        if (input.IsPadHeld(PadButton.DpadLeft)) return FocusDirection.Left;
        if (input.IsPadHeld(PadButton.DpadRight)) return FocusDirection.Right;
        var stick = input.Stick;
        float x = MathF.Abs(stick.X), y = MathF.Abs(stick.Y);
        if (MathF.Max(x, y) < StickThreshold) return FocusDirection.None;
        if (y >= x) return stick.Y > 0 ? FocusDirection.Up : FocusDirection.Down;
        return stick.X > 0 ? FocusDirection.Right : FocusDirection.Left;
    }
}
