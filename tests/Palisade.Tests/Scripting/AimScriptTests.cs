using System.Text.Json;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>A battle aimed and fired without a mouse, through a script's keys and gamepad, as "palisade script" runs it.</summary>
public sealed class AimScriptTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    private List<JsonElement> Dumps(params string[] lines) => _cli.Script(lines);

    private static bool ShowsCrosshair(JsonElement dump) => dump.GetProperty("active").EnumerateArray().Any(e => e.GetString() == "Crosshair");

    private static int Shots(JsonElement dump) => dump.GetProperty("sounds").EnumerateArray().Count(e => e.GetString() == "PlayGun1");

    /// <summary>Steering the crosshair, holding fire, letting go of fire and of the steering, each a script's line.</summary>
    [Theory]
    [InlineData("stick 1 0.2", "pad RightTrigger down", "pad RightTrigger up", "stick 0 0")]
    [InlineData("stick 0.8 0", "pad A down", "pad A up", "stick 0 0")]
    [InlineData("key D down", "key J down", "key J up", "key D up")]
    [InlineData("key Right down", "key J down", "key J up", "key Right up")]
    public void The_stick_or_the_aim_keys_move_a_crosshair_and_fire_holds_the_gunner_s_trigger_until_the_mouse_takes_over(string steer, string fire, string cease, string rest)
    {
        var dumps = Dumps(
            "scene GamePlay", "wait 3", "dump",
            steer, "wait 0.5", "dump",
            fire, "wait 1", "dump",
            cease, "wait 1", "dump",
            rest, "tap 640 300", "dump");

        Assert.False(ShowsCrosshair(dumps[0]));
        Assert.True(ShowsCrosshair(dumps[1]));
        Assert.Equal(0, Shots(dumps[1]));
        Assert.InRange(Shots(dumps[2]), 3, 60); // a press fires at once, then the gun's cool-down while held
        Assert.True(ShowsCrosshair(dumps[2]));
        Assert.Equal(0, Shots(dumps[3]));
        Assert.False(ShowsCrosshair(dumps[4]));
        Assert.Equal(1, Shots(dumps[4])); // the mouse's tap fires where it lands
    }

    [Fact]
    public void A_paused_battle_takes_no_aim_and_hides_the_crosshair_until_it_runs_again()
    {
        var dumps = Dumps(
            "scene GamePlay", "wait 3",
            "key D down", "wait 0.2", "dump",
            "key Escape", "pad RightTrigger down", "wait 0.5", "dump",
            "pad RightTrigger up", "key Escape", "frames 2", "dump");

        Assert.True(ShowsCrosshair(dumps[0]));
        Assert.Equal(0, dumps[1].GetProperty("timeScale").GetDouble());
        Assert.False(ShowsCrosshair(dumps[1]));
        Assert.Equal(0, Shots(dumps[1]));
        Assert.True(ShowsCrosshair(dumps[2]));
    }
}
