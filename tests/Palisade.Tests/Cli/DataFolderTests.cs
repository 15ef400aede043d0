/*
 * Prepares a data folder inside the runner's temporary folder, runs simulate on it and checks
 * either the single line of refusal or the JSON result. QuickLevels supplies valid level data that
 * plays out fast, Simulate adds the fixed arguments, and Refusal checks what all refusals share
 * before a test compares the wording. A few tests need no data folder and only try number options.
 * Sharing a test collection keeps this class from running at the same time as the others in it.
 */
using System.Text;
using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Host;

namespace Palisade.Tests.Cli;

/// <summary>What "simulate --data DIR" accepts as a data folder and its files, and how it refuses the rest.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Only a path: a test must create the folder itself before it writes LevelFile.
    /// </summary>
    private string Data => _cli.PathOf("data");

    private string LevelFile => Path.Join(Data, "LevelData.json");

    /// <summary>
    /// Already passes --level and --data, so tests that need other values for these call the runner
    /// directly.
    /// </summary>
    private CliRun Simulate(params string[] more) => _cli.Run(["simulate", "--level", "0", "--data", Data, .. more]);

    /// <summary>
    /// Requires the usage exit code, nothing on standard output and exactly one error line, which
    /// it returns for the caller to compare.
    /// </summary>
    private static string Refusal(CliRun run)
    {
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Out);
        return Assert.Single(run.ErrorLines);
    }

    /// <summary>Levels that each release one enemy at once and clear a few seconds in.</summary>
    private static string QuickLevels(int count)
    {
        var sb = new StringBuilder("{\"levelList\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"genRate\":0.05,\"enemyList\":[");
            // Each level has five enemy entries, of which only the first has a total of 1; the
            // other four are 0. One enemy per level keeps a battle short enough to clear in
            // seconds.
            sb.Append(string.Join(",", Enumerable.Range(0, 5).Select(j => $"{{\"total\":{(j == 0 ? 1 : 0)},\"enemyObj\":\"city-melee\"}}")));
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    [Fact]
    public void A_file_named_as_the_data_folder_is_said_to_be_no_folder()
    {
        File.WriteAllText(_cli.PathOf("levels.json"), QuickLevels(1));

        var line = Refusal(_cli.Run("simulate", "--level", "0", "--data", _cli.PathOf("levels.json")));

        Assert.StartsWith($"palisade: --data: '{_cli.PathOf("levels.json")}' is a file, not a folder;", line);
    }

    [Fact]
    public void A_data_file_larger_than_the_cap_is_refused_before_it_is_read()
    {
        Directory.CreateDirectory(Data);
        // SetLength gives the file its size without writing content. The braceless using closes it
        // before the command runs, so the open handle cannot get in the way.
        using (var huge = new FileStream(LevelFile, FileMode.CreateNew)) huge.SetLength(1_500_000_000); // sparse: costs no disk

        var line = Refusal(Simulate());

        Assert.Equal($"palisade: --data: {LevelFile}: is 1500000000 bytes, more than the 4 MiB a data file may hold", line);
    }

    [Fact]
    public void A_data_file_just_within_the_cap_is_read()
    {
        Directory.CreateDirectory(Data);
        string levels = QuickLevels(1);
        // Pads to exactly MaxFileBytes, proving the cap itself is still allowed. Spaces after the
        // JSON value are legal, and the text is plain ASCII written without a byte order mark, so
        // characters and bytes count the same.
        File.WriteAllText(LevelFile, levels + new string(' ', DataFolder.MaxFileBytes - levels.Length));

        var run = Simulate("--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("clear", JsonDocument.Parse(run.Out).RootElement.GetProperty("outcome").GetString());
    }

    [LinuxTheory]
    [InlineData("a link to /dev/zero")]
    [InlineData("a pipe")]
    [InlineData("an empty file")]
    public void A_data_file_that_is_not_a_regular_file_with_content_is_refused_without_reading_it(string kind)
    {
        Directory.CreateDirectory(Data);
        switch (kind)
        {
            case "a link to /dev/zero":
                // Reading this link would never reach an end, and opening a pipe that nobody
                // writes to would block. A command that read before checking would hang here
                // instead of failing.
                File.CreateSymbolicLink(LevelFile, "/dev/zero");
                break;
            case "a pipe":
                SpecialFiles.MakePipe(LevelFile);
                break;
            default:
                File.WriteAllText(LevelFile, "");
                break;
        }

        var line = Refusal(Simulate());

        Assert.Equal($"palisade: --data: {LevelFile}: is empty or not a regular file (a pipe or a device); a data file holds JSON text", line);
    }

    [LinuxFact]
    public void A_link_to_nothing_is_refused_naming_where_it_points()
    {
        Directory.CreateDirectory(Data);
        // The target is never created. The message must name it, as the link's own path would not
        // tell the user what is missing.
        File.CreateSymbolicLink(LevelFile, _cli.PathOf("gone.json"));

        var line = Refusal(Simulate());

        Assert.Equal($"palisade: --data: {LevelFile}: is a link to '{_cli.PathOf("gone.json")}', which does not exist", line);
    }

    [Fact]
    public void A_folder_of_more_levels_than_the_spawner_has_tables_for_is_refused_at_load_with_the_counts()
    {
        Directory.CreateDirectory(Data);
        // One more than the 20 allowed. Level 0 is asked for and exists, so the refusal comes from
        // the size of the list, not from the level chosen.
        File.WriteAllText(LevelFile, QuickLevels(21));

        var line = Refusal(Simulate());

        Assert.Equal($"palisade: --data: {LevelFile}: levelList: holds 21 levels, more than the 20 (levels 0 to 19) the spawner has tables for", line);
    }

    /// <summary>
    /// The rows cover both exponent spellings, the inclusive maximum of 86400 seconds, and a limit
    /// too short to finish the level.
    /// </summary>
    [Theory]
    [InlineData("1e2", 100)]
    [InlineData("8.64E+4", 86400)]
    [InlineData("0.5", 0.5)]
    public void The_time_allowed_takes_any_positive_number_up_to_a_day(string text, double allowed)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(LevelFile, QuickLevels(1));

        var run = Simulate("--max-seconds", text, "--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        var json = JsonDocument.Parse(run.Out).RootElement;
        double seconds = json.GetProperty("gameSeconds").GetDouble();
        Assert.True(seconds <= allowed + 1e-6, $"{seconds} s played with {allowed} s allowed");
        // The 10 merely separates the rows: 100 and 86400 seconds leave time to clear the level,
        // while 0.5 stops the battle with no outcome.
        Assert.Equal(allowed > 10 ? "clear" : "none", json.GetProperty("outcome").GetString());
    }

    /// <summary>
    /// 1e400 is beyond what a double can hold, so it is refused like Infinity and not with the
    /// message about the one-day maximum.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-1e2")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("1e400")]
    public void The_time_allowed_refuses_what_is_not_a_positive_number(string text)
    {
        var line = Refusal(_cli.Run("simulate", "--level", "0", "--max-seconds", text));

        Assert.StartsWith($"palisade: --max-seconds must be a positive number of seconds, not '{text}'.", line);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    public void A_level_that_is_no_whole_number_names_the_valid_range(string text)
    {
        var line = Refusal(_cli.Run("simulate", "--level", text));

        Assert.StartsWith($"palisade: --level must be a whole number from 0 to 19, not '{text}'.", line);
    }

    [Fact]
    public void A_folder_of_fewer_levels_names_its_own_range()
    {
        Directory.CreateDirectory(Data);
        // Three levels make 0 to 2 valid. Level 3 lies within the usual 0 to 19, so the refusal
        // shows that the limit is taken from the loaded folder.
        File.WriteAllText(LevelFile, QuickLevels(3));

        var line = Refusal(_cli.Run("simulate", "--level", "3", "--data", Data));

        Assert.StartsWith("palisade: --level must be from 0 to 2 (the levels in LevelData.json), not 3.", line);
    }
}
