using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>
/// "palisade simulate": plays one battle headless and prints how it went. Without --store it starts
/// from a fresh installation in memory, so the same command prints the same result every time.
/// </summary>
public static class SimulateCommand
{
    public static Command Create(CliContext context)
    {
        var level = CliArguments.Int32Option("--level", "N", "The level to play (0 to 19 with the shipped data)");
        level.Required = true;
        var seed = new Option<ulong>("--seed")
        {
            Description = "Seed of the battle's random numbers [default: 1]",
            HelpName = "S",
            DefaultValueFactory = _ => 1UL,
            CustomParser = ParseSeed,
        };
        var data = new Option<string?>("--data")
        {
            Description = "A folder with LevelData.json, Enemies.json and Battlefield.json to use instead of the shipped ones (files it lacks are taken from the shipped set)",
            HelpName = "DIR",
        };
        var maxSeconds = new Option<double>("--max-seconds")
        {
            Description = $"Most seconds of game time to play [default: {BattleSimulation.DefaultMaxSeconds.ToString(CultureInfo.InvariantCulture)}]",
            HelpName = "T",
            DefaultValueFactory = _ => BattleSimulation.DefaultMaxSeconds,
            CustomParser = ParseSeconds,
        };
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of a summary" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplay bot aim and fire the leader gunner by touch (without it nobody touches the field)" };

        var command = new Command("simulate", "Play one battle headless at 1/60 s per frame and report how it ended");
        command.Options.Add(level);
        command.Options.Add(seed);
        context.Store.AddTo(command);
        command.Options.Add(data);
        command.Options.Add(maxSeconds);
        command.Options.Add(json);
        command.Options.Add(autoplay);
        command.SetAction(parseResult =>
        {
            var content = LoadContent(parseResult.GetValue(data));
            int n = parseResult.GetValue(level);
            int levels = content.LevelData.levelList.Count;
            if (n < 0 || n >= levels)
                throw new CliFailure($"--level must be from 0 to {levels - 1} (the levels in {GameContent.LevelDataFile}), not {n.ToString(CultureInfo.InvariantCulture)}.", ExitCodes.Usage);

            // Only an explicit --store touches saved progress; otherwise a fresh installation.
            SqliteProgressStore? file = parseResult.GetValue(context.Store.Option) is null ? null : context.Store.Open(parseResult);
            try
            {
                var result = BattleSimulation.Run(new BattleSimulationOptions
                {
                    Level = n,
                    Seed = parseResult.GetValue(seed),
                    Store = file,
                    Content = content,
                    MaxSeconds = parseResult.GetValue(maxSeconds),
                    Autoplay = parseResult.GetValue(autoplay),
                });
                context.Out.WriteLine(parseResult.GetValue(json) ? result.ToJson() : result.ToSummary());
            }
            catch (StoreUnavailableException e)
            {
                throw new CliFailure(e.Message, ExitCodes.Failure, e);
            }
            finally
            {
                file?.Dispose();
            }
            return ExitCodes.Ok;
        });
        return command;
    }

    internal static GameContent LoadContent(string? directory)
    {
        if (directory is not null && !Directory.Exists(directory))
            throw new CliFailure($"--data: the folder '{directory}' does not exist.", ExitCodes.Usage);
        try
        {
            return directory is null ? GameContent.Default : GameContent.Load(directory);
        }
        catch (GameDataException e)
        {
            // The data named on the command line is part of the command line: a broken file is a
            // usage error, reported as one line that names the file, the entry and the fault.
            if (directory is null) throw new CliFailure(e.Message.ReplaceLineEndings(" "), ExitCodes.Failure, e);
            throw new CliFailure("--data: " + e.Message.ReplaceLineEndings(" "), ExitCodes.Usage, e);
        }
    }

    private static ulong ParseSeed(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return 1;
        string text = result.Tokens[0].Value;
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value)) return value;
        result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return 0;
    }

    private static double ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return BattleSimulation.DefaultMaxSeconds;
        string text = result.Tokens[0].Value;
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value) && value > 0 && value <= 86400)
            return value;
        result.AddError($"--max-seconds must be a number of seconds above 0 and at most 86400, not '{text}'.");
        return 0;
    }
}
