/*
 * Checks which file a command uses as its store (named by --store, by PALISADE_STORE, or the
 * default under the home folder) and how it treats what lies there. Run sets up one of these three
 * ways and starts the command; the tests then check its output and what is left on disk. The
 * outcome depends on the content: a missing or empty file reads as an empty store, a foreign file
 * at a named path is refused unchanged, and a damaged store is moved aside and replaced. One test
 * starts twenty real processes that compete for a new store.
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
    /// Asks the program's own StoreLocation, with a lookup that answers just the two home
    /// variables, so a PALISADE_STORE in the test's own environment plays no part. Run must set the
    /// same two variables to the same folder, or the expected path and the used one drift apart.
    /// </summary>
    private string DefaultStore => StoreLocation.ForEnvironment(name => name is "HOME" or "USERPROFILE" ? Home : null).Resolve().Path;

    /// <summary>Points the runs at a store: by --store, by PALISADE_STORE, or at the default location under <see cref="Home"/>.</summary>
    private CliRun Run(string how, string store, params string[] args)
    {
        // The home is redirected in every mode, so a command that fell back to the default store
        // by mistake would leave its files in the runner's folder, where the tests look.
        _cli.Environment["HOME"] = Home;
        _cli.Environment["USERPROFILE"] = Home;
        if (how == "env") _cli.Environment["PALISADE_STORE"] = store;
        // For "default" the store argument goes unused; callers pass DefaultStore to have the same
        // path for their checks.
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
        // Two missing folders lie above the file, so creating even a parent folder fails the last
        // check.
        string store = how == "default" ? DefaultStore : _cli.PathOf(Path.Join("not", "yet", "progress.db"));

        var run = Run(how, store, args);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        Assert.Equal(args[1] == "get" ? "0\n" : args.Contains("--json") ? "{}\n" : "", run.Out);
        Assert.Empty(Directory.GetFileSystemEntries(_cli.Folder));
    }

    public static TheoryData<string, string, string> NotOurs => new()
    {
        { "option", "text", "list" }, { "option", "text", "get" }, { "option", "text", "set" },
        { "env", "text", "list" }, { "env", "text", "set" },
        { "option", "sqlite", "list" }, { "option", "sqlite", "set" }, { "env", "sqlite", "get" },
        { "option", "empty-sqlite", "set" }, { "option", "empty-sqlite", "list" }, { "env", "empty-sqlite", "set" },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void A_named_path_holding_something_that_is_not_a_palisade_store_is_refused_in_one_line_and_never_renamed(string how, string kind, string command)
    {
        string store = _cli.PathOf(kind == "text" ? "notes.txt" : "other.db");
        if (kind == "text") File.WriteAllText(store, "buy milk\n");
        else if (kind == "sqlite") OtherProgramsDatabase(store);
        else OtherProgramsDatabase(store, "PRAGMA user_version = 7");
        byte[] before = File.ReadAllBytes(store);
        string[] args = command switch { "list" => ["store", "list"], "get" => ["store", "get", "Coin"], _ => ["store", "set", "Coin", "5"] };

        var run = Run(how, store, args);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("", run.Out);
        string line = Assert.Single(run.ErrorLines);
        // Text fails as a database; both SQLite kinds are refused as something else's, whether or
        // not they hold a table.
        Assert.Equal($"palisade: Cannot use the saved progress at {store}: it is not Palisade's saved progress ({(kind == "text" ? "not a database" : "it is a database of something else, not saved progress")}); it was left as it is.", line);
        Assert.Equal(before, File.ReadAllBytes(store));
        // Also rules out a renamed copy and leftover SQLite side files next to the store.
        Assert.Equal([store], Directory.GetFiles(_cli.Folder));
    }

    [Theory]
    [InlineData("option")]
    [InlineData("env")]
    [InlineData("default")]
    public void A_damaged_palisade_store_is_moved_aside_with_a_notice_and_the_command_still_runs(string how)
    {
        string store = how == "default" ? DefaultStore : _cli.PathOf("progress.db");
        Assert.Equal(ExitCodes.Ok, Run(how, store, "store", "set", "Coin", "5").ExitCode);
        // The first page survives, so the file still carries its mark and counts as a damaged
        // store of ours, not a foreign file.
        Damage(store);
        byte[] damaged = File.ReadAllBytes(store);

        var run = Run(how, store, "store", "get", "Coin");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // The 5 is gone from the fresh store, so Coin reads as unwritten; the old bytes live on in
        // the moved file.
        Assert.Equal("0\n", run.Out);
        string notice = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"palisade: The saved progress at {store} could not be read (", notice);
        Assert.EndsWith($"it was moved to {store}.unreadable-1 and a fresh store was started.", notice);
        Assert.Equal(damaged, File.ReadAllBytes(store + ".unreadable-1"));
    }

    [Fact]
    public void Whatever_unreadable_file_lies_at_the_default_location_is_taken_for_ours_and_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DefaultStore)!);
        File.WriteAllText(DefaultStore, "not a database");

        // Text like this at a path named by option or variable is refused and left in place; here
        // the location alone is enough to treat it as ours.
        var run = Run("default", DefaultStore, "store", "list");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Contains(DefaultStore + ".unreadable-1", Assert.Single(run.ErrorLines));
        Assert.Equal("not a database", File.ReadAllText(DefaultStore + ".unreadable-1"));
    }

    /// <summary>
    /// The last case passes no command at all, so the bare program must check the path too.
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
    public async Task Twenty_processes_setting_keys_on_one_new_store_at_once_each_set_their_key_or_are_refused_naming_the_holder()
    {
        const int count = 20;
        string store = _cli.PathOf(Path.Join("new", "progress.db"));
        // The first ToList prepares all start infos before any process starts; without it LINQ
        // would prepare and start them one by one, and the starts would overlap less.
        var processes = Enumerable.Range(0, count)
            .Select(i => PalisadeProcess.StartInfo("store", "set", "k" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "--store", store))
            .ToList()
            .Select(start => Process.Start(start)!)
            .ToList();
        var set = new List<string>();
        try
        {
            // Both pipes are read from the start, since a process that fills an unread pipe blocks
            // and would never exit.
            var errors = processes.Select(p => p.StandardError.ReadToEndAsync()).ToList();
            var outputs = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToList();
            await Task.WhenAll(processes.Select(p => p.WaitForExitAsync()));
            var ids = processes.Select(p => p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
            for (int i = 0; i < count; i++)
            {
                string error = await errors[i];
                if (processes[i].ExitCode == ExitCodes.Ok)
                {
                    Assert.Equal("", error);
                    set.Add($"k{i}={i}");
                    continue;
                }
                Assert.Equal(ExitCodes.Failure, processes[i].ExitCode);
                var refusal = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                var match = System.Text.RegularExpressions.Regex.Match(refusal,
                    $@"^palisade: The saved progress at {System.Text.RegularExpressions.Regex.Escape(store)} is in use by palisade store set \(process (\d+)\); close that first\.$");
                Assert.True(match.Success, refusal);
                Assert.Contains(match.Groups[1].Value, ids);
            }
            Assert.All(await Task.WhenAll(outputs), o => Assert.Equal("", o));
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }

        // Without this, a run where all twenty were refused would pass.
        Assert.NotEmpty(set);
        var listed = _cli.Run("store", "list", "--store", store);
        Assert.Equal("", listed.Error);
        // Both sides are sorted the same way: set is in start order, where k2 comes before k10,
        // while ordinal order puts k10 first.
        Assert.Equal(set.Order(StringComparer.Ordinal), listed.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
        // A half-created store seen by another process must not be taken for a damaged one.
        Assert.False(File.Exists(store + ".unreadable-1"));
    }

    /// <summary>Another program's SQLite database: tables of its own (or nothing yet but its version), no mark of ours.</summary>
    private static void OtherProgramsDatabase(string path, string sql = "CREATE TABLE bookmarks (url TEXT); INSERT INTO bookmarks VALUES ('https://example.org')")
    {
        // Without pooling, Dispose really closes the file, so the bytes compared later are final.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static TheoryData<string, string> NoPlainFile => new()
    {
        { "pipe", "store list" }, { "pipe", "store get Coin" }, { "pipe", "store set Coin 1" }, { "pipe", "simulate --level 0" },
        { "trailing slash", "store list" }, { "trailing slash", "store set Coin 1" }, { "trailing slash", "simulate --level 0" },
        { "long name", "store get Coin" }, { "long name", "store set Coin 1" }, { "long name", "simulate --level 0" },
    };

    [Theory]
    [MemberData(nameof(NoPlainFile))]
    public void A_store_path_that_names_no_plain_file_is_refused_at_once_in_one_line_and_nothing_is_made(string kind, string command)
    {
        if (OperatingSystem.IsWindows() && kind == "pipe") return;
        // The trailing separator makes the path name a folder; the long name has 300 + 3 = 303
        // characters, above the 255 that common file systems allow.
        string store = kind switch
        {
            "pipe" => _cli.PathOf("pipe.db"),
            "trailing slash" => _cli.PathOf(Path.Join("new", "progress.db")) + Path.DirectorySeparatorChar,
            _ => _cli.PathOf(Path.Join("new", new string('n', 300) + ".db")),
        };
        if (kind == "pipe")
        {
            using var mkfifo = Process.Start("mkfifo", store);
            mkfifo.WaitForExit();
        }
        // Taken after the pipe is made, so it holds the pipe or nothing; a folder "new" left
        // behind by a refused command would show up.
        var before = Directory.GetFileSystemEntries(_cli.Folder).Order().ToList();

        // On a thread of its own, so that a command waiting on the pipe for ever fails the test instead of hanging it.
        CliRun? run = null;
        // As a background thread, one that stays blocked does not keep the test process alive. The
        // result is assigned there and read only after Join has succeeded.
        var thread = new Thread(() => run = _cli.Run([.. command.Split(' '), "--store", store])) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the command waited on the path");

        Assert.Equal(ExitCodes.Failure, run!.ExitCode);
        Assert.Equal("", run.Out);
        Assert.StartsWith($"palisade: Cannot use the saved progress at {store}: it ", Assert.Single(run.ErrorLines));
        Assert.Equal(before, Directory.GetFileSystemEntries(_cli.Folder).Order());
    }

    [Theory]
    [InlineData("store", "list")]
    [InlineData("store", "get", "Coin")]
    public void An_empty_file_is_shown_as_the_empty_store_and_left_empty(params string[] args)
    {
        string store = _cli.PathOf("progress.db");
        File.WriteAllBytes(store, []);

        var run = _cli.Run([.. args, "--store", store]);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal(args[1] == "get" ? "0\n" : "", run.Out);
        Assert.Equal("", run.Error);
        // Reading must not turn the empty file into a database by writing a header.
        Assert.Equal(0, new FileInfo(store).Length);
        Assert.Equal([store], Directory.GetFileSystemEntries(_cli.Folder));
    }

    /// <summary>Overwrites everything after the store's first page (its header stays, with our mark).</summary>
    private static void Damage(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        // 4096 is taken as the size of the first page. A store of just that size would leave
        // nothing to overwrite, and the damage test would run on an intact file.
        Assert.True(file.Length > 4096, "the store has more than its header page");
        file.Position = 4096;
        // The length stays the same: for 12288 bytes, 8192 are overwritten from offset 4096.
        var garbage = Enumerable.Repeat((byte)0xA5, (int)file.Length - 4096).ToArray();
        file.Write(garbage);
    }
}
