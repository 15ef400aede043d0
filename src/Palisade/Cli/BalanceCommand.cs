/*
 * Builds the command line of a balance run and carries it from arguments to report. Create
 * declares the options and a validator, then an action that loads the content, settles the level
 * range, hands a plan to BalanceRunner and passes the resulting BalanceRun to BalanceReport in one
 * of three formats. Faults of syntax are reported while parsing, through ParseLevels and the
 * validator; faults that depend on the loaded content or on the battles end the action with a
 * CliFailure. Progress goes through a ProgressLine, worded by Describe while battles run and by
 * Finished afterwards.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Game;
using Palisade.Proof;

namespace Palisade.Cli;

/// <summary>
/// "palisade balance": plays every level at four upgrade tiers, a number of battles each
/// with seeds of their own, spread over every core, and prints a table per tier and the throughput
/// beside that of one core. Nothing is saved: every battle starts from a fresh store in memory.
/// </summary>
public static class BalanceCommand
{
    /// <summary>
    /// Counted per level and per tier, so 20 levels at 4 tiers make 20 x 4 x 5 = 400 battles.
    /// </summary>
    public const int DefaultRuns = 5;

    /// <summary>Most battles per level and tier: 80,000 battles over the shipped levels, hours of every core.</summary>
    public const int MaxRuns = 1000;

    /// <summary>Most battles played at once, a thread and a world each.</summary>
    public const int MaxJobs = 256;

    /// <summary>
    /// Shown as the command's description. The tier details are plain text here, so a change to the
    /// tiers or to the report's columns has to be repeated in it by hand.
    /// </summary>
    private const string Usage = """
        Play every level at four upgrade tiers, N battles each (seeds from the level, the tier and the run), spread over the cores, and print a table per tier.
        Tiers: fresh (gun 0, barrier level 1, the home menu's bombs), middle (gun 2 at rank 2, barrier level 2), full (gun 3 at its final rank, barrier level 4), each with the autoplay bot at the controls; and hands-off (the full tier's purchases with no player input: the automatic gunner and the bomber alone, which must win nothing).
        Each table has a row per level: wins, win rate, median game seconds, median barrier life left, median kills, mean coins earned and bombs thrown, battles that reached no end.
        Then the throughput: battles a second on every job, and a sample of the same battles played again on one job (it must end the same way).
        The tables are the same for the same arguments; only the throughput lines change. With --csv the throughput goes to standard error.
        """;

    public static Command Create(CliContext context)
    {
        var levels = new Option<LevelRange?>("--levels")
        {
            Description = "The levels to play, A-B or a single level [default: every level]",
            HelpName = "A-B",
            CustomParser = ParseLevels,
        };
        var runs = ProofOptions.PositiveInt("--runs", "N", "Battles per level and tier", DefaultRuns, MaxRuns);
        // The default is capped as well: 16 cores give 16 jobs, while 300 cores give 256, so the
        // default never exceeds the limit set for a given value.
        var jobs = ProofOptions.PositiveInt("--jobs", "J", "Battles played at once, by default as many as there are cores", Math.Min(Environment.ProcessorCount, MaxJobs), MaxJobs);
        var maxSeconds = ProofOptions.MaxSeconds();
        var data = ProofOptions.Data();
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of the tables" };
        var csv = new Option<bool>("--csv") { Description = "Print the tables as CSV, a line per tier and level" };

        var command = new Command("balance", Usage);
        command.Options.Add(levels);
        command.Options.Add(runs);
        command.Options.Add(jobs);
        command.Options.Add(maxSeconds);
        command.Options.Add(data);
        command.Options.Add(json);
        command.Options.Add(csv);
        command.Validators.Add(result =>
        {
            // Implicit is false only for an option written on the command line, so what counts is
            // its presence and not its value: "--json false --csv" is refused too.
            if (result.GetResult(json) is { Implicit: false } && result.GetResult(csv) is { Implicit: false })
                result.AddError("--json and --csv cannot be given together: choose one format.");
        });
        command.SetAction(parseResult =>
        {
            var content = ProofOptions.ContentOf(parseResult, data);
            int levelCount = content.LevelData.levelList.Count;
            // Level numbers start at 0, so without --levels a list of 20 gives the range 0-19.
            var range = parseResult.GetValue(levels) ?? new LevelRange(0, levelCount - 1);
            // The upper bound waits until here because the level count comes from the content,
            // which --data can change. Testing Last is enough: ParseLevels accepts no sign and no
            // First above Last. With 20 levels, 0-19 passes and 0-20 ends with the usage exit
            // code.
            if (range.Last >= levelCount)
                throw new CliFailure($"--levels must lie within 0 to {levelCount - 1} (the levels in {GameContent.LevelDataFile}), not {range}.", ExitCodes.Usage);
            double seconds = parseResult.GetValue(maxSeconds);

            var plan = new BalancePlan(range.First, range.Last, parseResult.GetValue(runs));
            var progress = ProgressLine.For(context);
            BalanceRun run;
            try
            {
                run = BalanceRunner.Run(plan, new BalanceOptions
                {
                    Content = content,
                    MaxSeconds = seconds,
                    Jobs = parseResult.GetValue(jobs),
                    Progress = p => progress.Update(Describe(p)),
                });
            }
            catch (BalanceCaseException e)
            {
                // The progress line is ended before the exception leaves the action, as it is on
                // the normal path before the report is printed.
                progress.Finish("balance: stopped");
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            progress.Finish(Finished(run));

            if (parseResult.GetValue(json))
            {
                context.Out.WriteLine(BalanceReport.Json(run, seconds));
            }
            else if (parseResult.GetValue(csv))
            {
                context.Out.Write(BalanceReport.Csv(run));
                // Standard output then holds the CSV alone and can be piped or compared between
                // runs, since the throughput differs from run to run.
                context.Error.Write(BalanceReport.ThroughputText(run));
            }
            else
            {
                context.Out.Write(BalanceReport.Text(run, seconds));
                context.Out.Write('\n');
                context.Out.Write(BalanceReport.ThroughputText(run));
            }

            // Tested after the report is written, so the tables are still there to examine when
            // the command ends with the failure exit code.
            if (run.Mismatch is { } m)
                throw new CliFailure($"The battle of level {m.Level} at the {m.Tier.Name} tier (seed {m.Seed}) ended otherwise on one job than beside the others; battles must not share state.");
            return ExitCodes.Ok;
        });
        return command;
    }

    /// <summary>
    /// Each phase is worded separately, because the second one replays battles and its count would
    /// otherwise look like the first starting over.
    /// </summary>
    private static string Describe(BalanceProgress p) => p.Phase == BalancePhase.Parallel
        ? $"balance: {p.Done}/{p.Total} battles"
        : $"balance: {p.Done}/{p.Total} battles again on one job";

    /// <summary>
    /// The same object in both properties means there was no separate replay to mention. The test
    /// is by reference, so two runs with equal figures still count as two.
    /// </summary>
    private static string Finished(BalanceRun run) => ReferenceEquals(run.OneJob, run.Parallel)
        ? $"balance: {run.Parallel.Battles} battles on one job"
        : $"balance: {run.Parallel.Battles} battles on {run.Parallel.Jobs} jobs, {run.OneJob.Battles} again on one job";

    /// <summary>A level range, "A-B" or "A".</summary>
    public readonly record struct LevelRange(int First, int Last)
    {
        /// <summary>
        /// A single level prints as "5" and a range as "3-7", the forms ParseLevels reads, so the
        /// error for a range out of bounds quotes it as it could be typed.
        /// </summary>
        public override string ToString() => First == Last ? First.ToString(CultureInfo.InvariantCulture) : $"{First}-{Last}";
    }

    /// <summary>
    /// Null means either that no value was given, which the action turns into every level, or that
    /// an error was added, which keeps the action from running.
    /// </summary>
    private static LevelRange? ParseLevels(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        string text = result.Tokens[0].Value;
        string[] parts = text.Split('-');
        // NumberStyles.None takes digits only, so signs, spaces and numbers too large for an int
        // fail here and the parsing below cannot throw. "-5" splits into an empty part and "5" and
        // is refused, as is "1-2-3" with its three parts.
        if (parts.Length is 1 or 2 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            int first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            // The last part is also the first when there is no dash, so "5" becomes 5 to 5 and
            // "3-7" becomes 3 to 7.
            int last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            if (first <= last) return new LevelRange(first, last);
            // Reached by a well-formed but reversed range such as "7-3", which gets its own
            // message instead of being swapped.
            result.AddError($"--levels must run from the lower level to the higher, not '{text}'.");
            return null;
        }
        result.AddError($"--levels must be a level or a range of levels such as 0-19, not '{text}'.");
        return null;
    }
}
