using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Palisade.Cli;

/// <summary>Arguments whose parse errors read as one plain sentence.</summary>
public static class CliArguments
{
    /// <summary>A 32-bit signed integer in plain decimal ("-5", "100000").</summary>
    public static Argument<int> Int32(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result => ParseInt32(result, name),
    };

    /// <summary>A 32-bit signed integer option ("--count 10").</summary>
    public static Option<int> Int32Option(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result => ParseInt32(result, name),
    };

    /// <summary>
    /// A store key: not empty, and not starting with '-', so that an option this command lacks
    /// ("store get --json") is an error rather than a key nobody meant.
    /// </summary>
    public static Argument<string> Key(string name, string description)
    {
        var argument = new Argument<string>(name) { Description = description };
        argument.Validators.Add(result =>
        {
            if (result.Tokens.Count != 1) return;
            string text = result.Tokens[0].Value;
            if (text.Length == 0) result.AddError($"{name} must not be empty.");
            else if (text[0] == '-') result.AddError($"Unrecognized option '{text}' ({name} cannot start with '-').");
        });
        return argument;
    }

    /// <summary>A path argument ("replay FILE"): an empty one names nothing and is a mistake on the command line.</summary>
    public static Argument<string> Path(string name, string description)
    {
        var argument = new Argument<string>(name) { Description = description };
        argument.Validators.Add(result => RefuseEmpty(result, $"{name} must name a file, not an empty path."));
        return argument;
    }

    /// <summary>A path option that names nothing when given as "", which is then a mistake on the command line.</summary>
    public static T RefusingEmpty<T>(T option, string message) where T : Option
    {
        option.Validators.Add(result => RefuseEmpty(result, message));
        return option;
    }

    private static void RefuseEmpty(SymbolResult result, string message)
    {
        if (result.Tokens.Count == 1 && result.Tokens[0].Value.Length == 0) result.AddError(message);
    }

    /// <summary>A whole-number option from <paramref name="min"/> to <paramref name="max"/>, null when not given.</summary>
    public static Option<int?> RangedInt32Option(string name, string helpName, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                return value;
            result.AddError($"{name} must be a whole number from {min} to {max}, not '{text}'.");
            return null;
        },
    };

    private static int ParseInt32(ArgumentResult result, string name)
    {
        if (result.Tokens.Count == 0) return 0; // reported as missing by the parser itself
        string text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return value;
        result.AddError($"{name} must be a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'.");
        return 0;
    }
}
