/*
 * Drives the pause, speed and back keys through a headless world and checks both the outcome that
 * GameKeys.Apply reports and the state it leaves. Press carries each key through a step with it
 * down and a step with it up, calling Apply after each. Outcome.Nothing means only that GameKeys
 * did not act: the focused control of a menu may still have taken the same key during the step.
 * The tests therefore check panels, focus and time scale beside the outcome.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>The desktop's keys, pressed through the world's input and handled after the step as the window does.</summary>
[Collection(GameRunCollection.Name)]
public sealed class GameKeysTests
{
    /// <summary>A battle of level 2 five frames in, as the keys' tests start from.</summary>
    internal static HeadlessWorld Battle()
    {
        var store = new MemoryProgressStore();
        store.Write(ProgressKeys.CurrentLevel, 2);
        var hw = HeadlessWorld.Create(seed: 1, store);
        GameScenes.Register(hw.World, null);
        hw.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        hw.Step(5);
        return hw;
    }

    /// <summary>Presses and releases the key over two steps, handling the keys after each as the window does.</summary>
    private static GameKeys.Outcome Press(HeadlessWorld hw, Key key)
    {
        // The key goes down before the step so that the step sees the press, and Apply must follow
        // that step to act on it. The outcome returned is the one from the press. The release gets
        // its own step, so that the same key can be pressed afresh by the next call, and its
        // outcome is dropped.
        hw.Input.KeyDown(key);
        hw.Step();
        var outcome = GameKeys.Apply(hw.World);
        hw.Input.KeyUp(key);
        hw.Step();
        GameKeys.Apply(hw.World);
        return outcome;
    }

    private static UIManager Hud(HeadlessWorld hw) => hw.World.FindObjectOfType<UIManager>()!;

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Space)]
    public void Escape_and_space_pause_a_running_battle_and_resume_it(Key key)
    {
        var hw = Battle();

        Assert.Equal(GameKeys.Outcome.Paused, Press(hw, key));
        Assert.True(Hud(hw).pausePanel.ActiveSelf);
        Assert.Equal(0, hw.World.Time.TimeScale);

        Assert.Equal(GameKeys.Outcome.Resumed, Press(hw, key));
        Assert.False(Hud(hw).pausePanel.ActiveSelf);
        Assert.Equal(1, hw.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.D1, 1, GameKeys.Outcome.Speed1)]
    [InlineData(Key.D2, 2, GameKeys.Outcome.Speed2)]
    [InlineData(Key.D3, 4, GameKeys.Outcome.Speed4)]
    public void One_two_and_three_set_a_running_battle_s_speed(Key key, int speed, GameKeys.Outcome outcome)
    {
        var hw = Battle();
        // A battle already runs at 1, so it is first put to 4. Otherwise the case for speed 1
        // would pass even if the key did nothing.
        if (speed == 1) Press(hw, Key.D3);

        Assert.Equal(outcome, Press(hw, key));

        Assert.Equal(speed, hw.World.Time.TimeScale);
        Assert.Equal(speed, hw.World.FindObjectOfType<BattleSpeed>()!.Chosen);
    }

    [Fact]
    public void The_pause_key_is_seen_at_4x_where_the_step_runs_four_frames()
    {
        var hw = Battle();
        Press(hw, Key.D3);

        // One step covers four frames at this speed, yet the press must count once. If it were
        // handled twice, the battle would pause and resume within a single press.
        Assert.Equal(GameKeys.Outcome.Paused, Press(hw, Key.Space));
        Assert.Equal(GameKeys.Outcome.Resumed, Press(hw, Key.Space));
        // One more step runs before the scale is read, so the test asks that 4x is back by then
        // and not at the very moment of resuming.
        hw.Step();
        Assert.Equal(4, hw.World.Time.TimeScale);
    }

    [Fact]
    public void The_speed_keys_leave_a_paused_or_ended_battle_and_the_home_scene_alone()
    {
        var hw = Battle();
        Press(hw, Key.Escape);
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.D3));
        Assert.Equal(0, hw.World.Time.TimeScale);

        // Resumes the battle first, so that the game over begins from a running battle and the
        // refusals below come from its end and not from the earlier pause.
        Press(hw, Key.Escape);
        Hud(hw).ShowGameOver();
        hw.RunFor(2.2f);
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.D2));
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.Space));
        Assert.Equal(0, hw.World.Time.TimeScale);

        Hud(hw).Quit();
        hw.Step();
        Assert.Equal(GameScenes.Home, hw.World.Scenes.Current!.Name);
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.D2));
        // The ended battle had stopped the clock at 0. The home scene must run at 1 again, and the
        // speed key must not have made it 2.
        Assert.Equal(1, hw.World.Time.TimeScale);
    }

    [Theory]
    // Escape presses the panel's back control, the pause key closes the panel on top.
    [InlineData(Key.Escape, GameKeys.Outcome.WentBack)]
    [InlineData(Key.Space, GameKeys.Outcome.SettingsClosed)]
    public void Escape_and_the_pause_key_close_an_open_settings_panel_first_and_the_battle_stays_paused(Key key, GameKeys.Outcome outcome)
    {
        var hw = Battle();
        // The battle is paused before the settings open, so two panels are stacked. One key press
        // must close the upper one only, leaving the pause panel open and the time scale at 0.
        Press(hw, Key.Escape);
        hw.World.FindObjectOfType<SettingsMenu>()!.OpenSettings();

        Assert.Equal(outcome, Press(hw, key));
        Assert.Null(hw.World.Find("settingsPanel"));
        Assert.True(Hud(hw).pausePanel.ActiveSelf);
        Assert.Equal(0, hw.World.Time.TimeScale);
    }

    [Fact]
    public void On_the_home_menu_escape_closes_the_settings_and_space_is_the_menu_s_not_the_pause_key()
    {
        var hw = HeadlessWorld.Create(seed: 1);
        GameScenes.Register(hw.World, null);
        hw.World.Scenes.LoadImmediately(GameScenes.Home);
        hw.Step();
        var settings = hw.World.FindObjectOfType<SettingsMenu>()!;
        settings.OpenSettings();

        // The first key shows the focus; the next Space presses the focused control, as Enter does.
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.Space));
        Assert.True(settings.IsOpen);
        Assert.Equal("VolumeDown", hw.World.Ui.Focus.Focused!.SceneObject.Name);
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.Space));
        // The second Space acted on VolumeDown through the menu, so the volume is one step below
        // the default although GameKeys reported Nothing.
        Assert.Equal(PlayerSettings.Default.Volume - SettingsMenu.VolumeStep, hw.World.Platform.Settings.Current.Volume);

        Assert.Equal(GameKeys.Outcome.WentBack, Press(hw, Key.Escape));
        Assert.False(settings.IsOpen);
        Assert.True(hw.World.Find("Main_Penal")!.ActiveSelf);
    }

    [Fact]
    public void Rebound_pause_and_speed_keys_act_in_their_place_and_space_then_presses_the_pause_panel_s_focused_control()
    {
        var hw = Battle();
        var controls = GameControls.Default;
        // TryRebind hands back the changed bindings through its out argument. The second call
        // starts from the first one's result, so that both P and F stand in the set given to this
        // world.
        Assert.True(controls.Bindings.TryRebind(GameControls.Pause, Key.P, out var bindings, out _));
        Assert.True(bindings.TryRebind(GameControls.Speed4, Key.F, out bindings, out _));
        hw.World.Input.Controls = controls with { Bindings = bindings };

        // The old key must be dead once its action has moved: D3 does nothing, and F sets the 4x
        // that the last assertion expects after the resume.
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.D3));
        Assert.Equal(GameKeys.Outcome.Speed4, Press(hw, Key.F));
        Assert.Equal(GameKeys.Outcome.Paused, Press(hw, Key.P));
        // Whatever showed the focus before the pause, a move of the mouse hides it.
        hw.Input.MoveBy(System.Numerics.Vector2.One);
        // The step lets the world take in the mouse move before Space is pressed. With the focus
        // still showing, the first Space would press a control instead of only revealing the
        // focus.
        hw.Step();

        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.Space)); // shows the focus, on "Resume"
        Assert.True(Hud(hw).IsPaused);
        Assert.Equal("Resume", hw.World.Ui.Focus.Focused!.SceneObject.Name);
        // The focused Resume control takes this press, so the battle resumes while GameKeys itself
        // reports Nothing.
        Assert.Equal(GameKeys.Outcome.Nothing, Press(hw, Key.Space));
        Assert.False(Hud(hw).IsPaused);
        Assert.Equal(4, hw.World.Time.TimeScale);
    }
}
