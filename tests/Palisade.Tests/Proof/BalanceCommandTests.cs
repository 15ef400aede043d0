/*
 * Runs the balance command through the command-line runner on a deliberately small plan and reads
 * its text, JSON and CSV reports back column by column. The successful runs go through one helper
 * that adds options to the shared arguments and insists on the success exit code, so the tests
 * look only at the output. Game results are compared exactly, while timings are matched by pattern
 * or stripped, since they differ from run to run. The numbers rest on the plan: 2 levels, 4 tiers
 * and 2 battles each make 16 battles.
 */
using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Proof;

/// <summary>"palisade balance" on a tiny plan: the tables' shape, their sameness run for run, the other formats, its mistakes.</summary>
public sealed class BalanceCommandTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    // Two levels, two battles each, twenty seconds of game time: twelve short battles.
    private static readonly string[] Tiny = ["balance", "--levels", "0-1", "--runs", "2", "--max-seconds", "20"];

    /// <summary>
    /// Puts the extra options after the shared plan and checks the exit code here, so a failed run
    /// stops at this point instead of as a puzzling mismatch in the output.
    /// </summary>
    private CliRun Balance(params string[] more)
    {
        var run = _cli.Run([.. Tiny, .. more]);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        return run;
    }

    /// <summary>Everything but the throughput lines, which are the only part that changes from run to run.</summary>
    private static string Tables(CliRun run) =>
        string.Join('\n', run.Out.Split('\n').Where(l => !l.StartsWith("Throughput:", StringComparison.Ordinal) && !l.StartsWith("One job:", StringComparison.Ordinal)));

    [Fact]
    public void The_text_report_is_a_table_per_tier_with_a_row_per_level_then_the_throughput_beside_one_jobs()
    {
        var run = Balance("--jobs", "3");
        var lines = run.Out.Split('\n');

        Assert.Equal("Balance: levels 0-1, 2 battles a level at each tier, at most 20 s of game time each", lines[0]);
        Assert.Equal(
        [
            "Fresh tier: gun 0, barrier level 1, the home menu's bombs (barrier life 100)",
            "Middle tier: gun 2 at rank 2, barrier level 2 (barrier life 150)",
            "Full tier: gun 3 at rank 5, barrier level 4 (barrier life 300)",
            "Hands-off tier: the full tier's purchases, no player input (the automatic gunner and the bomber alone) (barrier life 300)",
        ], lines.Where(l => l.Contains(" tier: ", StringComparison.Ordinal)));
        // Headings are found by their first word after trimming, one for each of the four tier
        // tables.
        var headings = lines.Where(l => l.TrimStart().StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, headings.Count);
        // Splitting at spaces breaks two-word headings apart: "win rate" gives "win" and "rate",
        // and "no end" gives "no" and "end". The column padding can therefore change without
        // failing the test, but the wording and order cannot.
        Assert.All(headings, h => Assert.Equal(["level", "wins", "win", "rate", "median", "s", "median", "life", "median", "kills", "mean", "coins", "mean", "bombs", "no", "end"],
            h.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

        // Twenty seconds end no battle of these levels: every row says so, and with the bot at the
        // controls the wall stands whole (nobody shoots the hands-off tier's first gangsters).
        var rows = lines.Where(l => l.Length > 0 && char.IsDigit(l.TrimStart()[0])).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        // Four tiers of two levels make eight rows, in the order of the tier lines above; the
        // checks below pick tiers by position, two rows to a tier.
        Assert.Equal(8, rows.Count);
        Assert.Equal(["0", "1", "0", "1", "0", "1", "0", "1"], rows.Select(r => r[0]));
        // The percent sign is a word of its own, so a row splits into level, wins, rate, "%",
        // seconds, and then life at index 5 and kills at index 6. A change to the spacing around
        // the sign would shift the later indexes.
        Assert.All(rows, r => Assert.Equal(["0/2", "0", "%", "20.0"], r[1..5]));
        // The first six rows are the fresh, middle and full tiers, and their median life equals
        // the full barrier life given in the tier lines: 100, 150 and 300.
        Assert.Equal(["100", "100", "150", "150", "300", "300"], rows.Take(6).Select(r => r[5]));
        // Without player input the wall may take damage, so only a range is asked for: at least 1,
        // as no battle was lost, and at most the tier's full 300.
        Assert.All(rows.Skip(6), r => Assert.InRange(double.Parse(r[5], System.Globalization.CultureInfo.InvariantCulture), 1, 300));
        // The last column counts battles without an end, and it equals the two battles played for
        // the row.
        Assert.All(rows, r => Assert.Equal("2", r[^1]));
        Assert.All(rows.Take(6), r => Assert.True(double.Parse(r[6], System.Globalization.CultureInfo.InvariantCulture) > 0, "the bot shot nobody"));

        // The battle and job counts are fixed by the plan and the option, so they are matched
        // literally; seconds and rates depend on the machine and are matched only as numbers.
        Assert.Matches(@"^Throughput: 16 battles on 3 jobs in [\d.]+ s, [\d.]+ battles/s \(\d+ frames/s\)$", lines.Single(l => l.StartsWith("Throughput:", StringComparison.Ordinal)));
        Assert.Matches(@"^One job: 8 of them in [\d.]+ s, [\d.]+ battles/s \(\d+ frames/s\); 3 jobs play [\d.]+ times the frames a second of one$", lines.Single(l => l.StartsWith("One job:", StringComparison.Ordinal)));
        // Standard error is no terminal here: the progress is one closing line.
        Assert.Equal(["palisade: balance: 16 battles on 3 jobs, 8 again on one job"], run.ErrorLines.Select(l => "palisade: " + l));
    }

    [Fact]
    public void The_tables_are_the_same_for_the_same_arguments_and_for_any_number_of_jobs()
    {
        // Two runs on four jobs catch results that depend on how the threads happen to interleave;
        // the run on one job then catches results that depend on how the battles are shared out.
        string once = Tables(Balance("--jobs", "4"));
        string again = Tables(Balance("--jobs", "4"));
        var alone = Balance("--jobs", "1");

        Assert.Equal(once, again);
        Assert.Equal(once, Tables(alone));
        // With a single job there is nothing to replay for comparison, so the report says so in
        // place of a second measurement.
        Assert.Contains("One job: the run itself", alone.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_is_one_object_with_the_plan_a_table_per_tier_and_the_throughput()
    {
        var run = Balance("--json", "--jobs", "2");
        // The object must be on one line, so that a reader can take the output line by line.
        Assert.Single(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(run.Out);
        var root = doc.RootElement;

        // Properties are enumerated in document order, so this pins their order as well as their
        // names; adding one to the report means adding it here.
        Assert.Equal(["firstLevel", "lastLevel", "runs", "maxSeconds", "tiers", "throughput"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, root.GetProperty("lastLevel").GetInt32());
        var tiers = root.GetProperty("tiers").EnumerateArray().ToList();
        Assert.Equal(["fresh", "middle", "full", "hands-off"], tiers.Select(t => t.GetProperty("tier").GetString()));
        Assert.Equal([0, 2, 3, 3], tiers.Select(t => t.GetProperty("gun").GetInt32()));
        Assert.Equal([1, 2, 4, 4], tiers.Select(t => t.GetProperty("barrierLevel").GetInt32()));
        Assert.Equal([true, true, true, false], tiers.Select(t => t.GetProperty("playerInput").GetBoolean()));
        foreach (var tier in tiers)
        {
            var rows = tier.GetProperty("rows").EnumerateArray().ToList();
            Assert.Equal([0, 1], rows.Select(r => r.GetProperty("level").GetInt32()));
            Assert.All(rows, r => Assert.Equal(
                ["level", "battles", "wins", "losses", "unfinished", "winRate", "medianSeconds", "medianBarrierLife", "medianKills", "meanCoins", "meanBombs"],
                r.EnumerateObject().Select(p => p.Name)));
            // Both battles of a row reach the twenty-second limit, so both count as unfinished, as
            // in the text table.
            Assert.All(rows, r => Assert.Equal(2, r.GetProperty("unfinished").GetInt32()));
        }
        var speed = root.GetProperty("throughput");
        Assert.Equal(["allJobs", "oneJob", "scaling"], speed.EnumerateObject().Select(p => p.Name));
        Assert.Equal(16, speed.GetProperty("allJobs").GetProperty("battles").GetInt32());
        Assert.Equal(2, speed.GetProperty("allJobs").GetProperty("jobs").GetInt32());
        Assert.Equal(1, speed.GetProperty("oneJob").GetProperty("jobs").GetInt32());
    }

    [Fact]
    public void Csv_is_a_header_and_a_line_per_tier_and_level_with_the_throughput_on_standard_error()
    {
        var run = Balance("--csv", "--jobs", "2");
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("tier,level,battles,wins,losses,unfinished,win_rate,median_seconds,median_barrier_life,barrier_max_life,median_kills,mean_coins,mean_bombs", lines[0]);
        Assert.Equal(["fresh,0", "fresh,1", "middle,0", "middle,1", "full,0", "full,1", "hands-off,0", "hands-off,1"], lines[1..].Select(l => string.Join(',', l.Split(',')[..2])));
        // A plain split at commas is enough because no field contains one; thirteen is the number
        // of names in the header.
        Assert.All(lines, l => Assert.Equal(13, l.Split(',').Length));
        // Read against the header: 2 battles, 0 wins, 0 losses, 2 unfinished, win rate 0, median
        // 20 seconds, median life 100 of 100. The closing comma keeps a longer number such as 1000
        // from matching. Kills, coins and bombs are left open.
        Assert.StartsWith("fresh,0,2,0,0,2,0,20,100,100,", lines[1], StringComparison.Ordinal);
        // Throughput goes to standard error so that standard output stays pure CSV; other lines
        // may stand beside it there.
        Assert.Contains(run.ErrorLines, l => l.StartsWith("Throughput: 16 battles on 2 jobs", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--levels 3-1", "--levels must run from the lower level to the higher, not '3-1'.")]
    [InlineData("--levels a-b", "--levels must be a level or a range of levels such as 0-19, not 'a-b'.")]
    [InlineData("--levels 0-", "--levels must be a level or a range of levels such as 0-19, not '0-'.")]
    [InlineData("--levels 19-25", "--levels must lie within 0 to 19 (the levels in LevelData.json), not 19-25.")]
    [InlineData("--runs 0", "--runs must be a whole number from 1 to 1000, not '0'.")]
    [InlineData("--jobs -2", "--jobs must be a whole number from 1 to 256, not '-2'.")]
    [InlineData("--max-seconds 0", "--max-seconds must be a positive number of seconds, not '0'.")]
    [InlineData("--json --csv", "--json and --csv cannot be given together: choose one format.")]
    public void A_wrong_argument_is_one_line_and_exit_code_2_before_any_battle(string arguments, string message)
    {
        // The arguments are split at spaces, so a value in these cases cannot itself contain one.
        var run = _cli.Run(["balance", .. arguments.Split(' ')]);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // Empty standard output shows that the mistake was found before any part of the report was
        // written.
        Assert.Equal("", run.Out);
        Assert.StartsWith("palisade: " + message, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
