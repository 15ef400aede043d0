/*
 * Checks the screenshot command when a script drives the game: the picture shows the state the
 * script ends in, and a script that fails leaves no picture. The tests that take pictures need a
 * display, which the constructor hands to the runner; the option test takes it away again to show
 * that the arguments are checked first. Scripts and pictures are kept in the runner's folder.
 */
using Palisade.Cli;
using Palisade.Host;
using Palisade.Tests.Cli;
using Palisade.Tests.Host;

namespace Palisade.Tests.Scripting;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class ScreenshotScriptTests : IDisposable
{
    private readonly CliRunner _cli = new();

    /// <summary>
    /// Only a variable with a value is copied: the pattern turns away null and the empty string, so
    /// an unset display stays unset.
    /// </summary>
    public ScreenshotScriptTests()
    {
        // The runner's made-up environment sees the display the tests run under.
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) _cli.Environment[name] = value;
    }

    public void Dispose() => _cli.Dispose();

    private string Script(string name, params string[] lines)
    {
        string path = _cli.PathOf(name);
        File.WriteAllLines(path, lines);
        return path;
    }

    [WindowFact]
    public void The_picture_is_taken_where_the_script_leaves_the_game_so_a_panel_can_be_pictured()
    {
        string paused = _cli.PathOf("paused.png"), playing = _cli.PathOf("playing.png");
        var pause = _cli.Run("screenshot", "--script", Script("pause.txt", "scene GamePlay", "wait 1", "click PauseButton", "dump"), "--out", paused);
        // Runs as long as the pause script, with two plain frames in place of the click, so that
        // the pictures differ by the pause and not by the time reached.
        var play = _cli.Run("screenshot", "--script", Script("play.txt", "scene GamePlay", "wait 1", "frames 2"), "--out", playing);

        Assert.Equal(ExitCodes.Ok, pause.ExitCode);
        var lines = pause.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"pausePanel\"", lines[0]);
        // The wait of one second is 60 frames and the click adds 2, which makes 62.
        Assert.StartsWith($"Wrote {paused} after 62 frames", lines[1]);
        Assert.Equal((1280, 720), WindowSmokeTests.PngSize(paused));
        Assert.Equal(ExitCodes.Ok, play.ExitCode);
        Assert.NotEqual(File.ReadAllBytes(paused), File.ReadAllBytes(playing));
    }

    [WindowFact]
    public void A_script_that_runs_no_frame_still_gets_the_first_frame_before_the_picture()
    {
        // The callback only counts its own call and steps nothing, so the one frame in the result
        // comes from the launcher.
        int ran = 0;
        var result = GameLauncher.TakeScreenshot(new ScreenshotOptions
        {
            OutputPath = _cli.PathOf("first.png"),
            Run = _ => ran++,
        });

        Assert.Equal(1, ran);
        Assert.Equal(1, result.Frames);
    }

    [WindowFact]
    public void A_script_that_stops_on_a_wrong_line_leaves_no_picture()
    {
        string shot = _cli.PathOf("none.png");
        var run = _cli.Run("screenshot", "--script", Script("wrong.txt", "scene GamePlay", "click Resume"), "--out", shot);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("line 2: click: 'Resume' is not active", run.Error);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("--script wrong.txt", "line 1: unknown command 'fly'")]
    [InlineData("--script ok.txt --seconds 2", "--seconds cannot be given with --script")]
    [InlineData("--script ok.txt --autoplay", "--autoplay cannot be given with --script")]
    [InlineData("--level 3", "Option '--scene' is required (without --script).")]
    public void Script_options_of_screenshot_are_checked_before_any_window_opens(string options, string message)
    {
        // Both scripts are written for every case, though a case names at most one of them.
        Script("wrong.txt", "fly");
        Script("ok.txt", "dump");
        _cli.Environment.Remove("DISPLAY");
        _cli.Environment.Remove("WAYLAND_DISPLAY");
        // Words ending in .txt become full paths in the runner's folder. Every case gets an output
        // path, so a missing one cannot be the error reported.
        var args = options.Split(' ').Select(a => a.EndsWith(".txt") ? _cli.PathOf(a) : a).Append("--out").Append(_cli.PathOf("x.png"));

        var run = _cli.Run(["screenshot", .. args]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.StartsWith($"{PalisadeCli.Name}: {message}", Assert.Single(run.ErrorLines));
    }
}
