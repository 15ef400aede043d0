/*
 * Covers the replay command and the recording options where they must refuse: wrong arguments,
 * files that are not replays, a missing display and places that cannot be written. Each test runs
 * one command line and expects a single error line with the exit code for its kind of mistake,
 * Usage for the command line itself and Failure for what it met on the machine. Where it matters,
 * the test also checks that the folder or the saved progress is unchanged.
 */
using Palisade.Cli;
using Palisade.Tests.Host;

namespace Palisade.Tests.Cli;

[Collection(GameRunCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData("replay", "Missing argument FILE.")]
    [InlineData("play --record a.replay --record-dir replays", "--record and --record-dir cannot be used together.")]
    [InlineData("--record", "Required argument missing for option: '--record'.")]
    public void Wrong_command_lines_are_one_line_and_exit_code_2(string commandLine, string message)
    {
        // A display is named so that a missing one cannot be the reason for the refusal.
        _cli.Environment["DISPLAY"] = ":0";
        var run = _cli.Run(commandLine.Split(' '));

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.StartsWith("palisade: " + message, Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void An_empty_record_path_is_a_mistake_on_the_command_line()
    {
        // Passed as separate arguments, since splitting a single string would not show the empty
        // path as clearly as a value of its own.
        var run = _cli.Run("play", "--record", "");

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.StartsWith("palisade: --record needs a path, not an empty one.", Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData("missing.replay", "'{0}' does not exist.")]
    [InlineData("", "'{0}' is a folder, not a replay.")]
    public void A_replay_that_is_not_there_is_one_line_and_exit_code_1(string name, string message)
    {
        // An empty name stands for the test's folder itself, which exists but is no file.
        string path = name == "" ? _cli.Folder : _cli.PathOf(name);
        var run = _cli.Run("replay", path, "--json");

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("palisade: " + string.Format(message, path), Assert.Single(run.ErrorLines));
    }

    [LinuxFact]
    public void A_device_that_never_ends_is_judged_by_its_first_bytes()
    {
        // Reading the whole of /dev/zero would never finish, so this test ends only if the replay
        // is rejected from a limited read.
        var run = _cli.Run("replay", "/dev/zero", "--json");

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("palisade: '/dev/zero' is not a Palisade replay.", Assert.Single(run.ErrorLines));
    }

    [LinuxTheory]
    [InlineData("replay battle.replay")]
    [InlineData("play --level 0 --record battle.replay")]
    [InlineData("--record-dir replays")]
    public void Without_a_display_the_window_s_replays_say_so_and_nothing_is_written(string commandLine)
    {
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        // Arguments with a dot, and the word "replays", are moved into the test's folder; options,
        // commands and the level stay as they are. Anything written would therefore appear in the
        // folder checked below.
        var run = _cli.Run(commandLine.Split(' ').Select(a => a.Contains('.') || a == "replays" ? _cli.PathOf(a) : a).ToArray());

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.StartsWith("palisade: No display is available", Assert.Single(run.ErrorLines));
        // The store path points here as well, so an empty folder rules out both a replay and a
        // store file.
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    [Theory]
    [InlineData("--record", "nowhere/battle.replay", "--record: cannot write '{0}': its folder {1} does not exist or is not a folder.")]
    [InlineData("--record", "", "--record: cannot write '{0}': it is a folder.")]
    [InlineData("--record-dir", "a-file", "--record-dir: '{0}' is a file, not a folder.")]
    public void A_place_replays_cannot_go_is_said_before_the_window_opens(string option, string name, string message)
    {
        _cli.Environment["DISPLAY"] = ":0";
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        File.WriteAllText(_cli.PathOf("a-file"), "not a folder");
        string path = name == "" ? _cli.Folder : _cli.PathOf(name);

        var run = _cli.Run("play", "--level", "0", option, path);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // {1} is the parent folder, which only the "nowhere" case uses; Format ignores it for the
        // other messages.
        Assert.Equal("palisade: " + string.Format(message, path, Path.GetDirectoryName(path)), Assert.Single(run.ErrorLines));
        // The place must be checked before the store is opened, because opening it could already
        // create the file.
        Assert.False(File.Exists(_cli.PathOf("progress.db")), "the store was touched");
    }

    [WindowFact]
    public void Recording_onto_the_saved_progress_is_refused_and_the_progress_kept()
    {
        // This test uses the machine's real display, unlike the others that name ":0".
        _cli.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string store = _cli.PathOf("progress.db");
        // Real progress has to exist first, so that the refusal protects something and the value
        // can be read back afterwards.
        Assert.Equal(ExitCodes.Ok, _cli.Run("store", "set", "Coin", "77", "--store", store).ExitCode);

        var run = _cli.Run("play", "--level", "0", "--store", store, "--record", store);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal($"palisade: --record: '{store}' is the saved progress; recording there would replace it. Name another file.", Assert.Single(run.ErrorLines));
        // Reading the coin back through the program shows that the file is still a working store
        // and not just still present.
        Assert.Equal("77\n", _cli.Run("store", "get", "Coin", "--store", store).Out);
    }
}
