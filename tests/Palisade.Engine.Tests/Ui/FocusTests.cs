/*
 * Drives the user interface's focus frame by frame with scripted keys, pointer and gamepad, and
 * checks which control has it and which controls get clicked. Menu builds the scene used by most
 * tests and puts a PadInput in front of the scene's scripted input, so one frame carries both.
 * Input is only set between steps and takes effect when the scene steps, so a test that looks at a
 * single frame calls Down and Step itself, while Press plays the press and the release. Clicks
 * records the row bound to each pressed control, which tells a press that reached a control from
 * one that only showed or moved the focus.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Ui;

/// <summary>Gamepad buttons and the stick on top of a scripted input's frames, as a pad plugged in would add them.</summary>
internal sealed class PadInput(ScriptedInput keysAndPointer) : IInputSource
{
    /// <summary>
    /// One bit for each button, at the position of its PadButton value. The state stays from frame
    /// to frame until Hold or Let changes it.
    /// </summary>
    public ushort Buttons;
    public Vector2 Stick;

    /// <summary>
    /// A button of value 3 sets bit 3, adding 8 to the mask; holding it twice changes nothing.
    /// </summary>
    public void Hold(PadButton button) => Buttons |= (ushort)(1 << (int)button);

    /// <summary>
    /// Clears only that button's bit: with bits 0 and 1 set, letting go of button 1 turns 3 into 1.
    /// </summary>
    public void Let(PadButton button) => Buttons &= (ushort)~(1 << (int)button);

    public InputFrame Read()
    {
        // The scripted frame is read first, so its keys and pointer stay and only the pad's share
        // is written over it.
        var frame = keysAndPointer.Read();
        frame.PadButtons = Buttons;
        frame.SetStick(Stick.X, Stick.Y);
        return frame;
    }
}

/// <summary>
/// The focus on a small menu: a back control at the top left, four controls in a two-by-two grid
/// under it, and a panel laid over the whole canvas (hidden at first) holding one control, "Ok".
/// Each control passes its row to the target: Back 0, A 1, B 2, C 3, D 4, Ok 5.
/// </summary>
public class FocusTests
{
    private sealed class Menu
    {
        public readonly UiScene Scene = new();
        public readonly Clicks Target;
        public readonly PadInput Pad;
        public readonly SceneObject Over;
        public readonly Dictionary<string, Button> Controls = new();

        /// <summary>
        /// The pad must be the input source before the first step. That step, taken with the panel
        /// already hidden, lets the scene settle before a test acts.
        /// </summary>
        public Menu()
        {
            Target = Scene.World.CreateObject("Manager").AddComponent<Clicks>();
            Pad = new PadInput(Scene.Input);
            Scene.World.Input.Source = Pad;
            // Canvas y grows upwards, so 620 is near the top of the 720-high canvas and the row at
            // 400 lies above the one at 200.
            Control("Back", 20, 620, 80, 80, 0).SceneObject.AddComponent<BackControl>();
            Control("A", 300, 400, 200, 100, 1);
            Control("B", 700, 400, 200, 100, 2);
            Control("C", 300, 200, 200, 100, 3);
            Control("D", 700, 200, 200, 100, 4);
            Over = Scene.Add<Image>("Over", 0, 0, 1280, 720).SceneObject;
            // As a child of the panel, "Ok" appears and disappears with it.
            Control("Ok", 540, 300, 200, 100, 5, Over);
            Over.SetActive(false);
            Scene.Step();
        }

        private Button Control(string name, float x, float y, float w, float h, int row, SceneObject? parent = null)
        {
            var button = Scene.AddOn<Button>(Scene.Add<Image>(name, x, y, w, h, parent));
            // The row passed to Choose ends up in Target.Rows, so an assertion can name the
            // control that was pressed by its number.
            button.Bind(Target, Target.Choose, row);
            Controls[name] = button;
            return button;
        }

        public UiFocus Focus => Scene.Ui.Focus;

        /// <summary>
        /// Null when no control has the focus, as after a mouse move.
        /// </summary>
        public string? Focused => Focus.Focused?.SceneObject.Name;

        /// <summary>One press of each named key or pad button, held a frame and let go the next: "Down", "Tab", "Shift+Tab", "Alt+Enter", "pad:A", "stick:Right".</summary>
        public void Press(params string[] presses)
        {
            // Presses follow one another, two steps each, and never overlap; only keys joined by
            // "+" go down in the same frame.
            foreach (var press in presses)
            {
                Down(press, true);
                Scene.Step();
                Down(press, false);
                Scene.Step();
            }
        }

        /// <summary>
        /// Changes the input only. Nothing reacts until the caller steps the scene.
        /// </summary>
        public void Down(string press, bool down)
        {
            if (press.StartsWith("pad:", StringComparison.Ordinal))
            {
                var button = Enum.Parse<PadButton>(press[4..]);
                if (down) Pad.Hold(button);
                else Pad.Let(button);
                return;
            }
            if (press.StartsWith("stick:", StringComparison.Ordinal))
            {
                // Up and Left lean a little to the side, so they also check that the stronger axis
                // decides the direction. Any name other than Up, Down or Left gives Right.
                Pad.Stick = !down ? Vector2.Zero : press[6..] switch
                {
                    "Up" => new Vector2(0.1f, 0.9f),
                    "Down" => new Vector2(0f, -1f),
                    "Left" => new Vector2(-0.8f, 0.3f),
                    _ => new Vector2(1f, 0f),
                };
                return;
            }
            // Splitting on "+" sets each key of a chord before the next step, so "Shift+Tab" is
            // seen as both held together.
            foreach (var key in press.Split('+')) Scene.Input.SetKey(Enum.Parse<Key>(key switch { "Shift" => "LeftShift", "Alt" => "LeftAlt", _ => key }), down);
        }
    }

    [Theory]
    [InlineData("Down")]
    [InlineData("Tab")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("F")]
    [InlineData("pad:A")]
    [InlineData("pad:DpadRight")]
    [InlineData("stick:Down")]
    public void The_first_key_or_pad_press_shows_the_focus_on_the_main_control_and_does_nothing_else(string press)
    {
        var m = new Menu();
        Assert.False(m.Focus.IsShown);

        m.Press(press);

        // Back comes first in reading order, yet A gets the focus: with no control marked as the
        // main one, the back control is not chosen.
        Assert.Equal("A", m.Focused);
        Assert.Empty(m.Target.Rows);
    }

    [Fact]
    public void A_marked_main_control_is_where_the_focus_first_shows()
    {
        var m = new Menu();
        // Marked after the menu has already taken a step, so the mark has to be found when the
        // focus first shows.
        m.Controls["D"].SceneObject.AddComponent<MainControl>();

        m.Press("Up");

        Assert.Equal("D", m.Focused);
    }

    [Theory]
    [InlineData("Right", "B")]
    [InlineData("Down", "C")]
    [InlineData("Right Down", "D")]
    [InlineData("Right Down Left Up", "A")]
    [InlineData("Up", "Back")]
    [InlineData("Left", "Back")]         // up and to the left, the only control that way
    [InlineData("Right Down Right", "D")] // nothing lies that way: the focus stays
    [InlineData("Down Down", "C")]
    [InlineData("pad:DpadRight pad:DpadDown", "D")]
    [InlineData("stick:Right stick:Down stick:Left", "C")]
    public void Arrows_the_d_pad_and_the_stick_move_to_the_nearest_control_that_way(string moves, string expected)
    {
        var m = new Menu();
        // The first press only shows the focus on A, so the moves are counted from there. "Right
        // Down Left" then goes B, D, C.
        m.Press("Tab");

        m.Press(moves.Split(' '));

        Assert.Equal(expected, m.Focused);
        Assert.Empty(m.Target.Rows);
    }

    [Theory]
    [InlineData("Right", "TopRight")]
    [InlineData("Right Left", "TopLeft")]
    [InlineData("Down", "Middle")]
    [InlineData("Down Right", "TopRight")] // alone in its row: the nearest that way
    [InlineData("Down Up", "TopLeft")]
    public void Left_and_right_keep_to_the_row_before_a_nearer_control_lower_down(string moves, string expected)
    {
        // From the centre of TopLeft (100, 600), TopRight is 1080 away straight across, while
        // Middle's centre (640, 410) is only 540 across and 190 down. Choosing by distance alone
        // would take Middle for "Right".
        var s = new UiScene();
        var target = s.World.CreateObject("Manager").AddComponent<Clicks>();
        // Two corners of a top row and a wide control between them lower down, nearer to either corner.
        s.AddOn<Button>(s.Add<Image>("TopLeft", 40, 560, 120, 80)).Bind(target, target.Choose, 0);
        s.AddOn<Button>(s.Add<Image>("TopRight", 1120, 560, 120, 80)).Bind(target, target.Choose, 1);
        s.AddOn<Button>(s.Add<Image>("Middle", 440, 360, 400, 100)).Bind(target, target.Choose, 2);
        s.Input.TapKey(Key.Tab);
        s.Step(2);

        foreach (var move in moves.Split(' '))
        {
            s.Input.TapKey(Enum.Parse<Key>(move));
            s.Step(2);
        }

        Assert.Equal(expected, s.Ui.Focus.Focused?.SceneObject.Name);
    }

    [Theory]
    [InlineData(1, "B")]
    [InlineData(3, "D")]
    [InlineData(4, "Back")]
    [InlineData(5, "A")]
    public void Tab_goes_through_the_controls_in_reading_order_and_round(int tabs, string expected)
    {
        // The order is Back, A, B, C, D, starting at A here: three more tabs reach D, the fourth
        // wraps to Back and the fifth returns to A. "Ok" is left out while its panel is hidden.
        var m = new Menu();
        m.Press("Tab");

        m.Press(Enumerable.Repeat("Tab", tabs).ToArray());

        Assert.Equal(expected, m.Focused);
    }

    [Fact]
    public void Shift_tab_goes_back_and_round()
    {
        var m = new Menu();
        m.Press("Tab");

        // Back stands just before A, so the first step back reaches it and the second wraps round
        // to D.
        m.Press("Shift+Tab");
        Assert.Equal("Back", m.Focused);
        m.Press("Shift+Tab");
        Assert.Equal("D", m.Focused);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("pad:A")]
    public void Enter_space_and_the_pad_s_a_press_the_focused_control_as_a_click_does(string press)
    {
        var m = new Menu();
        m.Press("Tab", "Right");

        m.Press(press);

        Assert.Equal([2], m.Target.Rows);
        // The press spans a frame held and a frame let go, and must still count as one click.
        Assert.Equal(1, m.Controls["B"].ClickCount);
        Assert.Equal("B", m.Focused);
    }

    [Fact]
    public void Alt_enter_is_the_window_s_and_presses_nothing()
    {
        var m = new Menu();
        m.Press("Tab");

        m.Press("Alt+Enter");

        Assert.Empty(m.Target.Rows);
    }

    [Fact]
    public void A_key_the_program_takes_presses_nothing()
    {
        var m = new Menu();
        // The callback answers for one key at a time: Space is claimed and does nothing, while
        // Enter still presses A, row 1.
        m.Focus.KeyTaken = key => key == Key.Space;
        m.Press("Tab");

        m.Press("Space");
        Assert.Empty(m.Target.Rows);
        m.Press("Enter");
        Assert.Equal([1], m.Target.Rows);
    }

    [Theory]
    [InlineData("Escape", false)]
    [InlineData("Escape", true)]
    [InlineData("pad:B", false)]
    [InlineData("pad:B", true)]
    public void Escape_and_the_pad_s_b_press_the_back_control_whether_the_focus_shows_or_not(string press, bool shown)
    {
        var m = new Menu();
        // With the focus on B, a press sent to the focused control would record 2; recording 0
        // shows it went to Back.
        if (shown) m.Press("Tab", "Right");

        // Stepped by hand because WentBackInStep is true only for the frame of the press; Press
        // would already have run the release frame.
        m.Down(press, true);
        m.Scene.Step();

        Assert.True(m.Focus.WentBackInStep);
        Assert.Equal([0], m.Target.Rows);
        m.Down(press, false);
        m.Scene.Step();
        Assert.False(m.Focus.WentBackInStep);
        Assert.Equal([0], m.Target.Rows);
    }

    [Fact]
    public void Only_the_controls_of_the_panel_on_top_take_the_focus_and_a_panel_without_a_back_control_leaves_escape_alone()
    {
        var m = new Menu();
        m.Press("Tab", "Right");
        m.Over.SetActive(true);
        // The focus follows a change of panel only when the scene steps.
        m.Scene.Step();

        // The control it stood on is covered: the focus goes to the panel now on top.
        Assert.Equal("Ok", m.Focused);
        m.Press("Left", "Tab", "Up");
        Assert.Equal("Ok", m.Focused);
        // The panel has no back control, and the menu's own Back beneath it must not be pressed in
        // its place.
        m.Press("Escape");
        Assert.Empty(m.Target.Rows);
        m.Press("Enter");
        Assert.Equal([5], m.Target.Rows);

        // Closed, it gives the focus back to the control it covered.
        m.Over.SetActive(false);
        m.Scene.Step();
        Assert.Equal("B", m.Focused);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("pad:B")]
    public void Closing_a_panel_by_its_control_or_by_back_brings_the_focus_back_to_the_control_it_covered(string press)
    {
        var m = new Menu();
        m.Target.closes = m.Over;
        m.Controls["Ok"].Bind(m.Target, m.Target.Close);
        // "Ok" now closes the panel both as the focused control and as the panel's back control,
        // so each of the three presses ends in Close.
        m.Controls["Ok"].SceneObject.AddComponent<BackControl>();
        m.Press("Tab", "Right", "Down");
        m.Over.SetActive(true);
        m.Scene.Step();
        Assert.Equal("Ok", m.Focused);

        m.Press(press);

        Assert.False(m.Over.ActiveSelf);
        Assert.Equal("D", m.Focused);
        // Once back, the control is no longer kept: a panel opened and closed by the mouse leaves the next key on the main control.
        m.Scene.Input.MoveBy(new Vector2(3, 0));
        m.Over.SetActive(true);
        m.Scene.Step();
        m.Over.SetActive(false);
        // The mouse move had hidden the focus, so this key only shows it again. Landing on A
        // rather than D proves the earlier place was dropped.
        m.Press("Down");
        Assert.Equal("A", m.Focused);
    }

    [Fact]
    public void Escape_on_the_menu_beneath_keeps_the_focus_on_its_control_when_the_back_press_opens_a_panel_and_brings_it_back_after()
    {
        var m = new Menu();
        // The back control asks a question (the panel over everything), whose "Ok" closes it.
        var asks = m.Scene.World.CreateObject("Asks").AddComponent<Opens>();
        asks.opens = m.Over;
        m.Controls["Back"].Bind(asks, asks.Open);
        m.Target.closes = m.Over;
        m.Controls["Ok"].Bind(m.Target, m.Target.Close);
        m.Press("Tab", "Down");
        Assert.Equal("C", m.Focused);

        // Escape clicks Back without moving the focus there, so the control to return to is C,
        // where it stood.
        m.Press("Escape");
        Assert.Equal("Ok", m.Focused);
        m.Press("Enter");

        Assert.Equal("C", m.Focused);
    }

    [Fact]
    public void A_press_that_closes_its_panel_shows_the_focus_on_the_panel_beneath_from_the_next_frame()
    {
        var m = new Menu();
        m.Target.closes = m.Over;
        m.Controls["Ok"].Bind(m.Target, m.Target.Close);
        // The panel is open before the focus first shows, so no control beneath was ever covered.
        // That is why closing it leads to the main control, A.
        m.Over.SetActive(true);
        m.Press("Tab");
        Assert.Equal("Ok", m.Focused);

        m.Down("Enter", true);
        m.Scene.Step();
        // The frame of the press draws no highlight: what the press set going has its frame first.
        Assert.False(m.Over.ActiveSelf);
        Assert.Null(m.Scene.World.Find("Focus"));
        m.Scene.Step();
        Assert.Equal("A", m.Focused);
        Assert.NotNull(m.Scene.World.Find("Focus"));
    }

    [Fact]
    public void Controls_that_cannot_be_clicked_are_passed_over()
    {
        var m = new Menu();
        m.Controls["B"].Interactable = false;
        // It sits to the right of B in the top row, so tabbing from A must pass two controls in a
        // row, one not interactable and one with nothing bound, before reaching C.
        var unbound = m.Scene.AddOn<Button>(m.Scene.Add<Image>("Unbound", 1000, 400, 100, 100));
        m.Press("Tab");

        m.Press("Tab");

        Assert.Equal("C", m.Focused);
        Assert.NotEqual(unbound, m.Focus.Focused);
    }

    [Fact]
    public void A_mouse_move_or_a_press_hides_the_focus_and_the_next_key_shows_it_on_the_main_control_again()
    {
        var m = new Menu();
        m.Press("Tab", "Right", "Down");
        Assert.Equal("D", m.Focused);

        m.Scene.Input.MoveBy(new Vector2(3, 0));
        m.Scene.Step();
        Assert.False(m.Focus.IsShown);
        Assert.Null(m.Focused);
        // With the focus hidden, Enter only brings it back and presses nothing.
        m.Press("Enter");
        Assert.Empty(m.Target.Rows);
        Assert.Equal("A", m.Focused);

        // The point lies outside every control of the menu, so it is the pointer press itself that
        // hides the focus.
        m.Scene.Input.Press(m.Scene.Screen(5, 5));
        m.Scene.Step();
        Assert.False(m.Focus.IsShown);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_direction_held_repeats_after_a_pause_on_real_time_whatever_the_time_scale(float timeScale)
    {
        var s = new UiScene();
        var target = s.World.CreateObject("Manager").AddComponent<Clicks>();
        for (int i = 0; i < 6; i++)
            s.AddOn<Button>(s.Add<Image>($"Cell{i}", 40 + i * 200, 300, 150, 100)).Bind(target, target.Choose, i);
        // At 0 the scene's scaled time stands still, so a repeat timed by it would never come.
        s.World.Time.TimeScale = timeScale;
        s.Input.TapKey(Key.Tab);
        s.Step(2);
        string? Focused() => s.Ui.Focus.Focused?.SceneObject.Name;

        // Twenty steps make a third of a second, so a step is a sixtieth. The repeats come 0.4 s
        // after the press and then every 0.12 s; the key goes up after 40 steps, before the one
        // due at 0.76 s.
        s.Input.KeyDown(Key.Right);
        s.Step();
        Assert.Equal("Cell1", Focused());
        s.Step(19); // a third of a second: still waiting
        Assert.Equal("Cell1", Focused());
        s.Step(10); // half a second: the first repeat, at 0.4 s
        Assert.Equal("Cell2", Focused());
        s.Step(10); // two thirds: repeats at 0.52 s and 0.64 s
        Assert.Equal("Cell4", Focused());
        s.Input.KeyUp(Key.Right);
        s.Step(30);
        Assert.Equal("Cell4", Focused());
    }

    [Fact]
    public void While_a_battle_takes_aim_the_focus_hides_and_a_direction_held_from_then_moves_nothing_until_let_go()
    {
        var m = new Menu();
        m.Press("Tab");
        m.Scene.World.Input.AimEnabled = true;
        m.Scene.Step();
        Assert.False(m.Focus.IsShown);

        // While aiming, not even the back control answers.
        m.Press("Escape", "Enter");
        Assert.Empty(m.Target.Rows);
        m.Down("Right", true);
        m.Scene.Step();
        m.Scene.World.Input.AimEnabled = false;
        // Forty steps outlast the pause before a held direction repeats, so a Right carried over
        // from aiming would have shown itself by now.
        m.Scene.Step(40);
        Assert.False(m.Focus.IsShown);

        m.Down("Right", false);
        m.Scene.Step();
        // After the release the first Right only shows the focus on A, and the second moves it to
        // B.
        m.Press("Right", "Right");
        Assert.Equal("B", m.Focused);
    }

    [Fact]
    public void While_a_control_waits_for_a_key_of_its_own_no_key_reaches_the_focus()
    {
        var m = new Menu();
        m.Press("Tab");
        m.Focus.KeyCapture = true;

        m.Down("Escape", true);
        m.Scene.Step();
        // Read right after the step in which the key went down, to show the waiting control is
        // told of that key.
        Assert.True(m.Focus.CapturedInStep);
        m.Down("Escape", false);
        // The pad's back button is held off along with the keys, or row 0 would be recorded.
        m.Press("Right", "Enter", "pad:B");

        Assert.Empty(m.Target.Rows);
        Assert.Equal("A", m.Focused);
        m.Focus.KeyCapture = false;
        m.Press("Right");
        Assert.Equal("B", m.Focused);
    }

    [Fact]
    public void The_highlight_is_a_scene_object_round_the_focused_control_that_takes_no_press()
    {
        var m = new Menu();
        Assert.Null(m.Scene.World.Find("Focus"));
        m.Press("Tab", "Right");

        var highlight = m.Scene.World.Find("Focus")!;
        var images = new List<Image>();
        highlight.GetComponents(images);
        Assert.All(images, i => Assert.False(i.RaycastTarget));
        var (min, max) = m.Controls["B"].CanvasRect;
        // The smallest minimum and largest maximum over the images give the box round the whole
        // highlight. B spans (700, 400) to (900, 500), so with a margin of m the box must start at
        // (697 - m, 397 - m).
        Assert.Equal(min - new Vector2(FocusLook.Default.Margin + 3f), images.Aggregate(images[0].CanvasRect.Min, (a, i) => Vector2.Min(a, i.CanvasRect.Min)));
        Assert.Equal(max + new Vector2(FocusLook.Default.Margin + 3f), images.Aggregate(images[0].CanvasRect.Max, (a, i) => Vector2.Max(a, i.CanvasRect.Max)));

        // A tap on the focused control's edge, under the highlight, still reaches the control.
        m.Scene.Input.Tap(m.Scene.Screen(min.X + 2, max.Y - 2));
        m.Scene.Step(2);
        Assert.Equal([2], m.Target.Rows);
        // The tap pressed B, but as a pointer press it also took the highlight away.
        Assert.Null(m.Scene.World.Find("Focus"));
    }

    [Fact]
    public void A_new_scene_starts_with_the_focus_hidden()
    {
        var m = new Menu();
        m.Scene.World.Scenes.Register("Next", w => w.CreateObject("Canvas").AddComponent<Button>());
        m.Press("Tab");

        m.Scene.World.Scenes.Load("Next");
        m.Scene.Step();

        Assert.False(m.Focus.IsShown);
        Assert.Null(m.Scene.World.Find("Focus"));
    }

    [Fact]
    public void Following_and_moving_the_focus_allocates_nothing()
    {
        var m = new Menu();
        m.Press("Tab");
        m.Down("Right", true);

        long bytes = AllocationMeter.SteadyBytes(() =>
        {
            // Both keys are set outright in each half, so the body does not depend on what was
            // held before and can be run again and again.
            m.Scene.Input.SetKey(Key.Right, true).SetKey(Key.Down, false);
            m.Scene.Step(20);
            m.Scene.Input.SetKey(Key.Right, false).SetKey(Key.Down, true);
            m.Scene.Step(20);
        });

        Assert.Equal(0, bytes);
    }
}
