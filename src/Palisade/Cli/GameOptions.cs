using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>Options the game-running commands share (play, simulate, screenshot), with one-sentence parse errors.</summary>
internal static class GameOptions
{
    public static Option<int?> Level(string description) => new("--level")
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
            result.AddError($"--level must be a whole number from 0 to {GameContent.LevelCount - 1}, not '{text}'.");
            return null;
        },
    };

    public static Option<ulong?> Seed(string description) => new("--seed")
    {
        Description = description,
        HelpName = "S",
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            string text = result.Tokens[0].Value;
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value)) return value;
            result.AddError($"--seed must be a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
            return null;
        },
    };

    /// <summary>The level, checked against the level list of the content played (the shipped one by default).</summary>
    /// <exception cref="CliFailure">Out of range; exit code 2.</exception>
    public static int CheckLevel(int level, GameContent? content = null)
    {
        int levels = (content ?? GameContent.Default).LevelData.levelList.Count;
        if (level < 0 || level >= levels)
            throw new CliFailure($"--level must be from 0 to {levels - 1} (the levels in {GameContent.LevelDataFile}), not {level.ToString(CultureInfo.InvariantCulture)}.", ExitCodes.Usage);
        return level;
    }
}
