/*
 * Runs the program through CliRunner with command lines that would open a window, and checks how
 * it refuses them: exit code 1 when there is no display, 2 when an argument or environment value
 * is unusable. A test fills the runner's environment first, calls Run, then reads the exit code
 * and error lines from the result. Stores and settings files are pointed into the runner's folder,
 * so one made too early shows up there. DisplayProbeTests takes a shorter way and asks the probe
 * directly for its message.
 */
using Palisade.Host;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Host;

[Collection(GameRunCollection.Name)]
public sealed class WindowCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so a row's environment settings
    /// go to a runner of its own, which Dispose then releases.
    /// </summary>
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [LinuxTheory]
    [InlineData("")]
    [InlineData("play")] // without --level, the game opens as it does without a command
    [InlineData("play --level 3")]
    [InlineData("--log-level debug")]
    [InlineData("--ads never")]
    [InlineData("play --level 3 --ads 0.5")]
    [InlineData("showcase")]
    [InlineData("screenshot --scene GamePlay --out shot.png")]
    public void Without_a_display_a_window_command_says_so_in_one_line_and_exits_1(string commandLine)
    {
        // Dropping empty entries turns the row "" into no arguments at all; a plain split would
        // pass one empty argument instead.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The runner's environment has neither DISPLAY nor WAYLAND_DISPLAY.
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        var run = _cli.Run(args);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("palisade: No display is available", line);
        Assert.Equal("", run.Out);
        // The store path lies in the runner's folder, so a missing file shows that the run ended
        // before the store was created.
        Assert.False(File.Exists(_cli.PathOf("progress.db")), "the store was touched");
    }

    [Theory]
    [InlineData("play --level 20", "--level must be from 0 to 19 (the levels in LevelData.json), not 20.")]
    [InlineData("play --level x", "--level must be a whole number from 0 to 19, not 'x'.")]
    [InlineData("play --log-level loud", "--log-level must be debug, info, warning or error, not 'loud'.")]
    [InlineData("--log-level", "Required argument missing for option: '--log-level'.")]
    [InlineData("--ads sometimes", "--ads must be always, never or a share from 0 to 1, not 'sometimes'.")]
    [InlineData("play --level 1 --ads -1", "--ads must be always, never or a share from 0 to 1, not '-1'.")]
    [InlineData("showcase --level 3", "Unrecognized command or argument '--level'.")]
    [InlineData("play --settings ", "--settings must name a file, not an empty path.")]
    [InlineData("--settings", "Required argument missing for option: '--settings'.")]
    [InlineData("screenshot --scene Shop --out a.png", "--scene must be Home, GamePlay or Showcase, not 'Shop'.")]
    [InlineData("--frames 0", "--frames must be a whole number of frames, 1 or more, not '0'.")]
    [InlineData("play --level 2 --frames many", "--frames must be a whole number of frames, 1 or more, not 'many'.")]
    [InlineData("play --level 0 --data nowhere", "--data: the folder 'nowhere' does not exist.")]
    [InlineData("screenshot --scene GamePlay --out a.jpg", "--out must name a .png file, not 'a.jpg'.")]
    [InlineData("screenshot --scene GamePlay --seconds -1 --out a.png", "--seconds must be a number of seconds from 0 to 3600, not '-1'.")]
    [InlineData("screenshot --scene GamePlay --level -1 --out a.png", "--level must be from 0 to 19 (the levels in LevelData.json), not -1.")]
    [InlineData("screenshot --scene Home --size 2560 --out a.png", "--size must be WIDTHxHEIGHT in pixels, each from 16 to 8192 (such as 2560x1440), not '2560'.")]
    [InlineData("screenshot --scene Home --size 0x720 --out a.png", "--size must be WIDTHxHEIGHT in pixels, each from 16 to 8192 (such as 2560x1440), not '0x720'.")]
    [InlineData("screenshot --scene Home --size 9000x720 --out a.png", "--size must be WIDTHxHEIGHT in pixels, each from 16 to 8192 (such as 2560x1440), not '9000x720'.")]
    [InlineData("screenshot --scene Home --size -1280x720 --out a.png", "--size must be WIDTHxHEIGHT in pixels, each from 16 to 8192 (such as 2560x1440), not '-1280x720'.")]
    public void Bad_arguments_are_one_line_and_exit_code_2(string commandLine, string message)
    {
        // Empty entries are kept here on purpose of the row "play --settings ": it splits into
        // "play", "--settings" and "", an empty path, while the row "--settings" has no value at
        // all and gets another message.
        var args = commandLine.Split(' ');
        // With a display named, the missing-display exit code 1 cannot take the place of the usage
        // error's 2.
        _cli.Environment["DISPLAY"] = ":0";
        var run = _cli.Run(args);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("palisade: " + message, line);
    }
}

[Collection(GameRunCollection.Name)]
public sealed class SettingsChoiceTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [LinuxTheory]
    [InlineData("option")]
    [InlineData("env")]
    [InlineData("default")]
    public void Without_a_display_no_settings_file_is_made_wherever_it_would_be(string how)
    {
        // HOME also points into the watched folder, so a default settings path built from it would
        // be seen by the last check.
        _cli.Environment["HOME"] = _cli.PathOf("home");
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        if (how == "env") _cli.Environment["PALISADE_SETTINGS"] = _cli.PathOf("mine.json");
        // Each row picks one source of the settings path: the option, the variable set above, or
        // neither, which leaves the program its default.
        var run = _cli.Run(how == "option" ? ["play", "--settings", _cli.PathOf("mine.json")] : ["play"]);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("palisade: No display is available", Assert.Single(run.ErrorLines));
        // Files and directories both count, so even an empty "home" folder left behind would fail
        // the test.
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }
}

[Collection(GameRunCollection.Name)]
public sealed class LogLevelChoiceTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("play --level 3")]
    public void A_log_level_in_the_environment_that_names_no_level_is_a_usage_error_before_anything_else(string commandLine)
    {
        _cli.Environment["PALISADE_LOG_LEVEL"] = "chatty";
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");

        var run = _cli.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // No display is set for this run, so on Linux a 2 instead of a 1 shows that the level is
        // checked before the display.
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("palisade: PALISADE_LOG_LEVEL must be debug, info, warning or error, not 'chatty'.", Assert.Single(run.ErrorLines));
        Assert.False(File.Exists(_cli.PathOf("progress.db")), "the store was touched");
    }
}

public sealed class DisplayProbeTests
{
    [LinuxFact]
    public void A_display_that_cannot_be_reached_is_named_in_the_message()
    {
        // Nothing listens on display 4711 here; raylib would crash on it, the probe says so instead.
        var problem = DisplayProbe.TryX11(":4711");
        Assert.NotNull(problem);
        Assert.StartsWith("The display ':4711' named by DISPLAY cannot be reached", problem);
    }

    [LinuxFact]
    public void A_wayland_display_without_its_socket_is_refused()
    {
        // The second argument is the folder searched for the socket; the test relies on the temp
        // folder holding none called wayland-97.
        var problem = DisplayProbe.TryWayland("wayland-97", Path.GetTempPath());
        Assert.NotNull(problem);
        Assert.Contains("wayland-97", problem);
    }
}
