using System.CommandLine;
using System.Globalization;
using Palisade.Proof;

namespace Palisade.Cli;

/// <summary>
/// "palisade monkey": plays the whole game headless with random input for a stretch of game time and
/// fails on the first fault: an error the game reported, a position that is not a finite number,
/// objects piling up visit after visit of a scene, or a store holding what no player can produce.
/// </summary>
public static class MonkeyCommand
{
    public const double DefaultSeconds = 600;

    /// <summary>Longest run: a week of game time (about half an hour of one core).</summary>
    public const double MaxSeconds = 7 * 86400;

    private const string Usage = """
        Play the whole game headless at 1/60 s a frame with random input: taps on the controls that show, taps, holds and drags anywhere, keys, the wheel, pauses, and now and then a registered scene opened directly. When the game quits it is started again on the same store.
        Fails (exit code 1) on the first fault, naming it, the game second and the seed: an error the game reported (an exception ending a callback), an object at a position that is not a finite number, the objects at the start of a scene's visits growing over 8 visits in a row, or a store key or value no player can produce.
        The same seed plays the same run; nothing is saved.
        """;

    /// <summary>The failure as the command reports it: what, when, where, and how to see it again.</summary>
    internal static string Describe(MonkeyFailure f) => string.Create(CultureInfo.InvariantCulture,
        $"monkey failed at second {f.Second:0.00} (frame {f.Frame}) in the scene '{f.Scene}': {f.What}. Seed {f.Seed}: 'palisade monkey --seconds {Math.Ceiling(f.Second)} --seed {f.Seed}' repeats it.");

    public static Command Create(CliContext context)
    {
        var seconds = ProofOptions.PositiveSeconds("--seconds", "T", "Seconds of game time to play", DefaultSeconds, MaxSeconds);
        var seed = GameOptions.Seed("Seed of the random input and of the game [default: 1]");
        var data = ProofOptions.Data();

        var command = new Command("monkey", Usage);
        command.Options.Add(seconds);
        command.Options.Add(seed);
        command.Options.Add(data);
        command.SetAction(parseResult =>
        {
            var inv = CultureInfo.InvariantCulture;
            double total = parseResult.GetValue(seconds);
            ulong runSeed = parseResult.GetValue(seed) ?? 1;
            var progress = ProgressLine.For(context);
            var runner = new MonkeyRunner(new MonkeyOptions
            {
                Seconds = total,
                Seed = runSeed,
                Content = ProofOptions.ContentOf(parseResult, data),
                Progress = s => progress.Update(string.Create(inv, $"monkey: {s:0} of {total:0} s")),
            });
            var report = runner.Run();
            progress.Finish(string.Create(inv, $"monkey: {report.Seconds:0.0} s played"));

            string visits = string.Join(", ", report.Visits.Select(v => $"{v.Key} {v.Value}"));
            if (report.Failure is { } f)
            {
                context.WriteErrorLine(Describe(f));
                context.Out.WriteLine($"Scenes visited: {visits}");
                return ExitCodes.Failure;
            }
            context.Out.WriteLine(string.Create(inv,
                $"Monkey passed: {report.Seconds:0.0} s of game time ({report.Frames} frames), {report.Actions} actions, seed {runSeed}"));
            context.Out.WriteLine($"Scenes visited: {visits}; the game quit and was started again {report.Restarts} {(report.Restarts == 1 ? "time" : "times")}");
            return ExitCodes.Ok;
        });
        return command;
    }
}
