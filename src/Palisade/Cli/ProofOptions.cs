using System.CommandLine;
using System.Globalization;
using Palisade.Game;
using Palisade.Scripting;

namespace Palisade.Cli;

/// <summary>
/// Options of the headless commands (balance, soak, monkey, career, simulate) and --data, with
/// one-sentence parse errors. Every count and stretch of time has a maximum, written in its help,
/// so that a slip of the keyboard is told at once rather than run for years or fill the memory.
/// </summary>
internal static class ProofOptions
{
    /// <summary>Longest a battle may be played: a day of game time, as a script's longest wait.</summary>
    public const double MaxBattleSeconds = ScriptParser.MaxWaitSeconds;

    /// <summary>--max-seconds: the longest a battle is played, in seconds of game time.</summary>
    public static Option<double> MaxSeconds(string description = "Most seconds of game time a battle is played") =>
        PositiveSeconds("--max-seconds", "T", description, BattleSimulation.DefaultMaxSeconds, MaxBattleSeconds);

    /// <summary>A positive, finite number of seconds, at most <paramref name="max"/>.</summary>
    public static Option<double> PositiveSeconds(string name, string helpName, string description, double fallback, double max) => new(name)
    {
        Description = $"{description} (at most {max.ToString(CultureInfo.InvariantCulture)})",
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !(value > 0) || !double.IsFinite(value))
                result.AddError($"{name} must be a positive number of seconds, not '{text}'.");
            else if (value > max)
                result.AddError($"{name} must be at most {max.ToString(CultureInfo.InvariantCulture)} seconds, not '{text}'.");
            else
                return value;
            return fallback;
        },
    };

    /// <summary>--data: a folder of data files to play instead of the shipped ones.</summary>
    public static Option<string?> Data(string? description = null) => CliArguments.RefusingEmpty(new Option<string?>("--data")
    {
        Description = description
            ?? $"A folder with data files ({string.Join(", ", GameContent.FileNames)}) to use instead of the shipped ones; files it lacks are taken from the shipped set",
        HelpName = "DIR",
    }, "--data must name a folder, not an empty path.");

    /// <summary>A whole number from 1 to <paramref name="max"/>.</summary>
    public static Option<int> PositiveInt(string name, string helpName, string description, int fallback, int max) => new(name)
    {
        Description = $"{description} (at most {max.ToString(CultureInfo.InvariantCulture)})",
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= 1 && value <= max) return value;
            result.AddError($"{name} must be a whole number from 1 to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
            return fallback;
        },
    };

    /// <summary>The content of --data, or the shipped set.</summary>
    public static GameContent ContentOf(ParseResult parseResult, Option<string?> data) =>
        parseResult.GetValue(data) is { } folder ? DataFolder.Load(folder) : GameContent.Default;
}
