using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

/// <summary>
/// A gamepad in the menus and the battle, its buttons and stick set on the frames the world reads, as
/// a pad plugged in puts them there; the battle's buttons handled after each step as the window does.
/// </summary>
public class MenuPadTests
{
    /// <summary>The frames the world reads, set directly: a pad's buttons and stick, the pointer left still.</summary>
    private sealed class PadFrames : IInputSource
    {
        public InputFrame Frame;

        public InputFrame Read() => Frame;
    }

    private readonly PadFrames _pad = new();

    private BattleWorld Use(BattleWorld w)
    {
        w.World.Input.Source = _pad;
        w.Step();
        return w;
    }

    /// <summary>The button down for a step and up for the next, the battle's buttons handled after each; what the first step's did.</summary>
    private GameKeys.Outcome Press(BattleWorld w, PadButton button)
    {
        _pad.Frame.SetPad(button, true);
        w.Step();
        var outcome = GameKeys.Apply(w.World);
        _pad.Frame.SetPad(button, false);
        w.Step();
        GameKeys.Apply(w.World);
        return outcome;
    }

    private void Lean(BattleWorld w, float x, float y)
    {
        _pad.Frame.SetStick(x, y);
        w.Step();
        _pad.Frame.SetStick(0, 0);
        w.Step();
    }

    private static string? Focused(BattleWorld w) => w.World.Ui.Focus.Focused?.SceneObject.Name;

    [Fact]
    public void The_d_pad_and_the_stick_move_a_presses_and_b_goes_back_from_the_home_menu_to_a_level()
    {
        var w = Use(BattleWorld.Home(TestContent.Quiet()));

        Press(w, PadButton.DpadDown);
        Assert.Equal("PlayButton", Focused(w));
        Press(w, PadButton.A);
        Assert.True(w.Find("ModePenal").ActiveSelf);
        Assert.Equal("CityMap", Focused(w));
        Press(w, PadButton.DpadRight);
        Assert.Equal("TangoMap", Focused(w));
        Lean(w, -0.9f, 0.2f);
        Assert.Equal("CityMap", Focused(w));

        Press(w, PadButton.B);
        Assert.False(w.Object("ModePenal").ActiveSelf);
        Assert.Equal("PlayButton", Focused(w));
        Press(w, PadButton.A);
        Press(w, PadButton.A);
        Assert.True(w.Find("CityLevel").ActiveSelf);
        Press(w, PadButton.A);
        Assert.True(w.Find("loading").ActiveSelf);
        Assert.Equal(0, w.Store.Read(ProgressKeys.CurrentLevel));
        // Each control's own sound: the map selection twice, its back, the city; a level plays none.
        Assert.Equal(4, w.Count(Sounds.BtnClick.Id));
    }

    [Fact]
    public void In_a_battle_start_pauses_and_resumes_b_only_resumes_and_goes_back_from_the_settings()
    {
        var w = Use(BattleWorld.Battle(2, content: TestContent.Quiet()));
        var hud = w.The<UIManager>();

        Assert.Equal(GameKeys.Outcome.Nothing, Press(w, PadButton.B));
        Assert.False(hud.IsPaused);
        Assert.Equal(GameKeys.Outcome.Paused, Press(w, PadButton.Start));
        Assert.Equal(GameKeys.Outcome.Resumed, Press(w, PadButton.Start));
        Assert.Equal(GameKeys.Outcome.Paused, Press(w, PadButton.Start));
        Assert.Equal(GameKeys.Outcome.Resumed, Press(w, PadButton.B));
        Assert.Equal(1, w.World.Time.TimeScale);

        Press(w, PadButton.Start);
        w.The<SettingsMenu>().OpenSettings();
        w.Step();
        Assert.Equal(GameKeys.Outcome.WentBack, Press(w, PadButton.B));
        Assert.False(w.The<SettingsMenu>().IsOpen);
        Assert.True(hud.IsPaused);
        // A presses the pause panel's focused control: the first press shows the focus on "Resume".
        Press(w, PadButton.A);
        Press(w, PadButton.A);
        Assert.False(hud.IsPaused);
    }

    [Theory]
    [InlineData(new[] { PadButton.RightShoulder }, 2)]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.RightShoulder }, 4)]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.RightShoulder, PadButton.RightShoulder }, 4)]
    [InlineData(new[] { PadButton.RightShoulder, PadButton.RightShoulder, PadButton.LeftShoulder }, 2)]
    [InlineData(new[] { PadButton.LeftShoulder }, 1)]
    public void The_right_shoulder_speeds_a_running_battle_up_and_the_left_slows_it_down(PadButton[] presses, int speed)
    {
        var w = Use(BattleWorld.Battle(2, content: TestContent.Quiet()));

        foreach (var button in presses) Press(w, button);

        Assert.Equal(speed, w.The<BattleSpeed>().Chosen);
        Assert.Equal(speed, w.World.Time.TimeScale);
    }

    [Fact]
    public void The_shoulders_leave_a_paused_battle_s_speed_alone()
    {
        var w = Use(BattleWorld.Battle(2, content: TestContent.Quiet()));
        Press(w, PadButton.Start);

        Assert.Equal(GameKeys.Outcome.Nothing, Press(w, PadButton.RightShoulder));
        Assert.Equal(1, w.The<BattleSpeed>().Chosen);
        Assert.Equal(0, w.World.Time.TimeScale);
    }
}
