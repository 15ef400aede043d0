using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>The HUD's speed control, as a player taps it, and what it leaves to pausing, the end and leaving.</summary>
public class BattleSpeedTests
{
    private static BattleWorld Running(int level = 0)
    {
        var w = BattleWorld.Battle(level, content: TestContent.Quiet());
        w.Step();
        return w;
    }

    private static string Caption(BattleWorld w) => w.Find("speedText").GetComponent<Text>()!.Content;

    /// <summary>Game seconds that pass in one real second (60 frames of 1/60 s).</summary>
    private static double GameSecondsPerSecond(BattleWorld w)
    {
        double before = w.World.Time.Now;
        w.Step(60);
        return w.World.Time.Now - before;
    }

    [Fact]
    public void The_control_cycles_through_1x_2x_and_4x_and_game_time_follows()
    {
        var w = Running();
        var seen = new List<(string, float, double)>();
        for (int i = 0; i < 4; i++)
        {
            seen.Add((Caption(w), w.World.Time.TimeScale, Math.Round(GameSecondsPerSecond(w), 4)));
            w.Tap("SpeedButton");
        }

        Assert.Equal(new[] { ("1x", 1f, 1.0), ("2x", 2f, 2.0), ("4x", 4f, 4.0), ("1x", 1f, 1.0) }, seen);
    }

    [Fact]
    public void Resuming_puts_the_chosen_speed_back_after_the_hud_s_own_resume_set_1()
    {
        var w = Running();
        var ui = w.The<UIManager>();
        w.The<BattleSpeed>().SetSpeed(4);
        w.Tap("PauseButton");
        Assert.Equal(0, w.World.Time.TimeScale);

        ui.ResumeGame();
        Assert.Equal(1, w.World.Time.TimeScale); // the operation does what it always did
        w.Step();
        Assert.Equal(4, w.World.Time.TimeScale);
        Assert.Equal("4x", Caption(w));

        w.Tap("PauseButton");
        w.Tap("Resume");
        Assert.Equal(4, w.World.Time.TimeScale);
    }

    [Fact]
    public void A_paused_battle_stays_paused_whatever_the_speed_control_is_asked()
    {
        var w = Running();
        var speed = w.The<BattleSpeed>();
        speed.SetSpeed(2);
        w.Tap("PauseButton");

        // The pause panel's veil lies over the control; asked directly, it leaves the pause alone too.
        w.Tap("SpeedButton");
        speed.SetSpeed(4);
        w.Step(30);

        Assert.Equal(0, w.World.Time.TimeScale);
        Assert.Equal(2, speed.Chosen);
        Assert.Equal("2x", Caption(w));
    }

    [Fact]
    public void An_end_sequence_at_4x_waits_its_two_seconds_of_game_time_then_stops_time_for_good()
    {
        var w = Running();
        var ui = w.The<UIManager>();
        w.The<BattleSpeed>().SetSpeed(4);
        w.The<Barrier>().TakeDamage(1000);

        w.Step(29);
        Assert.False(ui.gameOverPanel.ActiveSelf);
        w.Step(2); // 31 frames of 1/60 s: a little over 2 s of game time
        Assert.True(ui.gameOverPanel.ActiveSelf);
        Assert.Equal(0, w.World.Time.TimeScale);
        w.Step(120);
        Assert.Equal(0, w.World.Time.TimeScale);
        w.The<BattleSpeed>().SetSpeed(2);
        Assert.Equal(0, w.World.Time.TimeScale);
    }

    public static TheoryData<string, string[], string> WaysOut() => new()
    {
        { "pause, then home", ["PauseButton", "Home"], GameScenes.Home },
        { "lost, then replay", ["Replay"], GameScenes.GamePlay },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_battle_left_at_4x_is_not_entered_again_at_4x(string way, string[] taps, string scene)
    {
        var w = Running();
        w.The<BattleSpeed>().SetSpeed(4);
        if (way.StartsWith("lost", StringComparison.Ordinal))
        {
            w.The<Barrier>().TakeDamage(1000);
            w.Step(40);
        }
        foreach (var tap in taps) w.Tap(tap);
        w.Step();

        Assert.Equal(scene, w.World.Scenes.Current!.Name);
        Assert.Equal(1, w.World.Time.TimeScale);
        if (scene == GameScenes.GamePlay)
        {
            Assert.Equal(1, w.The<BattleSpeed>().Chosen);
            Assert.Equal("1x", Caption(w));
        }
    }

    [Fact]
    public void Next_after_a_win_at_4x_enters_the_home_scene_at_1()
    {
        var w = Running(3);
        w.The<BattleSpeed>().SetSpeed(4);
        w.The<UIManager>().ShowGameClear();
        w.Step(40);
        w.Tap("Next");
        w.Step();

        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.Equal(1, w.World.Time.TimeScale);
    }

    [Fact]
    public void The_briefing_hides_after_its_three_seconds_of_game_time_at_any_speed()
    {
        var w = Running();
        w.The<BattleSpeed>().SetSpeed(4);
        var briefing = w.Object("inst");

        w.Step(44); // 2.95 s of game time since the first frame
        Assert.True(briefing.ActiveSelf);
        w.Step(2);
        Assert.False(briefing.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Only_the_control_s_own_speeds_can_be_asked_for(int speed)
    {
        var w = Running();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => w.The<BattleSpeed>().SetSpeed(speed));
        Assert.Contains("1, 2 or 4", e.Message);
        Assert.Equal(1, w.World.Time.TimeScale);
    }

    /// <summary>
    /// A faster battle is the same battle sooner: at 2x and 4x every frame is a frame of the usual
    /// length, so with the same seed (and the autoplay bot deciding from what it sees each frame) the
    /// battle goes exactly as at 1x, in a half or a quarter of the drawn frames. In 240 battles (all
    /// twenty levels, three seeds, with and without the bot, at 2x and 4x) none differed in anything.
    /// </summary>
    [Theory]
    [InlineData(0, 1UL, true)]
    [InlineData(2, 2UL, true)]
    [InlineData(11, 3UL, true)]
    [InlineData(5, 1UL, false)]
    public void A_battle_at_2x_or_4x_ends_exactly_as_at_1x(int level, ulong seed, bool autoplay)
    {
        BattleResult At(int speed) => BattleSimulation.Run(new BattleSimulationOptions { Level = level, Seed = seed, Autoplay = autoplay, Speed = speed });

        var at1 = At(1);
        foreach (int speed in new[] { 2, 4 })
        {
            var faster = At(speed);
            Assert.Equal((at1 with { Frames = 0 }).ToJson(), (faster with { Frames = 0 }).ToJson());
            Assert.InRange(faster.Frames, at1.Frames / speed, at1.Frames / speed + 1);
        }
    }

    [Fact]
    public void A_simulated_battle_takes_only_the_control_s_speeds()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BattleSimulation.Run(new BattleSimulationOptions { Speed = 3 }));
        Assert.Contains("1, 2 or 4", e.Message);
    }
}
