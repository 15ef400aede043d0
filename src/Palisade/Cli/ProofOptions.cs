using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>Options of the proof commands (balance, soak, monkey), with one-sentence parse errors.</summary>
internal static class ProofOptions
{
    /// <summary>--max-seconds: the longest a battle is played, in seconds of game time.</summary>
    public static Option<double> MaxSeconds(string description = "Most seconds of game time a battle is played") =>
        PositiveSeconds("--max-seconds", "T", description, BattleSimulation.DefaultMaxSeconds);

    /// <summary>A positive, finite number of seconds.</summary>
    public static Option<double> PositiveSeconds(string name, string helpName, string description, double fallback) => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0 && double.IsFinite(value))
                return value;
            result.AddError($"{name} must be a positive number of seconds, not '{text}'.");
            return fallback;
        },
    };

    /// <summary>--data: a folder of data files to play instead of the shipped ones.</summary>
    public static Option<string?> Data() => new("--data")
    {
        Description = $"A folder with data files ({string.Join(", ", GameContent.FileNames)}) to use instead of the shipped ones; files it lacks are taken from the shipped set",
        HelpName = "DIR",
    };

    /// <summary>A whole number from 1 up.</summary>
    public static Option<int> PositiveInt(string name, string helpName, string description, int fallback) => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= 1) return value;
            result.AddError($"{name} must be a whole number from 1 to {int.MaxValue}, not '{text}'.");
            return fallback;
        },
    };

    /// <summary>The content of --data, or the shipped set.</summary>
    public static GameContent ContentOf(ParseResult parseResult, Option<string?> data) =>
        parseResult.GetValue(data) is { } folder ? DataFolder.Load(folder) : GameContent.Default;
}
