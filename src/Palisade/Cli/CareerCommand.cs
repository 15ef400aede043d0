using System.CommandLine;
using Palisade.Proof;

namespace Palisade.Cli;

/// <summary>
/// "palisade career": the game played from a fresh installation by a player who spends what they
/// win, through the real home menu, level selection, autoplay battles and shop, until the last level
/// is won or the battle limit is reached; a table per battle and a summary, as text or JSON, and
/// optionally a PNG of the levels won against battles played.
/// </summary>
public static class CareerCommand
{
    /// <summary>Most battles a career may be given: fifty times what the shipped levels take.</summary>
    public const int MaxBattles = 10000;

    /// <summary>Most bombs of a kind the player may be told to keep, a hundred times the shop's refill.</summary>
    public const int MaxBombs = 1000;

    public static Command Create(CliContext context)
    {
        var seed = GameOptions.Seed("Seed of the world's random numbers [default: 1]");
        var maxBattles = ProofOptions.PositiveInt("--max-battles", "N", "Battles after which the career stops if the last level is not won", CareerOptions.DefaultMaxBattles, MaxBattles);
        var bombs = ProofOptions.PositiveInt("--bombs", "N", "Bombs of each kind the player tops the stock up to once the guns and barrier are bought", CareerPolicy.DefaultBombLimit, MaxBombs);
        var maxSeconds = ProofOptions.MaxSeconds("Most seconds of game time a battle is played before the player leaves it through the pause panel (a loss)");
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of the table" };
        var plot = new Option<string?>("--plot") { Description = "Also write a PNG of the levels won against battles played", HelpName = "FILE.png" };
        var data = ProofOptions.Data();

        var usage = "Play the game from a fresh installation as a player who spends what they win: the home menu, the highest unlocked level, an autoplay battle, "
            + "home again, the shop; a lost level is played again, until the last level is won or --max-battles is reached.\n"
            + "Purchase policy: " + new CareerPolicy(CareerPolicy.DefaultBombLimit).Description.Replace(
                $"below {CareerPolicy.DefaultBombLimit}", "below --bombs", StringComparison.Ordinal) + " (free coins).";
        var command = new Command("career", usage);
        command.Options.Add(seed);
        command.Options.Add(maxBattles);
        command.Options.Add(bombs);
        command.Options.Add(maxSeconds);
        command.Options.Add(json);
        command.Options.Add(plot);
        command.Options.Add(data);
        plot.Validators.Add(result =>
        {
            // A --plot without a value is the parser's own error; only a value given is judged here.
            if (result.Tokens.Count == 1 && result.Tokens[0].Value is var file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--plot must name a .png file, not '{file}'.");
        });
        command.SetAction(parseResult =>
        {
            var content = ProofOptions.ContentOf(parseResult, data);
            // A place the picture cannot go is told before the career, not after it.
            string? plotFile = parseResult.GetValue(plot) is { } named ? OutputPaths.CheckFile("--plot", named) : null;
            int limit = parseResult.GetValue(maxBattles);
            bool asJson = parseResult.GetValue(json);
            var progress = ProgressLine.For(context);
            progress.Update("career: battle 1");
            var policy = new CareerPolicy(parseResult.GetValue(bombs));
            if (!asJson)
            {
                context.Out.WriteLine("Policy: " + policy.Description);
                context.Out.WriteLine(CareerReport.Heading);
            }
            var runner = new CareerRunner(new CareerOptions
            {
                MaxBattles = limit,
                Content = content,
                Seed = parseResult.GetValue(seed) ?? 1,
                MaxBattleSeconds = parseResult.GetValue(maxSeconds),
                Policy = policy,
                BattleDone = b =>
                {
                    if (!asJson)
                    {
                        context.Out.WriteLine(CareerReport.Row(b));
                        context.Out.Flush();
                    }
                    progress.Update($"career: battle {b.Number + 1}, highest level won {(b.HighestWon < 0 ? "none" : b.HighestWon)}");
                },
            });

            CareerReport report;
            try
            {
                report = runner.Run();
            }
            catch (CareerException e)
            {
                progress.Finish("career: stopped");
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            progress.Finish($"career: {report.Battles.Length} {(report.Battles.Length == 1 ? "battle" : "battles")} played");
            context.Out.WriteLine(asJson ? report.Json() : report.Summary);

            if (plotFile is not null)
            {
                try
                {
                    CareerPlot.Save(report, plotFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new CliFailure($"Could not write the plot '{plotFile}': {OutputPaths.Reason(e)}.", ExitCodes.Failure, e);
                }
            }
            return ExitCodes.Ok;
        });
        return command;
    }
}
