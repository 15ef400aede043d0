/*
 * Points the command line at settings paths that cannot hold a plain file and checks the refusal:
 * exit code 1 and a single error line that quotes the path and says what is wrong with it. A test
 * first makes the special file in the runner's folder, then sets the environment, runs the command
 * and lists the folder again. The order matters, because the listing afterwards is the evidence
 * that nothing was created, moved or replaced.
 */
using Palisade.Engine;
using Palisade.Tests.Cli;
using Palisade.Tests.Host;

namespace Palisade.Tests.Platform;

/// <summary>A window command given a settings file where none can be kept stops before it opens anything.</summary>
[Collection(GameRunCollection.Name)]
public sealed class SettingsRefusalTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [LinuxTheory]
    [InlineData("play", "option")]
    [InlineData("", "variable")]
    [InlineData("showcase", "option")]
    public void A_pipe_named_as_the_settings_file_is_refused_at_once_in_one_line_and_nothing_is_opened(string command, string how)
    {
        string pipe = _cli.PathOf("settings.json");
        SpecialFiles.MakePipe(pipe);
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        _cli.Environment["DISPLAY"] = ":0";
        // An empty command splits to no arguments at all, so that case starts the program bare and
        // names the pipe through the environment variable alone.
        var args = command.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (how == "option") args.AddRange(["--settings", pipe]);
        else _cli.Environment["PALISADE_SETTINGS"] = pipe;

        var run = _cli.Run([.. args]);

        Assert.Equal(1, run.ExitCode);
        string namedBy = how == "option" ? "--settings" : "PALISADE_SETTINGS";
        Assert.Equal($"palisade: Cannot use the settings file '{pipe}' named by {namedBy}: it is a pipe, not a file.", Assert.Single(run.ErrorLines));
        // The progress store was pointed into this same folder, so a progress.db made during the
        // run would show up as a second entry.
        Assert.Equal([pipe], Directory.GetFileSystemEntries(_cli.Folder));
        Assert.Equal(FileKind.Pipe, FilePaths.KindOf(pipe));
    }

    [LinuxTheory]
    [InlineData("a device", "is a device, not a file")]
    [InlineData("a trailing separator", "ends with a path separator, so it names a folder, not a file")]
    public void A_settings_path_that_names_no_plain_file_is_refused_and_nothing_is_made_or_moved(string what, string problem)
    {
        // Neither "new" nor "new/sub" exists beforehand, so a folder made for the settings would
        // change the listing.
        string path = what == "a device" ? _cli.PathOf("settings.json") : _cli.PathOf(Path.Join("new", "sub") + "/");
        if (what == "a device") SpecialFiles.MakeNullDevice(path);
        var before = Directory.GetFileSystemEntries(_cli.Folder);
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        _cli.Environment["DISPLAY"] = ":0";

        var run = _cli.Run("play", "--level", "0", "--settings", path);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"palisade: Cannot use the settings file '{path}' named by --settings: it {problem}.", Assert.Single(run.ErrorLines));
        Assert.Equal(before, Directory.GetFileSystemEntries(_cli.Folder));
        if (what == "a device") Assert.Equal(FileKind.Device, FilePaths.KindOf(path));
    }
}
