using System.CommandLine;

namespace Palisade.Cli;

/// <summary>"palisade play --level N": the window, straight into battle N.</summary>
public static class PlayCommand
{
    public static Command Create(CliContext context)
    {
        var level = GameOptions.Level("The level to play (0 to 19 with the shipped data); written as the stored \"CurrentLevel\"");
        level.Required = true;
        var seed = GameOptions.Seed("Seed of the battle's random numbers [default: a new one each run]");
        var ads = GameOptions.Ads(GameOptions.AdsDescription);

        var command = new Command("play", "Open the game window straight into one battle");
        command.Options.Add(level);
        command.Options.Add(seed);
        command.Options.Add(ads);
        context.Store.AddTo(command);
        command.SetAction(parseResult =>
        {
            int n = GameOptions.CheckLevel(parseResult.GetValue(level) ?? 0);
            return WindowCommand.Launch(context, parseResult, n, parseResult.GetValue(seed), parseResult.GetValue(ads));
        });
        return command;
    }
}
