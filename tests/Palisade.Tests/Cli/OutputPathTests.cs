/*
 * Runs the command line with output places that cannot hold a file or folder, and checks both the
 * wording of the refusal and that the disk is untouched. The constructor gives each case a
 * display, a store path and a file with known content. A case turns its short name into a real
 * path, lists the folder, runs the command that CommandFor picks for the option, then lists the
 * folder again. The two lists must match, so anything that changes the folder on purpose has to
 * happen before the first one. The last test calls OutputPaths.CheckFolder directly instead of
 * running a command.
 */
using Palisade.Cli;
using Palisade.Tests.Host;

namespace Palisade.Tests.Cli;

/// <summary>
/// Places named on the command line for what a command writes (--record, --record-dir, screenshot
/// --out, career --plot) that cannot hold it: refused in one line before any work, with nothing left
/// behind and nothing at the place changed.
/// </summary>
public sealed class OutputPathTests : IDisposable
{
    /// <summary>
    /// At 300 bytes this is over the 255-byte limit for one name by itself, whatever extension a
    /// case puts after it.
    /// </summary>
    private static readonly string Long = new('a', 300);

    /// <summary>A name that fits, but not with ".partial" after it, the name a replay is written under first.</summary>
    private static readonly string LongerWhenPartial = new string('b', 245) + ".replay";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees the environment or
    /// files another one set up.
    /// </summary>
    private readonly CliRunner _cli = new();

    public OutputPathTests()
    {
        // With no display set, a play command could be refused for that reason instead of for its
        // path.
        _cli.Environment["DISPLAY"] = ":0";
        // The store is placed in the watched folder, so a command that created it before refusing
        // would show up in Entries.
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("progress.db");
        // Serves two purposes: a file standing where a folder is needed, and content that shows
        // whether a refused command wrote to it.
        File.WriteAllText(_cli.PathOf("a-file"), "kept");
    }

    public void Dispose() => _cli.Dispose();

    [LinuxTheory]
    [InlineData("--record", "battle.replay/", "it ends with a path separator, so it names a folder, not a file")]
    [InlineData("--record", "new/battle.replay/", "it ends with a path separator, so it names a folder, not a file")]
    [InlineData("--record", "LONG.replay", "it has a name of more than 255 bytes, too long for the file system")]
    [InlineData("--record", "PARTIAL", "it is first written as 'PARTIAL.partial', which has a name of more than 255 bytes, too long for the file system")]
    [InlineData("--record", "pipe.replay", "it is a pipe, not a file")]
    [InlineData("--record", "/dev/null", "it is a device, not a file")]
    [InlineData("--record", "a-file/battle.replay", "its folder {folder}/a-file does not exist or is not a folder")]
    [InlineData("--record-dir", "new/LONG/", "it has a name of more than 255 bytes, too long for the file system")]
    [InlineData("--record-dir", "a-file/replays", "{folder}/a-file is a file, not a folder")]
    [InlineData("--out", "LONG.png", "it has a name of more than 255 bytes, too long for the file system")]
    [InlineData("--out", "pipe.png", "it is a pipe, not a file")]
    [InlineData("--plot", "LONG.png", "it has a name of more than 255 bytes, too long for the file system")]
    [InlineData("--plot", "pipe.png", "it is a pipe, not a file")]
    [InlineData("--plot", "new/career.png", "its folder {folder}/new does not exist or is not a folder")]
    public void A_place_that_cannot_hold_the_output_is_refused_before_any_work_and_left_as_it_was(string option, string name, string reason)
    {
        // The pipe must exist before the first listing, or it would count as something the command
        // left behind.
        if (name.StartsWith("pipe", StringComparison.Ordinal)) SpecialFiles.MakePipe(_cli.PathOf(name));
        // An absolute name such as /dev/null is used as it stands. PARTIAL becomes 245 + 7 = 252
        // bytes, which fits, but ".partial" adds 8 and makes 260, over the limit of 255.
        string path = name.StartsWith('/') ? name : _cli.PathOf(name.Replace("LONG", Long).Replace("PARTIAL", LongerWhenPartial));
        // A folder is named without its trailing separator, a file as it was given.
        string shown = option == "--record-dir" ? Path.TrimEndingDirectorySeparator(path) : path;
        var before = Entries();

        var run = _cli.Run(CommandFor(option, path));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("", run.Out);
        // The expected reason goes through the same PARTIAL replacement as the path, because the
        // message quotes the full temporary name.
        string because = reason.Replace("{folder}", _cli.Folder).Replace("PARTIAL", LongerWhenPartial);
        Assert.Equal($"palisade: {option}: cannot write '{shown}': {because}.", Assert.Single(run.ErrorLines));
        Assert.Equal(before, Entries());
        Assert.Equal("kept", File.ReadAllText(_cli.PathOf("a-file")));
    }

    [LinuxTheory]
    [InlineData("pipe", "a pipe")]
    [InlineData("/dev/null", "a device")]
    [InlineData("a-file", "a file")]
    public void A_record_folder_that_is_no_folder_is_refused_by_what_it_is(string name, string what)
    {
        if (name == "pipe") SpecialFiles.MakePipe(_cli.PathOf(name));
        string path = name.StartsWith('/') ? name : _cli.PathOf(name);
        // Listed after the pipe is made and before the run, so a difference can come only from the
        // command.
        var before = Entries();

        var run = _cli.Run(CommandFor("--record-dir", path));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal($"palisade: --record-dir: '{path}' is {what}, not a folder.", Assert.Single(run.ErrorLines));
        Assert.Equal(before, Entries());
    }

    [Fact]
    public void A_missing_record_folder_is_judged_by_the_folder_it_would_be_made_in_and_not_made_before_a_replay_needs_it()
    {
        string folder = _cli.PathOf(Path.Join("new", "deeper"));

        // The trailing separator is given on purpose: the result must come back without it, equal
        // to the plain folder path.
        string checkedFolder = OutputPaths.CheckFolder("--record-dir", folder + Path.DirectorySeparatorChar);

        Assert.Equal(folder, checkedFolder);
        // Neither "new" nor "deeper" exists, and checking must not create even the outer one.
        Assert.False(Directory.Exists(_cli.PathOf("new")));
        Assert.Equal(["a-file"], Entries());
    }

    /// <summary>
    /// Each option is paired with a command that takes it; the two record options share the last
    /// arm, so a new option needs its own arm unless play accepts it.
    /// </summary>
    private string[] CommandFor(string option, string path) => option switch
    {
        "--out" => ["screenshot", "--scene", "Home", "--out", path],
        "--plot" => ["career", "--max-battles", "1", "--plot", path],
        _ => ["play", "--level", "0", option, path],
    };

    /// <summary>What the test's folder holds, by name, the test's own pipe and file among them.</summary>
    private string[] Entries() =>
        [.. Directory.GetFileSystemEntries(_cli.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).Cast<string>()];
}
