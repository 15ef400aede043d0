/*
 * Runs the store commands set, get and list through a CliRunner and checks the exit code, output
 * and error text of each run. The Run helper adds --store with one path in the runner's folder, so
 * a value travels from one command to the next only through that file. Tests that need another
 * store path, or none, call the runner directly. The last test drives SqliteProgressStore and
 * StoreAccess itself to reach a failing save, then reads the result with a command. xUnit builds a
 * new instance for every test case, so no case shares its runner with another.
 */
using System.Text.Json;
using Palisade.Cli;
using Palisade.Engine;

namespace Palisade.Tests.Cli;

public sealed class StoreCommandTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    private string Store => _cli.PathOf("progress.db");

    private CliRun Run(params string[] args) => _cli.Run([.. args, "--store", Store]);

    private static void AssertOk(CliRun run, string expectedOut = "")
    {
        // The error text is compared first, so a command that failed unexpectedly shows its
        // message in the test report, not just a wrong exit code.
        Assert.Equal("", run.Error);
        Assert.Equal(expectedOut, run.Out);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
    }

    [Fact]
    public void Set_get_and_list_round_trip_through_the_file()
    {
        AssertOk(Run("store", "set", "Coin", "5"));
        AssertOk(Run("store", "set", "Level3", "1"));
        // Overwrites the 5 from above with the smallest int; its leading minus must be read as
        // part of VALUE and not as an option.
        AssertOk(Run("store", "set", "Coin", "-2147483648"));
        AssertOk(Run("store", "set", "Bomb_0", "2147483647"));

        AssertOk(Run("store", "get", "Coin"), "-2147483648\n");
        AssertOk(Run("store", "get", "Never_written"), "0\n");
        // Sorted by key: the writes came in the order Coin, Level3, Bomb_0.
        AssertOk(Run("store", "list"), "Bomb_0=2147483647\nCoin=-2147483648\nLevel3=1\n");
    }

    [Fact]
    public void List_as_json_is_one_object_in_key_order()
    {
        Run("store", "set", "Level10", "1");
        Run("store", "set", "Coin", "-3");
        Run("store", "set", "Equip_2", "1");

        var run = Run("store", "list", "--json");

        // Passing the run's own output as the expected text leaves just the error and exit code
        // checked here; the lines below check the content.
        AssertOk(run, run.Out);
        Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(run.Out);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
        // EnumerateObject yields properties in document order, so this comparison also fails if
        // the keys come out in the order written, Level10 first.
        Assert.Equal(
            [("Coin", -3), ("Equip_2", 1), ("Level10", 1)],
            json.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
    }

    [Fact]
    public void Listing_an_empty_store_prints_nothing_or_an_empty_object()
    {
        AssertOk(Run("store", "list"), "");
        AssertOk(Run("store", "list", "--json"), "{}\n");
    }

    [Fact]
    public void The_environment_variable_names_the_store_and_the_option_overrides_it()
    {
        string fromEnvironment = _cli.PathOf("env.db");
        _cli.Environment["PALISADE_STORE"] = fromEnvironment;

        AssertOk(_cli.Run("store", "set", "Coin", "9"));
        // The variable is still set here, so 9 and 4 land in different files and the two reads
        // show which file each command used.
        AssertOk(_cli.Run("store", "set", "Coin", "4", "--store", Store));

        AssertOk(_cli.Run("store", "get", "Coin"), "9\n");
        AssertOk(_cli.Run("store", "get", "Coin", "--store", Store), "4\n");
    }

    [Theory]
    [InlineData("bogus", "'bogus'")]
    [InlineData("store", "Required command")]
    [InlineData("store frob", "'frob'")]
    [InlineData("store set Coin abc", "VALUE must be a whole number")]
    [InlineData("store set Coin 2147483648", "'2147483648'")]
    [InlineData("store set Coin 1.5", "'1.5'")]
    [InlineData("store set Coin", "Missing argument VALUE")]
    [InlineData("store set", "Missing argument KEY")]
    [InlineData("store get", "Missing argument KEY")]
    [InlineData("store get Coin Level3", "'Level3'")]
    [InlineData("store set Coin 1 2", "'2'")]
    [InlineData("store list extra", "'extra'")]
    [InlineData("store list --jsn", "'--jsn'")]
    [InlineData("store get --json", "'--json'")]
    [InlineData("store get Coin --store", "--store")]
    [InlineData("--version extra", "'extra'")]
    public void A_bad_command_line_exits_2_with_one_line_saying_what_is_wrong(string line, string expected)
    {
        // Splitting at spaces keeps a case to one string. The Run helper is not used, because one
        // case ends in a bare --store that must lack its value.
        var run = _cli.Run(line.Split(' '));

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Out);
        string error = Assert.Single(run.ErrorLines);
        Assert.StartsWith("palisade: ", error);
        Assert.Contains(expected, error);
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    [Fact]
    public void An_empty_key_is_a_bad_command_line()
    {
        var run = Run("store", "set", "", "1");

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("KEY must not be empty", Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_store_that_cannot_be_opened_exits_1_with_one_line(string kind)
    {
        string path = _cli.PathOf("x");
        if (kind == "folder") Directory.CreateDirectory(path);
        else
        {
            File.WriteAllText(path, "a plain file");
            // The parent is now a plain file, so no folder can be made there to hold the store.
            path = Path.Join(path, "progress.db");
        }

        var run = _cli.Run("store", "set", "Coin", "1", "--store", path);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("", run.Out);
        Assert.Contains(path, Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData("Coin\n", "Coin\\n")]
    [InlineData("Co\tin", "Co\\tin")]
    [InlineData("\u001b[31mCoin", "\\u001b[31mCoin")]
    [InlineData("Coin\r", "Coin\\r")]
    public void A_key_with_a_control_character_is_refused_with_the_character_shown_escaped(string key, string shown)
    {
        var run = Run("store", "set", key, "1");

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // A raw line break from the key would split the message, so a single error line is part of
        // the proof of escaping.
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains($"KEY must not hold control characters or line breaks, not '{shown}'", error);
        Assert.False(ShownText.HasUnsafe(error));
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    [Fact]
    public void A_command_whose_changes_cannot_be_saved_ends_with_one_line_and_exit_code_1()
    {
        var store = SqliteProgressStore.Open(Store);
        // Set after opening and before the write, so Write itself passes and the failure comes out
        // of Close.
        store.RefuseCommits = true;
        store.Write("Coin", 5);

        var failure = Assert.Throws<CliFailure>(() => StoreAccess.Close(store));

        Assert.Equal(ExitCodes.Failure, failure.ExitCode);
        Assert.StartsWith($"Could not save progress to {Store}: ", failure.Message);
        Assert.EndsWith("; 1 value changed in this run is lost.", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        // A fresh read gives the value of an unwritten key, so the 5 never reached the file.
        Assert.Equal("0\n", Run("store", "get", "Coin").Out);
    }
}
