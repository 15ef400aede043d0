/*
 * Records battles in process on shipped or custom data, then runs the command line on the file and
 * compares exit code, output and error lines. Data turns a short name into a folder, Record plays
 * and writes the battle, Arguments builds the command, and ContentOf gives the test the data
 * version the command should find by itself. A replay carries the version it was recorded under,
 * and it plays only where that version is the same.
 */
using Palisade.Cli;
using Palisade.Game;
using Palisade.Replay;
using Palisade.Tests.Cli;
using Palisade.Tests.Proof;

namespace Palisade.Tests.Replay;

/// <summary>"palisade replay --data": a battle played on data of one's own replays on that data, and on no other.</summary>
public sealed class ReplayDataTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>Folders of data by name: "mods" (quick battles), "other" (every battle lost), "" for the shipped data.</summary>
    private string? Data(string name) => name switch
    {
        "" => null,
        "mods" => ProofData.Write(_cli.PathOf("mods")),
        "other" => ProofData.WriteAllLost(_cli.PathOf("other")),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    /// <summary>
    /// A null folder stands for the shipped data here, in Record and in Arguments alike. A folder
    /// is loaded afresh at each call, so the tests rely on the same files giving the same
    /// DataVersion.
    /// </summary>
    private static GameContent ContentOf(string? folder) => folder is null ? GameContent.Default : DataFolder.Load(folder);

    /// <summary>Level 0 with the bot on the data of <paramref name="folder"/>, played to its end as "play --data" plays it.</summary>
    private string Record(string? folder)
    {
        string path = _cli.PathOf("battle.replay");
        var content = ContentOf(folder);
        // The content goes in twice: to build the world, and for the identity stamped on the file.
        // Without the second, the host would fall back to the shipped data's version, whatever the
        // battle was played on.
        var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3, content: content), new SingleReplayFile(path), content);
        host.RunUntilWritten(1f / 60);
        return path;
    }

    private static string[] Arguments(string path, string? folder) =>
        folder is null ? ["replay", path, "--json"] : ["replay", path, "--json", "--data", folder];

    [Theory]
    [InlineData("mods")]
    [InlineData("")]
    public void A_battle_replayed_with_the_data_it_was_played_with_prints_its_recorded_result(string data)
    {
        string? folder = Data(data);
        string path = Record(folder);

        var run = _cli.Run(Arguments(path, folder));

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        // The file is read with the content it was recorded with, because the reader checks it
        // against the identity given.
        Assert.Equal(ReplayReader.Read(path, ReplayIdentity.Of(ContentOf(folder))).RecordedResult + "\n", run.Out);
        Assert.Contains("\"outcome\":\"clear\"", run.Out);
    }

    [Theory]
    // recorded with, replayed with
    [InlineData("mods", "")]
    [InlineData("mods", "other")]
    [InlineData("", "mods")]
    public void A_battle_replayed_with_other_data_is_refused_in_one_line_naming_both_versions(string recordedWith, string replayedWith)
    {
        string? recordedFolder = Data(recordedWith);
        string? replayFolder = Data(replayedWith);
        string path = Record(recordedFolder);
        string recorded = ContentOf(recordedFolder).DataVersion;
        string here = ContentOf(replayFolder).DataVersion;
        // Guards the fixtures: were the two versions equal, the command would have no reason to
        // refuse.
        Assert.NotEqual(recorded, here);

        var run = _cli.Run(Arguments(path, replayFolder));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Only a run on the shipped data gets the hint about --data; a run that already passed a
        // folder has that folder named instead.
        string expected = replayFolder is null
            ? $"palisade: '{path}' was recorded with data version {recorded}; the shipped data is version {here}. A battle played with --data DIR replays with --data DIR."
            : $"palisade: '{path}' was recorded with data version {recorded}; the data in '{replayFolder}' is version {here}.";
        Assert.Equal(expected, Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_used_is_a_mistake_on_the_command_line()
    {
        string path = Record(folder: null);

        // The replay itself is good, so the missing folder alone decides the outcome, and it
        // counts as Usage, not as the Failure that mismatched data gives.
        var run = _cli.Run("replay", path, "--json", "--data", _cli.PathOf("nowhere"));

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal($"palisade: --data: the folder '{_cli.PathOf("nowhere")}' does not exist.", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void The_help_says_that_only_the_build_that_recorded_a_replay_plays_it_and_on_which_data()
    {
        var run = _cli.Run("replay", "--help");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // Line breaks and runs of spaces become single spaces first, so the sentences are found
        // wherever the help text wraps.
        string help = string.Join(" ", run.Out.Split((char[])['\n', ' '], StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Only the build of Palisade that recorded it plays it (its version, commit included, as --version prints it)", help);
        Assert.Contains("--data <DIR>", help);
        Assert.Contains("The folder of data files the battle was played with ('play --data DIR')", help);
    }
}
