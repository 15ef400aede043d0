/*
 * Drives the settings menu through scripted pointer, key and pad input, then checks that a change
 * arrives in the saved settings, the world's input and the text or bar on screen.
 * HomeWithControlsOpen leads to the controls panel, where the aim speed and key tests start.
 * Rebinding goes through a prompt that captures the next key; the later tests cover how it is
 * answered, cancelled or closed from outside, and that it gives the menus their keys back.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

/// <summary>The settings' controls panel and volume bars, as a player uses them with the pointer, the keys and a pad.</summary>
public class ControlsMenuTests
{
    /// <summary>
    /// The test world's settings are a recording kind, whose Changes list lets a test count and
    /// order the changes as well as read the last one.
    /// </summary>
    private static RecordingSettings Settings(BattleWorld w) => (RecordingSettings)w.World.Platform.Settings;

    /// <summary>
    /// Looks among the texts on screen, so a hidden one of the same name does not interfere. Single
    /// throws if none or several are shown.
    /// </summary>
    private static Text Shown(BattleWorld w, string name) => w.World.Ui.Widgets.OfType<Text>().Single(t => t.IsShown && t.SceneObject.Name == name);

    private static BattleWorld HomeWithControlsOpen(PlayerSettings? start = null)
    {
        var w = BattleWorld.Home();
        // Applied before the panel is opened, so the controls start out from these values.
        if (start is not null) w.World.Platform.Settings.Change(start);
        w.Step();
        w.Tap("SettingsButton");
        w.Tap("OpenControls");
        return w;
    }

    /// <summary>The screen point at a share of the way along a bar, at its middle height.</summary>
    private static Vector2 Along(BattleWorld w, string bar, float share)
    {
        // The rectangle is in canvas units and pointer input in screen units, hence the
        // conversion. On a bar from x = 100 to 300, a share of 0.25 gives x = 150.
        var (min, max) = w.Find(bar).GetComponent<Slider>()!.CanvasRect;
        return w.World.Ui.CanvasToScreen(new Vector2(min.X + (max.X - min.X) * share, (min.Y + max.Y) / 2f));
    }

    /// <summary>
    /// A press moves the speed by 150 and the result is held within 150 to 3000. From 900, six
    /// presses down would reach 0 and stop at 150; from 2900, the first press up would reach 3050
    /// and stops at 3000, where the second leaves it.
    /// </summary>
    [Theory]
    // start, control pressed, times, speed after
    [InlineData(900, "AimSpeedUp", 1, 1050)]
    [InlineData(900, "AimSpeedDown", 6, 150)]
    [InlineData(2900, "AimSpeedUp", 2, 3000)]
    public void The_crosshair_s_speed_moves_a_step_a_press_within_its_range_and_reaches_the_world_s_input_at_once(int start, string control, int times, int after)
    {
        var w = HomeWithControlsOpen(PlayerSettings.Default with { AimSpeed = start });

        for (int i = 0; i < times; i++) w.Tap(control);

        Assert.Equal(after, w.World.Platform.Settings.Current.AimSpeed);
        Assert.Equal(after, w.World.Input.Controls.AimSpeed);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(w, "aimSpeedText").Content);
        Assert.Equal(after, w.Find("aimSpeedBar").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void The_volume_bar_takes_a_drag_and_the_music_bar_a_click_each_sounding_once_when_let_go()
    {
        var w = BattleWorld.Home();
        w.Step();
        w.Tap("SettingsButton");
        // Counted after the settings were opened, so the button's own click is left out of the sum
        // below.
        int clicks = w.Count(Sounds.BtnClick.Id);

        // Four moves from 25 to 75 advance 12.5 at a time: 25, 37.5, 50, 62.5, 75. Halves round up
        // to 38 and 63, and letting go reports 75 once more, which makes the six changes expected
        // below.
        w.Headless.Input.Drag(Along(w, "volumeBar", 0.25f), Along(w, "volumeBar", 0.75f), 4);
        w.Step(6);
        Assert.Equal(75, w.World.Platform.Settings.Current.Volume);
        // Every level on the way was heard, so the sound followed the bar; letting go keeps the last.
        Assert.Equal([25, 38, 50, 63, 75, 75], Settings(w).Changes.Select(s => s.Volume));
        Assert.Equal("75%", Shown(w, "volumeText").Content);

        w.Headless.Input.Tap(Along(w, "musicBar", 0.4f));
        w.Step(2);
        Assert.Equal((40, 75), (w.World.Platform.Settings.Current.MusicVolume, w.World.Platform.Settings.Current.Volume));
        // One click sound for each bar let go, however many levels the drag passed through.
        Assert.Equal(clicks + 2, w.Count(Sounds.BtnClick.Id));
    }

    [Fact]
    public void The_aim_speed_bar_sets_a_speed_of_whole_fifties()
    {
        var w = HomeWithControlsOpen();

        w.Headless.Input.Tap(Along(w, "aimSpeedBar", 0.5f));
        w.Step(2);

        Assert.Equal(1600, w.World.Platform.Settings.Current.AimSpeed); // 150 + 2850 / 2 = 1575, to the nearest 50
        // The bar takes over the rounded speed as well, rather than staying at the 1575 under the
        // pointer.
        Assert.Equal(1600f, w.Find("aimSpeedBar").GetComponent<Slider>()!.Value);
    }

    [Fact]
    public void A_rebinding_reaches_the_world_s_input_and_a_change_of_anything_else_leaves_its_controls_as_they_stand()
    {
        var w = HomeWithControlsOpen();
        w.Tap("RebindFire");
        w.Headless.Input.TapKey(Key.K);
        w.Step(2);

        Assert.Equal(Key.K, w.World.Input.Controls.Bindings.KeyOf(GameControls.Fire));
        // The saved bindings equal a set built from the one changed pair, so the controls left
        // alone are not written out as changes.
        Assert.Equal(KeyBindings.Of((GameControls.Fire, Key.K)), w.World.Platform.Settings.Current.Bindings);
        var controls = w.World.Input.Controls;
        w.World.Platform.Settings.Change(w.World.Platform.Settings.Current with { Volume = 10 });
        // Same compares the object itself: a new volume must not even replace the controls with an
        // equal copy.
        Assert.Same(controls, w.World.Input.Controls);

        w.Tap("ResetKeys");
        Assert.Equal(GameControls.Default, w.World.Input.Controls);
        Assert.Equal(PlayerSettings.Default.Bindings, w.World.Platform.Settings.Current.Bindings);
    }

    /// <summary>Frames of a scripted finger and keys, with a pad's buttons pressed for one frame where asked.</summary>
    private sealed class WithPad(ScriptedInput inner) : IInputSource
    {
        public PadButton? Next;

        public InputFrame Read()
        {
            // The scripted frame is read first and the button laid over it, so pointer and keys
            // keep working through the wrapper. Next is cleared afterwards, which limits the press
            // to a single frame.
            var frame = inner.Read();
            if (Next is { } button) frame.SetPad(button, true);
            Next = null;
            return frame;
        }
    }

    public static TheoryData<string> Cancels() => ["Escape", "pad B", "a press of the pointer"];

    [Theory]
    [MemberData(nameof(Cancels))]
    public void The_prompt_is_cancelled_by_Escape_the_pad_s_B_or_a_press_of_the_pointer_leaving_the_key_as_it_was(string how)
    {
        var w = HomeWithControlsOpen();
        var pad = new WithPad(w.Headless.Input);
        // Swapped in after the panel is open; taps go on reaching the world because the wrapper
        // reads the same scripted input.
        w.World.Input.Source = pad;
        w.Tap("RebindFire");
        Assert.True(w.Object("keyPrompt").ActiveSelf);
        int changes = Settings(w).Changes.Count;

        // The labels must match those in Cancels. A label not listed here falls through to the
        // pointer press.
        switch (how)
        {
            case "Escape": w.Headless.Input.TapKey(Key.Escape); break;
            case "pad B": pad.Next = PadButton.B; break;
            default: w.Headless.Input.Tap(w.World.Ui.CanvasToScreen(new Vector2(640f, 360f))); break;
        }
        w.Step(2);

        Assert.False(w.Object("keyPrompt").ActiveSelf);
        Assert.True(w.Object("controlsPanel").ActiveSelf);
        // Cancelling must not save anything, not even the old key again.
        Assert.Equal(changes, Settings(w).Changes.Count);
        Assert.Equal("FIRE STAYS ON J", Shown(w, "statusText").Content);
        // The press that cancelled reached nothing beneath the prompt.
        Assert.Equal("J", Shown(w, "keyText[8]").Content);
    }

    [Fact]
    public void Settings_closed_under_the_prompt_take_it_and_the_controls_with_them_and_open_again_on_their_own_page()
    {
        var w = HomeWithControlsOpen();
        w.Tap("RebindFire");

        // As the window's keys close the settings whatever is open on them.
        w.The<SettingsMenu>().CloseSettings();
        w.Step();
        // Pressed once the settings are closed: a prompt still listening would bind fire to K, and
        // the check for J below would fail.
        w.Headless.Input.TapKey(Key.K);
        w.Step(2);
        w.Tap("SettingsButton");

        Assert.Equal(Key.J, w.World.Input.Controls.Bindings.KeyOf(GameControls.Fire));
        Assert.False(w.Object("keyPrompt").ActiveSelf);
        Assert.False(w.Object("controlsPanel").ActiveSelf);
        Assert.True(w.Object("settingsPanel").ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_prompt_holds_the_menus_keys_while_it_waits_and_gives_them_back_when_it_ends_or_its_scene_goes()
    {
        var w = HomeWithControlsOpen();
        w.Tap("RebindFire");
        // While KeyCapture is set, a key press goes to the prompt and does not move the menu's
        // focus.
        Assert.True(w.World.Ui.Focus.KeyCapture);
        w.Headless.Input.TapKey(Key.K);
        w.Step(2);
        Assert.False(w.World.Ui.Focus.KeyCapture);

        w.Tap("RebindFire");
        // The scene is replaced with the prompt still waiting, so no key or cancel ever ends it;
        // the capture has to be released as the scene goes, or the battle would start with it
        // held.
        w.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        w.Step();
        Assert.False(w.World.Ui.Focus.KeyCapture);
        Assert.Empty(w.Errors);
    }
}
