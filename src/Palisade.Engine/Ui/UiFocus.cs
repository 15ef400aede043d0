namespace Palisade.Engine;

/// <summary>
/// The menus by keyboard and gamepad: a visible focus on one control of the panel on top. The arrows,
/// the d-pad and the stick move it (held, they repeat), Tab goes to the next control in reading order
/// and Shift+Tab to the one before; Enter, Space and the pad's A press the focused control exactly as
/// a click does (its operation and sound, and only while a press there would reach it); Escape and the
/// pad's B press the panel's back control (<see cref="BackControl"/>). The first key or pad press shows
/// the focus on the panel's main control (<see cref="MainControl"/>) and does nothing else; a panel
/// laid over the focused control takes the focus to its own main control, and closing it brings the
/// focus back to the control it covered (the one that opened it, as a rule); a mouse
/// move or a press of the pointer hides it; a new scene starts with it hidden. It rests while a battle
/// takes aim (<see cref="InputSystem.AimEnabled"/>) and while a control waits for a key of its own
/// (<see cref="KeyCapture"/>). The world runs it every frame right after the pointer's clicks.
/// </summary>
public sealed class UiFocus
{
    /// <summary>How far the stick must lean along an axis to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>The most covered controls kept to come back to: panels are rarely laid more than a few deep.</summary>
    private const int MostCovered = 8;

    private readonly World _world;
    private readonly FocusTargets _targets;
    private readonly FocusRepeat _repeat = new();
    private readonly FocusHighlight _highlight;
    private Button? _focused;
    /// <summary>
    /// The controls the focus left for another panel: those a panel was laid over, and those hidden
    /// with their panel by a press of the keys or the pad; the latest last.
    /// </summary>
    private readonly List<Button> _covered = new(MostCovered);
    /// <summary>The keys or the pad pressed a control, until the focus has seen what came of it.</summary>
    private bool _pressed;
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
            _covered.Clear();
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
        if (input.PointerDelta != System.Numerics.Vector2.Zero || input.PrimaryPressed)
        {
            _shown = false;
            _covered.Clear();
        }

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
            // The panel changes under the press: the focus stays on its control if that is still there,
            // else comes back to the control the closed panel covered, else goes to the main control of
            // whichever panel is on top next.
            if (!_shown) _focused = null;
            _shown = true;
            _pressed = true;
            back.Click();
            return true;
        }
        if (!_shown)
        {
            _shown = true;
            _covered.Clear();
            _focused = _targets.Main();
            return false;
        }
        if (_targets.IndexOf(_focused) < 0) _focused = _targets.Main();
        if (input.IsKeyPressed(Key.Tab)) _focused = _targets.Step(_focused, backwards: input.IsKeyHeld(Key.LeftShift));
        else if (move != FocusDirection.None) _focused = _targets.Move(_focused, move);
        else if (PressPressed(input) && _focused is { } focused)
        {
            _pressed = true;
            return focused.Click();
        }
        return false;
    }

    /// <summary>
    /// Keeps the highlight on the focused control. When that one is covered, or hidden by a press, it is
    /// kept to come back to; the focus goes to the latest kept control that can be pressed again, else
    /// to the main control of the panel on top.
    /// </summary>
    private void Follow()
    {
        bool pressed = _pressed;
        _pressed = false;
        if (!_shown)
        {
            _highlight.Hide();
            return;
        }
        if (_focused is null || !_targets.IsTarget(_focused))
        {
            if (_focused is not null && ((pressed && _focused.Exists) || _targets.IsCovered(_focused))) Cover(_focused);
            _targets.Gather();
            _focused = Uncovered() ?? _targets.Main();
        }
        if (_focused is null) _highlight.Hide();
        else _highlight.Show(_focused.CanvasRect);
    }

    private void Cover(Button button)
    {
        _covered.Remove(button);
        if (_covered.Count == MostCovered) _covered.RemoveAt(0);
        _covered.Add(button);
    }

    /// <summary>The latest kept control that a press would reach again, forgetting it, those after it and those removed; null when none is.</summary>
    private Button? Uncovered()
    {
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var button = _covered[i];
            if (_targets.IsTarget(button))
            {
                _covered.RemoveRange(i, _covered.Count - i);
                return button;
            }
            if (!button.Exists) _covered.RemoveAt(i);
        }
        return null;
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
