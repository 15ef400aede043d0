/*
 * Runs the simulate command from end to end and checks its summary, its effect on the store and
 * its refusals. Successful runs go through Parse, which insists on a clean exit and one line of
 * JSON before a test reads any field. Tests that need exact timing write a small data folder with
 * DataFolder and OneLevel, using a steady battlefield so that release times can be worked out by
 * hand. Refused runs must give the usage exit code and one error line that names the problem. The
 * class belongs to a collection that runs by itself, because battles share static fields.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Palisade.Cli;

namespace Palisade.Tests.Cli;

/// <summary>Simulated battles share the game's class-wide fields: never two at once.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    /// <summary>
    /// Classes that name this collection run one after another, and DisableParallelization also
    /// keeps them from running beside other collections.
    /// </summary>
    public const string Name = "Game statics";
}

[Collection(GameStaticsCollection.Name)]
public sealed class SimulateCommandTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// The order counts: the names are compared as a sequence with the printed JSON, so a new field
    /// must be added here at the position where it is printed.
    /// </summary>
    private static readonly string[] Fields =
    [
        "level", "seed", "outcome", "frames", "gameSeconds", "totalEnemies", "released", "bossReleasedAt", "kills",
        "coinsStart", "coinsEnd", "remainingEnemy", "barrierLife", "barrierMaxLife", "shots", "autoShots", "bombs", "equippedGun", "store",
    ];

    /// <summary>
    /// Accepts only a successful run: nothing on the error stream, exit code Ok and exactly one
    /// non-empty line. A failed command is thus reported by its message and not as a JSON error.
    /// </summary>
    private static JsonElement Parse(CliRun run)
    {
        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(run.Out);
        // The document is disposed on return, and its elements with it; the clone stays valid for
        // the caller.
        return doc.RootElement.Clone();
    }

    /// <summary>A data folder holding only a LevelData.json (and, when given, a Battlefield.json).</summary>
    private string DataFolder(string levelData, string? battlefield = null, string name = "data")
    {
        // Data files left out of the folder come from the shipped data, so a test writes only what
        // it wants to change. A second folder in the same test needs another name.
        var dir = _cli.PathOf(name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Join(dir, "LevelData.json"), levelData);
        if (battlefield is not null) File.WriteAllText(Path.Join(dir, "Battlefield.json"), battlefield);
        return dir;
    }

    /// <summary>One level (index 0): four entries of the city's melee kind with these totals.</summary>
    private static string OneLevel(float genRate, params int[] totals)
    {
        // The invariant culture keeps the decimal point: 0.05 written with a comma under another
        // culture would not be valid JSON.
        var sb = new StringBuilder("{\"levelList\":[{\"genRate\":");
        sb.Append(genRate.ToString(CultureInfo.InvariantCulture)).Append(",\"enemyList\":[");
        sb.Append(string.Join(",", totals.Select(t => $"{{\"total\":{t},\"enemyObj\":\"city-melee\"}}")));
        sb.Append("]}]}");
        return sb.ToString();
    }

    // The barrier outlasts anything a test level sends; the releases come at fixed intervals.
    private const string SteadyField = "{\"barrierMaxLife\":[1000000,1000000,1000000,1000000],\"deltaPos\":0.4,\"deltaTimer\":0}";

    [Fact]
    public void A_fresh_battle_prints_every_field_in_order_and_the_same_json_twice()
    {
        var first = _cli.Run("simulate", "--level", "0", "--seed", "1", "--json");
        var second = _cli.Run("simulate", "--level", "0", "--seed", "1", "--json");
        // Compared before parsing, as raw text, so a difference in formatting or order would fail
        // too.
        Assert.Equal(first.Out, second.Out);
        var json = Parse(first);
        Assert.Equal(Fields, json.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, json.GetProperty("level").GetInt32());
        Assert.Equal(1, json.GetProperty("seed").GetInt32());
        Assert.Equal(51, json.GetProperty("totalEnemies").GetInt32());
        Assert.Equal(0, json.GetProperty("coinsStart").GetInt32());
        Assert.Contains(json.GetProperty("outcome").GetString(), new[] { "clear", "over" });

        // The battle began from the store as the home menu leaves it (the bomb stock, the first level
        // open), saved its coins and read the level; nothing else reached the store.
        var store = json.GetProperty("store");
        int coins = json.GetProperty("coinsEnd").GetInt32();
        Assert.Equal(coins, store.GetProperty("Coin").GetInt32());
        // The battle starts with 0 coins and a kill is worth one, so the final coins equal the
        // kills.
        Assert.Equal(json.GetProperty("kills").GetInt32(), coins);
        Assert.Equal(0, store.GetProperty("CurrentLevel").GetInt32());
        bool cleared = json.GetProperty("outcome").GetString() == "clear";
        var keys = store.EnumerateObject().Select(p => p.Name).ToList();
        // Level1 appears only after a win, which opens the next level. The list is exact, so any
        // other key the battle wrote to the store would fail here.
        Assert.Equal(cleared ? ["Bomb_0", "Bomb_1", "Bomb_2", "Coin", "CurrentLevel", "Level0", "Level1"] : ["Bomb_0", "Bomb_1", "Bomb_2", "Coin", "CurrentLevel", "Level0"], keys);
        // The stock still reads 10 at the end, although the bomber throws during this same battle,
        // as the next test shows.
        Assert.All(["Bomb_0", "Bomb_1", "Bomb_2"], key => Assert.Equal(10, store.GetProperty(key).GetInt32()));
        Assert.Equal(1, store.GetProperty("Level0").GetInt32());
        // The share lines go to the log, never to the console.
        Assert.DoesNotContain("Enemy Health", first.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_store_the_bomber_throws_from_the_stock_the_home_menu_gives()
    {
        // No store is named, so the bombs can come only from the stock laid in before the battle
        // starts.
        var json = Parse(_cli.Run("simulate", "--level", "0", "--seed", "1", "--json"));

        Assert.True(json.GetProperty("bombs").GetInt32() > 0, "the bomber threw nothing");
    }

    [Fact]
    public void A_given_store_starts_the_battle_as_the_home_menu_leaves_it_too()
    {
        var store = _cli.PathOf("progress.db");
        // The stock is set below 10 on purpose, so that topping it up is visible.
        Assert.Equal(0, _cli.Run("store", "set", "Bomb_1", "2", "--store", store).ExitCode);

        // One second is enough, because the stock is filled before play begins and the battle
        // itself does not matter here.
        var json = Parse(_cli.Run("simulate", "--level", "0", "--store", store, "--json", "--max-seconds", "1"));

        Assert.Equal(10, json.GetProperty("store").GetProperty("Bomb_1").GetInt32());
        // Read from the file by a second command, which shows the refill was saved and not just
        // reported.
        Assert.Equal("10\n", _cli.Run("store", "get", "Bomb_1", "--store", store).Out);
    }

    [Fact]
    public void Another_seed_plays_another_battle()
    {
        var a = Parse(_cli.Run("simulate", "--level", "2", "--seed", "1", "--json", "--max-seconds", "40"));
        var b = Parse(_cli.Run("simulate", "--level", "2", "--seed", "2", "--json", "--max-seconds", "40"));
        // Frames and barrier life are joined into one text, so the battles count as different if
        // either number differs. Equal frame counts, as when both reach the 40 seconds, are then
        // still allowed.
        Assert.NotEqual(a.GetProperty("frames").GetInt64() + "/" + a.GetProperty("barrierLife"), b.GetProperty("frames").GetInt64() + "/" + b.GetProperty("barrierLife"));
    }

    [Theory]
    [InlineData(51, 40)]
    [InlineData(61, 48)]
    [InlineData(81, 63)]
    [InlineData(91, 70)]
    [InlineData(121, 93)]
    [InlineData(141, 108)]
    [InlineData(161, 123)]
    [InlineData(41, 33)] // 10 of 41 in single precision is just above the boss point
    [InlineData(5, 5)]
    [InlineData(4, null)] // the share reaches the boss point only once all are out: no boss
    [InlineData(1, null)]
    public void Hand_made_levels_release_their_total_with_the_boss_at_the_boss_point_then_clear(int total, int? bossAt)
    {
        // The first entry holds all but one enemy and the fourth holds the boss, so a total of 51
        // is written as 50, 0, 0, 1.
        var data = DataFolder(OneLevel(0.05f, total - 1, 0, 0, 1), SteadyField);
        var json = Parse(_cli.Run("simulate", "--level", "0", "--data", data, "--json"));
        Assert.Equal("clear", json.GetProperty("outcome").GetString());
        Assert.Equal(total, json.GetProperty("totalEnemies").GetInt32());
        Assert.Equal(total, json.GetProperty("released").GetInt32());
        var boss = json.GetProperty("bossReleasedAt");
        // Without a boss release the field is still printed, but as null.
        if (bossAt is null) Assert.Equal(JsonValueKind.Null, boss.ValueKind);
        else Assert.Equal(bossAt, boss.GetInt32());
        // Won by outlasting the releases: the first release due after the last one, then 2 s. The
        // boss comes on top of a regular release, without an interval of its own.
        int intervals = total - (bossAt is null ? 0 : 1) + 1;
        // For a total of 51 with a boss there are 51 - 1 + 1 = 51 intervals, so 51 * 0.05 + 2 =
        // 4.55 s. For a total of 4 without one there are 4 + 1 = 5, so 2.25 s.
        double expected = intervals * 0.05 + 2;
        // The tolerance is a little more than one frame, which lasts 1/60 s or about 0.017 s.
        Assert.InRange(json.GetProperty("gameSeconds").GetDouble(), expected - 0.02, expected + 0.02);
        // Winning level 0 opens level 1.
        Assert.Equal(1, json.GetProperty("store").GetProperty("Level1").GetInt32());
    }

    [Fact]
    public void A_level_of_no_enemies_clears_at_its_first_due_release_without_a_nan_anywhere()
    {
        // All four entries are there, since a level needs them, but each total is zero. A share of
        // released enemies would then divide by zero, which is where a NaN could come from.
        var data = DataFolder(OneLevel(1f, 0, 0, 0, 0), SteadyField);
        var run = _cli.Run("simulate", "--level", "0", "--data", data, "--json");
        var json = Parse(run);
        Assert.DoesNotContain("NaN", run.Out, StringComparison.Ordinal);
        Assert.Equal("clear", json.GetProperty("outcome").GetString());
        Assert.Equal(0, json.GetProperty("totalEnemies").GetInt32());
        Assert.Equal(0, json.GetProperty("released").GetInt32());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("bossReleasedAt").ValueKind);
        // One release interval of 1 s and the 2 s that follow make about 3 s.
        Assert.InRange(json.GetProperty("gameSeconds").GetDouble(), 2.95, 3.1);
    }

    [Fact]
    public void The_time_allowed_ends_a_battle_that_has_not_ended()
    {
        var json = Parse(_cli.Run("simulate", "--level", "0", "--max-seconds", "5", "--json"));
        Assert.Equal("none", json.GetProperty("outcome").GetString());
        // Time advances in whole frames, so the end may miss 5 s by about one frame either way.
        Assert.InRange(json.GetProperty("gameSeconds").GetDouble(), 4.98, 5.02);
        Assert.False(json.GetProperty("store").TryGetProperty("Coin", out _)); // nothing saved before an end
    }

    [Fact]
    public void A_store_file_is_read_and_written_back()
    {
        var store = _cli.PathOf("progress.db");
        // The store is filled by separate commands first, so the battle has to read these values
        // from the file.
        Assert.Equal(0, _cli.Run("store", "set", "Coin", "200", "--store", store).ExitCode);
        Assert.Equal(0, _cli.Run("store", "set", "Barrier_1", "1", "--store", store).ExitCode);
        var json = Parse(_cli.Run("simulate", "--level", "3", "--store", store, "--json"));
        Assert.Equal(200, json.GetProperty("coinsStart").GetInt32());
        // The barrier upgrade stored above decides the starting life, so 150 shows that Barrier_1
        // was read as well as the coins.
        Assert.Equal(150, json.GetProperty("barrierMaxLife").GetInt32());
        var listed = _cli.Run("store", "get", "CurrentLevel", "--store", store);
        // The level given on the command line is saved as the current one.
        Assert.Equal("3\n", listed.Out);
        var coin = _cli.Run("store", "get", "Coin", "--store", store);
        // The coins in the file must match the summary, whatever the battle earned.
        Assert.Equal(json.GetProperty("coinsEnd").GetInt32().ToString(CultureInfo.InvariantCulture) + "\n", coin.Out);
    }

    [Fact]
    public void Without_json_a_short_summary()
    {
        var run = _cli.Run("simulate", "--level", "0", "--max-seconds", "5");
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        // No seed is given, so the line also fixes the default of 1. At 60 frames a second, 5 s
        // are 300 frames.
        Assert.StartsWith("Level 0, seed 1: no end after 5.00 s of game time (300 frames)\n", run.Out, StringComparison.Ordinal);
        Assert.Contains("of 51 released", run.Out, StringComparison.Ordinal);
        // Coin is missing from the list because the battle was stopped before it ended, and coins
        // are saved only at an end.
        Assert.Contains("Store: Bomb_0=10, Bomb_1=10, Bomb_2=10, CurrentLevel=0, Level0=1", run.Out, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("simulate")]
    [InlineData("simulate", "--level")]
    [InlineData("simulate", "--level", "x")]
    [InlineData("simulate", "--level", "1.5")]
    [InlineData("simulate", "--level", "20")]
    [InlineData("simulate", "--level", "-1")]
    [InlineData("simulate", "--level", "0", "--seed", "-1")]
    [InlineData("simulate", "--level", "0", "--seed", "abc")]
    [InlineData("simulate", "--level", "0", "--max-seconds", "0")]
    [InlineData("simulate", "--level", "0", "--max-seconds", "-5")]
    [InlineData("simulate", "--level", "0", "--max-seconds", "soon")]
    [InlineData("simulate", "--level", "0", "--data", "/no/such/folder")]
    [InlineData("simulate", "--level", "0", "--frobnicate")]
    [InlineData("simulate", "--level", "0", "extra")]
    public void Bad_arguments_exit_2_with_one_line(params string[] args)
    {
        // The cases range from a missing or unreadable value to one out of range, an unknown
        // option and a stray argument; they share one exit code and one form of message.
        var run = _cli.Run(args);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Out);
        Assert.Single(run.ErrorLines);
        Assert.StartsWith("palisade: ", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_beyond_a_data_folder_s_levels_names_the_range()
    {
        // The folder defines a single level, so the only valid index is 0 and the message must say
        // so instead of giving the shipped range.
        var data = DataFolder(OneLevel(1f, 5, 0, 0, 1));
        var run = _cli.Run("simulate", "--level", "1", "--data", data);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("from 0 to 0", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_in_place_of_a_data_file_is_refused_not_replaced_by_the_shipped_file()
    {
        var dir = _cli.PathOf("odd");
        // Creates a directory that bears the data file's name. A plain check for a file would find
        // none and could fall back to the shipped data without a word.
        Directory.CreateDirectory(Path.Join(dir, "LevelData.json"));
        var run = _cli.Run("simulate", "--level", "0", "--data", dir);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal($"palisade: --data: {Path.Join(dir, "LevelData.json")}: is a folder, not a data file", Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// Each row is a file name, its broken text and a part of the expected message. Most rows start
    /// from a valid level and spoil one thing, so the message must point at exactly that entry,
    /// with its index in the path.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "LevelData.json", "{\"levelList\": [", "not valid JSON" },
        { "LevelData.json", "{\"levelList\":[{\"enemyList\":[]}]}", "levelList[0].genRate: is missing" },
        { "LevelData.json", "{\"levelList\":[{\"genRate\":1,\"enemyList\":[{\"total\":1,\"enemyObj\":\"city-melee\"}]}]}", "levelList[0].enemyList: level 0 draws enemy kinds 0 to 1 and its boss from entry 3, so it needs at least 4 entries; it has 1" },
        { "LevelData.json", OneLevel(1f, 5, 0, -2, 1), "levelList[0].enemyList[2].total: must be from 0 to 100000, found -2" },
        { "LevelData.json", OneLevel(-1f, 5, 0, 0, 1), "levelList[0].genRate: must be from 0 to 600, found -1" },
        { "LevelData.json", OneLevel(1f, 5, 0, 0, 1).Replace("\"city-melee\"}]", "\"nobody\"}]", StringComparison.Ordinal), "levelList[0].enemyList[3].enemyObj: no enemy kind 'nobody'" },
        { "LevelData.json", OneLevel(1f, 5, 0, 0, 1).Replace("\"genRate\"", "\"genrate\":1,\"genRate\"", StringComparison.Ordinal), "levelList[0].genrate: unknown field" },
        { "LevelData.json", "{\"levelList\":[]}", "levelList: needs at least 1 entries, has 0" },
        { "Battlefield.json", "{\"barrierMaxLife\":[100,150,220],\"deltaPos\":0.4,\"deltaTimer\":0.8}", "barrierMaxLife: needs at least 4 entries, has 3" },
        { "Battlefield.json", "{\"barrierMaxLife\":[100,0,220,300],\"deltaPos\":0.4,\"deltaTimer\":0.8}", "barrierMaxLife[1]: must be 1 or more, found 0" },
        { "Enemies.json", "{\"enemies\":[{\"name\":\"city-melee\",\"look\":\"city-melee\",\"type\":\"FLY\"}]}", "enemies[0].type: expected \"MELEE\" or \"SHOOT\", found \"FLY\"" },
        { "Enemies.json", "{\"enemies\":[{\"name\":\"city-melee\",\"look\":\"city-melee\",\"type\":\"MELEE\",\"size\":\"huge\"}]}", "enemies[0].size: expected \"regular\", \"lieutenant\", \"boss\", found \"huge\"" },
        { "Enemies.json", "{\"enemies\":[{\"name\":\"city-melee\",\"look\":\"city-melee\",\"type\":\"MELEE\",\"size\":\"boss\"}]}", "enemies[0].size: the look 'city-melee' is not drawn at boss size" },
        { "Enemies.json", "{\"enemies\":[{\"name\":\"city-melee\",\"look\":\"city-melee\",\"type\":\"SHOOT\",\"size\":\"regular\"}]}", "enemies[0].look: the look 'city-melee' has no shoot frames for a SHOOT enemy" },
        // Control characters the file names (JSON escapes in its text) are shown escaped, never sent to the terminal.
        { "LevelData.json", OneLevel(1f, 5, 0, 0, 1).Replace("\"genRate\"", "\"\\u001b[2J\\u0007\":1,\"genRate\"", StringComparison.Ordinal), @"levelList[0].\u001b[2J\u0007: unknown field" },
        { "LevelData.json", OneLevel(1f, 5, 0, 0, 1).Replace("\"city-melee\"}]", "\"city\\n\\u009b31m\"}]", StringComparison.Ordinal), @"no enemy kind 'city\n\u009b31m'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_data_file_exits_2_with_one_line_naming_the_file_and_the_entry(string file, string text, string problem)
    {
        var dir = _cli.PathOf("broken");
        Directory.CreateDirectory(dir);
        // Just the broken file is written; the rest of the data is the shipped one, so the
        // complaint can only concern this file.
        File.WriteAllText(Path.Join(dir, file), text);
        var run = _cli.Run("simulate", "--level", "0", "--data", dir, "--json");
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Out);
        var line = Assert.Single(run.ErrorLines);
        // The message must begin with the option and the full path, and the problem text is then
        // looked for anywhere in the same line.
        Assert.StartsWith($"palisade: --data: {Path.Join(dir, file)}: ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        // Looks at the line character by character. This guards the rows with escape sequences,
        // where a name from the file must not reach the terminal as raw control characters.
        Assert.DoesNotContain(line, char.IsControl);
    }
}
