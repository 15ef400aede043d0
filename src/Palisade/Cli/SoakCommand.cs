/*
 * Plays a series of autoplay battles through SoakRunner and turns its report into console lines
 * and an exit code. While the runner plays, it calls back after each battle; Line formats that
 * battle's result and the progress line moves on. When the run is over, the memory figures of the
 * first and last battles are printed, and the report's Passed decides between Ok and Failure.
 * Results go to the normal output and the reasons for failing to the error output.
 */
using System.CommandLine;
using System.Globalization;
using Palisade.Proof;

namespace Palisade.Cli;

/// <summary>
/// "palisade soak": plays autoplay battles back to back in one world through the real scene loads
/// and checks that nothing piles up: the managed memory after the last battle is within 10 % of
/// that after the first, and once each next battle has opened only the kept objects of the finished
/// one are still alive.
/// </summary>
public static class SoakCommand
{
    public const int DefaultBattles = 10;

    /// <summary>Most battles one soak plays: about a day of back-to-back battles.</summary>
    public const int MaxBattles = 10000;

    /// <summary>
    /// The 10 % is written out here, while the memory line below prints SoakReport.MaxGrowth, so a
    /// change to that limit has to be made in this text too.
    /// </summary>
    private const string Usage = """
        Play N autoplay battles back to back in one world, as a player goes round the game: home menu, map, level, loading bar, battle, then the end panel's replay, home or next in turn.
        After each battle, once the next one has opened and run two frames, the managed memory is measured after a full collection and the finished battle's objects are looked for.
        Fails (exit code 1) when the memory after the last battle is more than 10 % above that after the first, or when anything but the kept objects outlived a battle.
        """;

    public static Command Create(CliContext context)
    {
        var battles = ProofOptions.PositiveInt("--battles", "N", "Battles to play", DefaultBattles, MaxBattles);
        var seed = GameOptions.Seed("Seed of the world's random numbers [default: 1]");
        var maxSeconds = ProofOptions.MaxSeconds("Most seconds of game time a battle is played before the player leaves it through the pause panel");
        var data = ProofOptions.Data();

        var command = new Command("soak", Usage);
        command.Options.Add(battles);
        command.Options.Add(seed);
        command.Options.Add(maxSeconds);
        command.Options.Add(data);
        command.SetAction(parseResult =>
        {
            var inv = CultureInfo.InvariantCulture;
            var content = ProofOptions.ContentOf(parseResult, data);
            int count = parseResult.GetValue(battles);
            var progress = ProgressLine.For(context);
            progress.Update($"soak: battle 1 of {count}");
            var runner = new SoakRunner(new SoakOptions
            {
                Battles = count,
                Content = content,
                Seed = parseResult.GetValue(seed) ?? 1,
                MaxBattleSeconds = parseResult.GetValue(maxSeconds),
                BattleDone = b =>
                {
                    context.Out.WriteLine(Line(b));
                    // Flushed at once, so that a long run shows each battle as it ends even when
                    // the output is piped.
                    context.Out.Flush();
                    // Announces the battle about to start. With 10 battles, the end of battle 9
                    // shows "battle 10 of 10", and the end of battle 10 changes nothing.
                    if (b.Number < count) progress.Update($"soak: battle {b.Number + 1} of {count}");
                },
            });

            SoakReport report;
            try
            {
                report = runner.Run();
            }
            catch (SoakException e)
            {
                // The progress line is ended before the failure is thrown; the lines of the
                // battles already played stay printed.
                progress.Finish("soak: stopped");
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            progress.Finish($"soak: {count} {(count == 1 ? "battle" : "battles")} played");

            // In a run of one battle, first and last are the same entry.
            var first = report.Battles[0];
            var last = report.Battles[^1];
            // Growth is a fraction: 0.034 prints as "+3.4 %" and -0.02 as "-2.0 %". A value that
            // rounds to zero takes the third format and prints "0.0" without a sign.
            context.Out.WriteLine(string.Create(inv,
                $"Managed memory: {SoakReport.Mib(first.ManagedBytes)} after the first battle, {SoakReport.Mib(last.ManagedBytes)} after the last ({report.Growth * 100:+0.0;-0.0;0.0} %, at most +{SoakReport.MaxGrowth * 100:0} % allowed)"));
            context.Out.WriteLine($"Kept between battles: {(first.Kept.IsEmpty ? "nothing" : string.Join(", ", first.Kept))}");
            if (report.Passed)
            {
                context.Out.WriteLine("Soak passed: nothing but the kept objects outlived a battle.");
                return ExitCodes.Ok;
            }
            foreach (var failure in report.Failures) context.WriteErrorLine(failure);
            return ExitCodes.Failure;
        });
        return command;
    }

    /// <summary>
    /// Formats with the invariant culture, so decimals keep a point on any machine. An outcome
    /// other than "clear" or "over" reads "no end", and an exit other than Replay or Next reads
    /// "home".
    /// </summary>
    private static string Line(SoakBattle b)
    {
        var inv = CultureInfo.InvariantCulture;
        string outcome = b.Outcome switch { "clear" => "game clear", "over" => "game over", _ => "no end" };
        string exit = b.Exit switch { SoakExit.Replay => "replay", SoakExit.Next => "next", _ => "home" };
        return string.Create(inv,
            $"Battle {b.Number}: level {b.Level}, {outcome} after {b.Seconds:0.0} s, then {exit}; {SoakReport.Mib(b.ManagedBytes)}, {b.Objects} objects ({b.Kept.Length} kept), {b.LeftOver} left over");
    }
}
