using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>How the battles of one level at one tier went.</summary>
public sealed record BalanceRow
{
    public required int Level { get; init; }
    public required int Battles { get; init; }
    public required int Wins { get; init; }
    public required int Losses { get; init; }

    /// <summary>Battles that reached neither end within the time allowed.</summary>
    public int Unfinished => Battles - Wins - Losses;

    public double WinRate => Battles == 0 ? 0 : (double)Wins / Battles;

    public required double MedianSeconds { get; init; }
    public required double MedianBarrierLife { get; init; }
    public required double MedianKills { get; init; }

    /// <summary>Coins a battle earned, on average.</summary>
    public required double MeanCoins { get; init; }

    /// <summary>Bombs a battle threw, on average.</summary>
    public required double MeanBombs { get; init; }
}

/// <summary>One tier's rows, a level each, and the barrier's full life at that tier.</summary>
public sealed record BalanceTable(UpgradeTier Tier, int BarrierMaxLife, ImmutableArray<BalanceRow> Rows);

/// <summary>
/// The balance report of a run: a table per tier (win rate, median game seconds, median barrier
/// life left, median kills, mean coins earned and bombs thrown, a row per level) as text, JSON or
/// CSV, and the throughput lines. The tables depend only on the battles, so the same plan prints the
/// same tables every time; only the throughput differs from run to run.
/// </summary>
public static class BalanceReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ImmutableArray<BalanceTable> Tables(BalanceRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var plan = run.Plan;
        var tables = ImmutableArray.CreateBuilder<BalanceTable>(plan.Tiers.Length);
        for (int t = 0; t < plan.Tiers.Length; t++)
        {
            var rows = ImmutableArray.CreateBuilder<BalanceRow>();
            int maxLife = 0;
            for (int level = plan.FirstLevel; level <= plan.LastLevel; level++)
            {
                var battles = new List<BattleResult>(plan.Runs);
                int first = plan.IndexOf(level, t, 0);
                for (int r = 0; r < plan.Runs; r++) battles.Add(run.Results[first + r]);
                maxLife = battles.Count > 0 ? battles[0].BarrierMaxLife : maxLife;
                rows.Add(Row(level, battles));
            }
            tables.Add(new BalanceTable(plan.Tiers[t], maxLife, rows.ToImmutable()));
        }
        return tables.MoveToImmutable();
    }

    private static BalanceRow Row(int level, List<BattleResult> battles) => new()
    {
        Level = level,
        Battles = battles.Count,
        Wins = battles.Count(b => b.Outcome == "clear"),
        Losses = battles.Count(b => b.Outcome == "over"),
        MedianSeconds = Median(battles.Select(b => b.GameSeconds)),
        MedianBarrierLife = Median(battles.Select(b => (double)b.BarrierLife)),
        MedianKills = Median(battles.Select(b => (double)b.Kills)),
        MeanCoins = battles.Count == 0 ? 0 : battles.Average(b => (double)(b.CoinsEnd - b.CoinsStart)),
        MeanBombs = battles.Count == 0 ? 0 : battles.Average(b => (double)b.Bombs),
    };

    /// <summary>The middle value, or the mean of the two middle values of an even count; 0 of none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    // ---- text ------------------------------------------------------------------------------

    private static readonly string[] Columns = ["level", "wins", "win rate", "median s", "median life", "median kills", "mean coins", "mean bombs", "no end"];

    /// <summary>A heading line, then a table per tier, each under its own heading, a blank line between.</summary>
    public static string Text(BalanceRun run, double maxSeconds)
    {
        var plan = run.Plan;
        var sb = new StringBuilder();
        sb.Append(Inv, $"Balance: levels {plan.FirstLevel}-{plan.LastLevel}, {plan.Runs} {(plan.Runs == 1 ? "battle" : "battles")} a level at each tier, at most {Number(maxSeconds)} s of game time each\n");
        foreach (var table in Tables(run))
        {
            sb.Append('\n');
            string name = char.ToUpperInvariant(table.Tier.Name[0]) + table.Tier.Name[1..];
            sb.Append(Inv, $"{name} tier: {table.Tier.Description} (barrier life {table.BarrierMaxLife})\n");
            var cells = new List<string[]> { Columns };
            foreach (var row in table.Rows)
            {
                cells.Add(
                [
                    row.Level.ToString(Inv),
                    $"{row.Wins.ToString(Inv)}/{row.Battles.ToString(Inv)}",
                    $"{(row.WinRate * 100).ToString("0", Inv)} %",
                    row.MedianSeconds.ToString("0.0", Inv),
                    row.MedianBarrierLife.ToString("0.#", Inv),
                    row.MedianKills.ToString("0.#", Inv),
                    row.MeanCoins.ToString("0.0", Inv),
                    row.MeanBombs.ToString("0.0", Inv),
                    row.Unfinished.ToString(Inv),
                ]);
            }
            AppendAligned(sb, cells);
        }
        return sb.ToString();
    }

    /// <summary>Columns right-aligned under their headings, two spaces apart.</summary>
    private static void AppendAligned(StringBuilder sb, List<string[]> cells)
    {
        var widths = new int[cells[0].Length];
        foreach (var line in cells)
            for (int c = 0; c < line.Length; c++) widths[c] = Math.Max(widths[c], line[c].Length);
        foreach (var line in cells)
        {
            for (int c = 0; c < line.Length; c++)
            {
                if (c > 0) sb.Append("  ");
                sb.Append(line[c].PadLeft(widths[c]));
            }
            sb.Append('\n');
        }
    }

    /// <summary>The run's throughput on every job beside one job's, and how many times the frames a second that is.</summary>
    public static string ThroughputText(BalanceRun run)
    {
        var all = run.Parallel;
        var one = run.OneJob;
        var sb = new StringBuilder();
        sb.Append(Inv, $"Throughput: {all.Battles} battles on {all.Jobs} {(all.Jobs == 1 ? "job" : "jobs")} in {all.Seconds.ToString("0.0", Inv)} s, {all.BattlesPerSecond.ToString("0.00", Inv)} battles/s ({all.FramesPerSecond.ToString("0", Inv)} frames/s)\n");
        if (ReferenceEquals(one, all))
        {
            sb.Append("One job: the run itself\n");
        }
        else
        {
            sb.Append(Inv, $"One job: {one.Battles} of them in {one.Seconds.ToString("0.0", Inv)} s, {one.BattlesPerSecond.ToString("0.00", Inv)} battles/s ({one.FramesPerSecond.ToString("0", Inv)} frames/s); ");
            sb.Append(Inv, $"{all.Jobs} jobs play {run.Scaling.ToString("0.0", Inv)} times the frames a second of one\n");
        }
        return sb.ToString();
    }

    // ---- JSON and CSV ------------------------------------------------------------------------

    /// <summary>One JSON object: the plan, a table per tier with its rows, and the throughput.</summary>
    public static string Json(BalanceRun run, double maxSeconds)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("firstLevel", run.Plan.FirstLevel);
            w.WriteNumber("lastLevel", run.Plan.LastLevel);
            w.WriteNumber("runs", run.Plan.Runs);
            w.WriteNumber("maxSeconds", maxSeconds);
            w.WriteStartArray("tiers");
            foreach (var table in Tables(run))
            {
                w.WriteStartObject();
                w.WriteString("tier", table.Tier.Name);
                w.WriteString("description", table.Tier.Description);
                w.WriteNumber("gun", table.Tier.Gun);
                w.WriteNumber("barrierLevel", table.Tier.BarrierLevel);
                w.WriteBoolean("playerInput", table.Tier.PlayerInput);
                w.WriteNumber("barrierMaxLife", table.BarrierMaxLife);
                w.WriteStartArray("rows");
                foreach (var row in table.Rows)
                {
                    w.WriteStartObject();
                    w.WriteNumber("level", row.Level);
                    w.WriteNumber("battles", row.Battles);
                    w.WriteNumber("wins", row.Wins);
                    w.WriteNumber("losses", row.Losses);
                    w.WriteNumber("unfinished", row.Unfinished);
                    w.WriteNumber("winRate", Math.Round(row.WinRate, 4));
                    w.WriteNumber("medianSeconds", Math.Round(row.MedianSeconds, 4));
                    w.WriteNumber("medianBarrierLife", row.MedianBarrierLife);
                    w.WriteNumber("medianKills", row.MedianKills);
                    w.WriteNumber("meanCoins", Math.Round(row.MeanCoins, 4));
                    w.WriteNumber("meanBombs", Math.Round(row.MeanBombs, 4));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("throughput");
            WriteThroughput(w, "allJobs", run.Parallel);
            WriteThroughput(w, "oneJob", run.OneJob);
            w.WriteNumber("scaling", Math.Round(run.Scaling, 3));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteThroughput(Utf8JsonWriter w, string name, Throughput t)
    {
        w.WriteStartObject(name);
        w.WriteNumber("jobs", t.Jobs);
        w.WriteNumber("battles", t.Battles);
        w.WriteNumber("frames", t.Frames);
        w.WriteNumber("seconds", Math.Round(t.Seconds, 3));
        w.WriteNumber("battlesPerSecond", Math.Round(t.BattlesPerSecond, 3));
        w.WriteNumber("framesPerSecond", Math.Round(t.FramesPerSecond, 1));
        w.WriteEndObject();
    }

    public const string CsvHeader = "tier,level,battles,wins,losses,unfinished,win_rate,median_seconds,median_barrier_life,barrier_max_life,median_kills,mean_coins,mean_bombs";

    /// <summary>A header line and a line per tier and level; numbers invariant, no throughput (it is not a row of the table).</summary>
    public static string Csv(BalanceRun run)
    {
        var sb = new StringBuilder(CsvHeader).Append('\n');
        foreach (var table in Tables(run))
        {
            foreach (var row in table.Rows)
            {
                sb.Append(Inv, $"{table.Tier.Name},{row.Level},{row.Battles},{row.Wins},{row.Losses},{row.Unfinished},");
                sb.Append(Inv, $"{Number(Math.Round(row.WinRate, 4))},{Number(Math.Round(row.MedianSeconds, 4))},{Number(row.MedianBarrierLife)},{table.BarrierMaxLife},");
                sb.Append(Inv, $"{Number(row.MedianKills)},{Number(Math.Round(row.MeanCoins, 4))},{Number(Math.Round(row.MeanBombs, 4))}\n");
            }
        }
        return sb.ToString();
    }

    private static string Number(double value) => value.ToString("R", Inv);
}
