using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Palisade.Engine;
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

    /// <summary>--ads: the simulated advertising's fill, "always", "never" or a share from 0 to 1 (null when not given: always).</summary>
    public static Option<double?> Ads(string description) => new("--ads")
    {
        Description = description,
        HelpName = "FILL",
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            string text = result.Tokens[0].Value;
            if (AdvertisingSettings.TryParseFill(text, out double fill)) return fill;
            result.AddError($"--ads must be always, never or a share from 0 to 1, not '{text}'.");
            return null;
        },
    };

    /// <summary>--frames: close the window after this many drawn frames (null when not given: play until closed).</summary>
    public static Option<long?> Frames() => new("--frames")
    {
        Description = "Close the window after this many frames and log how long the first one took from the start of the process [default: play until the window is closed]",
        HelpName = "N",
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return null;
            string text = result.Tokens[0].Value;
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value >= 1) return value;
            result.AddError($"--frames must be a whole number of frames, 1 or more, not '{text}'.");
            return null;
        },
    };

    /// <summary>What --ads does, in the window and in a scripted run alike.</summary>
    public const string AdsDescription =
        "Whether the advertising's videos load: always, never (the game takes its no-video paths) or the share of loads that bring one, such as 0.5 [default: always]";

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
