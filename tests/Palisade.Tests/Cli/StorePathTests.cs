/*
 * Runs the command line through a CliRunner that has a folder of its own, then checks the exit
 * code, both output streams and what lies on disk. Run turns a case's "option", "env" or "default"
 * into arguments or environment variables, so one test body covers the different ways to reach a
 * store. A missing store reads as empty, a foreign file at a named path is refused, and a damaged
 * store is moved aside. At the default location even a plain text file is moved aside instead of
 * refused. The last concurrency test starts real processes on one new file and reads the result
 * back through the runner.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Palisade.Cli;
using Palisade.Platform;

namespace Palisade.Tests.Cli;

/// <summary>Which file a command uses for the saved progress, and what it does with what it finds there.</summary>
public sealed class StorePathTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>The runs' home folder, under which the default store lives (on Linux "home/.local/share/Palisade/progress.db").</summary>
    private string Home => _cli.PathOf("home");

    /// <summary>
    /// The lookup answers only the two home variables and null for the rest, so the path follows
    /// from Home alone. Run must set the same two variables, or the tests would look at a different
    /// file from the one the command uses.
    /// </summary>
    private string DefaultStore => StoreLocation.ForEnvironment(name => name is "HOME" or "USERPROFILE" ? Home : null).Resolve().Path;

    /// <summary>Points the runs at a store: by --store, by PALISADE_STORE, or at the default location under <see cref="Home"/>.</summary>
    private CliRun Run(string how, string store, params string[] args)
    {
        // The home folder is set for each way of naming a store. A command that wrongly fell back
        // to the default would then leave a "home" folder inside the test folder, where the checks
        // for an empty folder see it.
        _cli.Environment["HOME"] = Home;
        _cli.Environment["USERPROFILE"] = Home;
        // The variable stays set on the runner for later calls, and "default" does not clear it.
        // Cases do not disturb each other because xUnit builds a new instance, and so a new
        // runner, for each one.
        if (how == "env") _cli.Environment["PALISADE_STORE"] = store;
        return how == "option" ? _cli.Run([.. args, "--store", store]) : _cli.Run(args);
    }

    [Theory]
    [InlineData("option", "store", "list")]
    [InlineData("option", "store", "get", "Coin")]
    [InlineData("env", "store", "list", "--json")]
    [InlineData("env", "store", "get", "Coin")]
    [InlineData("default", "store", "list")]
    [InlineData("default", "store", "get", "Coin")]
    public void Looking_at_a_store_that_does_not_exist_reports_it_empty_and_creates_nothing(string how, params string[] args)
    {
        // The parent folders are missing as well as the file, so a command that merely prepared
        // the folder would be caught too.
        string store = how == "default" ? DefaultStore : _cli.PathOf(Path.Join("not", "yet", "progress.db"));

        var run = Run(how, store, args);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        // args[0] is "store", so args[1] holds the subcommand. A key that was never saved reads as
        // 0, a JSON list is an empty object and a plain list prints nothing.
        Assert.Equal(args[1] == "get" ? "0\n" : args.Contains("--json") ? "{}\n" : "", run.Out);
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    /// <summary>
    /// "default" has no row here because an unreadable file at that location is moved aside, not
    /// refused.
    /// </summary>
    public static TheoryData<string, string, string> NotOurs => new()
    {
        { "option", "text", "list" }, { "option", "text", "get" }, { "option", "text", "set" },
        { "env", "text", "list" }, { "env", "text", "set" },
        { "option", "sqlite", "list" }, { "option", "sqlite", "set" }, { "env", "sqlite", "get" },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void A_named_path_holding_something_that_is_not_a_palisade_store_is_refused_in_one_line_and_never_renamed(string how, string kind, string command)
    {
        string store = _cli.PathOf(kind == "text" ? "notes.txt" : "other.db");
        // The two kinds are refused for different reasons: the text is no database, while the
        // other file is a sound SQLite database with foreign tables.
        if (kind == "text") File.WriteAllText(store, "buy milk\n");
        else OtherProgramsDatabase(store);
        byte[] before = File.ReadAllBytes(store);
        string[] args = command switch { "list" => ["store", "list"], "get" => ["store", "get", "Coin"], _ => ["store", "set", "Coin", "5"] };

        var run = Run(how, store, args);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("", run.Out);
        string line = Assert.Single(run.ErrorLines);
        Assert.Equal($"palisade: Cannot use the saved progress at {store}: it is not Palisade's saved progress ({(kind == "text" ? "not a database" : "it is a database of something else, not saved progress")}); it was left as it is.", line);
        Assert.Equal(before, File.ReadAllBytes(store));
        // Being the only file left rules out an ".unreadable-1" copy as well as a journal that
        // SQLite might have put beside it.
        Assert.Equal([store], Directory.GetFiles(_cli.Folder));
    }

    [Theory]
    [InlineData("option")]
    [InlineData("env")]
    [InlineData("default")]
    public void A_damaged_palisade_store_is_moved_aside_with_a_notice_and_the_command_still_runs(string how)
    {
        string store = how == "default" ? DefaultStore : _cli.PathOf("progress.db");
        // The first run creates the store that is then damaged. Its value 5 is lost with the file,
        // which is why the later get prints 0.
        Assert.Equal(ExitCodes.Ok, Run(how, store, "store", "set", "Coin", "5").ExitCode);
        Damage(store);
        byte[] damaged = File.ReadAllBytes(store);

        var run = Run(how, store, "store", "get", "Coin");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("0\n", run.Out);
        // The start and the end of the notice are checked separately, which leaves the reason in
        // the parentheses free to vary.
        string notice = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"palisade: The saved progress at {store} could not be read (", notice);
        Assert.EndsWith($"it was moved to {store}.unreadable-1 and a fresh store was started.", notice);
        Assert.Equal(damaged, File.ReadAllBytes(store + ".unreadable-1"));
    }

    [Fact]
    public void Whatever_unreadable_file_lies_at_the_default_location_is_taken_for_ours_and_moved_aside()
    {
        // No command has run yet, so the folder must be made here; WriteAllText does not create
        // missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(DefaultStore)!);
        File.WriteAllText(DefaultStore, "not a database");

        var run = Run("default", DefaultStore, "store", "list");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains(DefaultStore + ".unreadable-1", Assert.Single(run.ErrorLines));
        Assert.Equal("not a database", File.ReadAllText(DefaultStore + ".unreadable-1"));
    }

    /// <summary>
    /// The last case has no arguments of its own, so the command line is just --store with an empty
    /// value.
    /// </summary>
    [Theory]
    [InlineData("store", "list")]
    [InlineData("store", "get", "Coin")]
    [InlineData("store", "set", "Coin", "1")]
    [InlineData("simulate", "--level", "0")]
    [InlineData("screenshot", "--scene", "GamePlay", "--out", "a.png")]
    [InlineData("play")]
    [InlineData()]
    public void An_empty_store_path_is_a_bad_command_line_not_the_default_store(params string[] args)
    {
        _cli.Environment["HOME"] = Home;

        var run = _cli.Run([.. args, "--store", ""]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.StartsWith("palisade: --store must name a file, not an empty path.", Assert.Single(run.ErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    [Fact]
    public async Task Twenty_processes_setting_keys_on_one_new_store_at_the_same_moment_all_succeed()
    {
        const int count = 20;
        string store = _cli.PathOf(Path.Join("new", "progress.db"));
        // The first ToList prepares the start data before any process runs, which brings the
        // starts close together. The second makes the query run once; enumerating it again would
        // start another twenty processes.
        var processes = Enumerable.Range(0, count)
            .Select(i => PalisadeProcess.StartInfo("store", "set", "k" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "--store", store))
            .ToList()
            .Select(start => Process.Start(start)!)
            .ToList();
        try
        {
            // Both streams are read from before the wait begins. A child that fills a pipe nobody
            // reads would block and never exit.
            var errors = processes.Select(p => p.StandardError.ReadToEndAsync()).ToList();
            var outputs = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToList();
            await Task.WhenAll(processes.Select(p => p.WaitForExitAsync()));
            for (int i = 0; i < count; i++)
                Assert.True(processes[i].ExitCode == 0, $"process {i} exited {processes[i].ExitCode}: {await errors[i]}");
            Assert.All(await Task.WhenAll(outputs), o => Assert.Equal("", o));
        }
        finally
        {
            foreach (var p in processes)
            {
                // After a failed assertion some processes may still be running, and they would go
                // on using the folder that Dispose is about to clean up.
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }

        var listed = _cli.Run("store", "list", "--store", store);
        Assert.Equal("", listed.Error);
        // Both sides are sorted the same way, so the order in which list prints does not matter. A
        // lost write would show as a missing line.
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"k{i}={i}").Order(StringComparer.Ordinal), listed.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
        // No process may take a store that another is still creating for a damaged one.
        Assert.False(File.Exists(store + ".unreadable-1"));
    }

    /// <summary>Another program's SQLite database: tables of its own, no mark of ours.</summary>
    private static void OtherProgramsDatabase(string path)
    {
        // With pooling on, the file could stay open after Dispose, while the test goes on to read
        // it and hand it to the command.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE bookmarks (url TEXT); INSERT INTO bookmarks VALUES ('https://example.org')";
        command.ExecuteNonQuery();
    }

    /// <summary>Overwrites everything after the store's first page (its header stays, with our mark).</summary>
    private static void Damage(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        // At exactly 4096 bytes there would be nothing to overwrite, and below that the count
        // would be negative. The garbage fills the rest exactly, so a file of 12288 bytes gets
        // 8192 and keeps its length.
        Assert.True(file.Length > 4096, "the store has more than its header page");
        file.Position = 4096;
        var garbage = Enumerable.Repeat((byte)0xA5, (int)file.Length - 4096).ToArray();
        file.Write(garbage);
    }
}
