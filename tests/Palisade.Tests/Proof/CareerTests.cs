/*
 * Plays whole careers, battle after battle with shopping in between, on small data folders written
 * for the purpose, and checks the table, the purchases, the JSON, the plot and the argument
 * errors. Most tests go through the command line; the one on the buying policy drives the runner
 * directly, because it needs the store as the career left it. The outcomes follow from the data:
 * one folder makes odd levels fall until the shop has been used, the other lets every level be
 * won.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Palisade.Cli;
using Palisade.Game;
using Palisade.Proof;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Proof;

/// <summary>
/// Short careers on short levels: a player who starts with nothing, plays the highest unlocked level,
/// plays a lost one again and spends the coins in the shop by the stated policy.
/// </summary>
public sealed class CareerTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// The proof data's levels (even ones won about 5 s in, odd ones always lost) with a shop whose
    /// prices a battle's coins reach at once, so a short career buys something of every kind.
    /// </summary>
    private string CheapShop()
    {
        // The shared proof data comes first and supplies the levels and the battlefield; the shop
        // file is then added to the same folder.
        string folder = ProofData.Write(_cli.PathOf("data"));
        const string gun = "{\"gunDamageInfo\":[5,6],\"gunReloadInfo\":[1.5,1.4],\"priceUpgrade\":[2,2,0]}";
        // All four guns get the same figures, so the order in which they are bought comes from the
        // policy and not from a difference in price.
        File.WriteAllText(Path.Join(folder, ShopSettings.File),
            "{\"gunList\":[" + string.Join(",", Enumerable.Repeat(gun, 4)) + "],\"priceForBomb\":[1,1,1],\"priceForBarrier\":{\"1\":2,\"2\":2,\"3\":2}}");
        return folder;
    }

    /// <summary>Twenty levels that are all won within seconds.</summary>
    private string AllWon()
    {
        // Only the level file is overwritten; the battlefield from the proof data stays. Each
        // level gets the entries that folder uses for its even, winnable levels.
        string folder = ProofData.Write(_cli.PathOf("won"));
        string level = "{\"genRate\":0.5,\"enemyList\":[" + string.Join(",", Enumerable.Repeat("{\"total\":1,\"enemyObj\":\"city-melee\"}", 5)) + "]}";
        File.WriteAllText(Path.Join(folder, "LevelData.json"), "{\"levelList\":[" + string.Join(",", Enumerable.Repeat(level, 20)) + "]}");
        return folder;
    }

    /// <summary>
    /// Keeps the lines whose sixth character is a digit, where the battle number stands. The
    /// summary line starts with "Level 19" and has a space in that place, so it is left out.
    /// </summary>
    private static List<string> Rows(string output) =>
        output.Split('\n').Where(l => l.Length > 6 && char.IsDigit(l[5])).ToList();

    [Fact]
    public void A_lost_level_is_played_again_after_shopping_and_the_table_has_a_row_per_battle_and_a_summary()
    {
        var run = _cli.Run("career", "--max-battles", "4", "--data", CheapShop());

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Policy: after each battle, in the shop, repeatedly: the next gun step", lines[0], StringComparison.Ordinal);
        Assert.Equal(CareerReport.Heading, lines[1]);
        var rows = Rows(run.Out);
        // Level 1 falls at once to gun 0; after the shop's guns and barrier it is won on the retry.
        Assert.Equal(4, rows.Count);
        // The first three columns are the battle, its level and the result. The lost level 1 comes
        // up again in battle 3, and level 2 is opened only by that win.
        Assert.Equal(
            ["1 0 won", "2 1 lost", "3 1 won", "4 2 won"],
            rows.Select(r => string.Join(' ', r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3))));
        // Four battles end the career at its limit with level 2 as the highest won. The coin
        // amounts are matched only as numbers here; the policy test checks their arithmetic.
        Assert.Matches(@"^Level 19 not won within 4 battles; highest level won: 2\. Coins earned \d+, spent \d+, left \d+\.$", lines[^1]);
        Assert.Equal(["career: 4 battles played"], run.ErrorLines);
    }

    [Fact]
    public void The_policy_buys_the_guns_in_order_then_the_barrier_then_bombs_and_equips_the_best_gun_in_the_store()
    {
        var runner = new CareerRunner(new CareerOptions { MaxBattles = 3, Content = DataFolder.Load(CheapShop()) });
        var report = runner.Run();

        // Purchases of all battles are strung together in the order they were made, so an index in
        // this list stands for a moment in the career.
        var bought = report.Battles.SelectMany(b => b.Purchases).ToList();
        // Guns first, one at a time as they become affordable, the barrier only while the next gun step is not.
        int gun3 = bought.IndexOf("gun 3 rank 2");
        // IndexOf gives -1 for something never bought, so this is checked before the position is
        // used below; on failure the message lists every purchase.
        Assert.True(gun3 >= 0, string.Join(", ", bought));
        Assert.True(bought.IndexOf("gun 1 rank 1") < bought.IndexOf("gun 2 rank 1"));
        Assert.True(bought.IndexOf("barrier 3") > bought.IndexOf("barrier 1"));
        // The first bomb may come only after both the last gun step and the last barrier, hence
        // the larger of the two positions.
        Assert.True(bought.FindIndex(p => p.StartsWith("bomb ", StringComparison.Ordinal)) > Math.Max(gun3, bought.IndexOf("barrier 3")));
        Assert.Equal(2, runner.Store.Read(ProgressKeys.RankGun(3)));
        Assert.Equal(1, runner.Store.Read(ProgressKeys.Equip(3)));
        Assert.All([1, 2, 3], n => Assert.Equal(1, runner.Store.Read(ProgressKeys.Barrier(n))));
        // The balance is checked twice, against the coins in the store and against earned minus
        // spent, which works because the career starts with no coins.
        Assert.Equal(report.Battles[^1].Balance, runner.Store.Read(ProgressKeys.Coin));
        Assert.Equal(report.CoinsEarned - report.CoinsSpent, report.Battles[^1].Balance);
        Assert.All(report.Battles, b => Assert.DoesNotContain(b.Purchases, p => p.Contains("coin", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void A_career_ends_once_the_last_level_is_won()
    {
        // No battle limit is passed, so what must end this career is the win on level 19.
        var run = _cli.Run("career", "--json", "--data", AllWon());

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        using var doc = JsonDocument.Parse(run.Out);
        var root = doc.RootElement;
        Assert.True(root.GetProperty("finished").GetBoolean());
        Assert.Equal(20, root.GetProperty("battlesPlayed").GetInt32());
        // The highest level won climbs by one with each battle, from 0 to 19, so no battle was
        // lost and no level repeated.
        Assert.Equal(Enumerable.Range(0, 20), root.GetProperty("battles").EnumerateArray().Select(b => b.GetProperty("highestWon").GetInt32()));
        Assert.Equal(19, root.GetProperty("highestWon").GetInt32());
    }

    [Fact]
    public void The_same_seed_plays_the_same_career()
    {
        // The folder is written once and shared, so the two runs differ in nothing they are given.
        string data = CheapShop();
        var first = _cli.Run("career", "--max-battles", "3", "--seed", "7", "--json", "--data", data);
        var second = _cli.Run("career", "--max-battles", "3", "--seed", "7", "--json", "--data", data);

        Assert.Equal(ExitCodes.Ok, first.ExitCode);
        // The whole output is compared, so the JSON must not contain anything that varies between
        // runs, such as a wall-clock time.
        Assert.Equal(first.Out, second.Out);
        using var doc = JsonDocument.Parse(first.Out);
        Assert.Equal(3, doc.RootElement.GetProperty("battles").GetArrayLength());
    }

    [Fact]
    public void The_plot_is_a_png_of_the_chart_size()
    {
        string file = _cli.PathOf("career.png");
        var run = _cli.Run("career", "--max-battles", "2", "--plot", file, "--data", CheapShop());

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        byte[] png = File.ReadAllBytes(file);
        // A PNG opens with this eight-byte signature. The header chunk follows: its length at byte
        // 8, its type at 12, then the width at 16 and the height at 20, both big-endian.
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(CareerPlot.Width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(CareerPlot.Height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// The seed's upper bound is the largest unsigned 64-bit number, so any such value is accepted;
    /// the plot's name is judged by its extension.
    /// </summary>
    [Theory]
    [InlineData("--max-battles 0", "--max-battles must be a whole number from 1 to 10000, not '0'.")]
    [InlineData("--max-battles many", "--max-battles must be a whole number from 1 to 10000, not 'many'.")]
    [InlineData("--bombs -1", "--bombs must be a whole number from 1 to 1000, not '-1'.")]
    [InlineData("--seed x", "--seed must be a whole number from 0 to 18446744073709551615, not 'x'.")]
    [InlineData("--max-seconds 0", "--max-seconds must be a positive number of seconds, not '0'.")]
    [InlineData("--plot chart.txt", "--plot must name a .png file, not 'chart.txt'.")]
    public void A_wrong_argument_is_one_line_and_exit_code_2_before_any_battle(string arguments, string message)
    {
        var run = _cli.Run(["career", .. arguments.Split(' ')]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Equal("", run.Out);
        Assert.StartsWith("palisade: " + message, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
