/*
 * Builds the "play" command, whose options are the shared game, store, settings, log and recording
 * ones, and whose action turns the parsed values into one call to WindowCommand.Launch.
 */
using System.CommandLine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>"palisade play": the game window, as "palisade" opens it; with --level N straight into battle N.</summary>
public static class PlayCommand
{
    public static Command Create(CliContext context)
    {
        var level = GameOptions.Level($"Go straight into this level's battle (0 to {GameContent.LevelCount - 1} with the shipped data), written as the stored \"CurrentLevel\" [default: open the game as it starts]");
        var seed = GameOptions.Seed("Seed of the battle's random numbers [default: a new one each run]");
        var ads = GameOptions.Ads(GameOptions.AdsDescription);
        var frames = GameOptions.Frames();
        var data = ProofOptions.Data();

        var command = new Command("play", "Open the game window, as palisade without a command does; with --level straight into one battle");
        command.Options.Add(level);
        command.Options.Add(seed);
        command.Options.Add(ads);
        command.Options.Add(frames);
        command.Options.Add(data);
        context.Store.AddTo(command);
        WindowCommand.AddSettingsTo(command);
        WindowCommand.AddLogLevelTo(command);
        RecordOptions.AddTo(command);
        command.SetAction(parseResult =>
        {
            // The data folder is loaded before the level is looked at, because the level is
            // checked against this content rather than the shipped set.
            var content = ProofOptions.ContentOf(parseResult, data);
            // Without --level this is null, which Launch receives as no chosen level; --level 0
            // still matches the pattern and is passed on as 0.
            int? n = parseResult.GetValue(level) is { } l ? GameOptions.CheckLevel(l, content) : null;
            return WindowCommand.Launch(context, parseResult, n, parseResult.GetValue(seed), parseResult.GetValue(ads), frames: parseResult.GetValue(frames), content: content);
        });
        return command;
    }
}
