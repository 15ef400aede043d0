/*
 * Builds a command that takes the store and settings options and hands over to
 * WindowCommand.Launch with the showcase scene, no level and no seed, so Launch draws a random
 * seed for the run.
 */
using System.CommandLine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>"palisade showcase": the window, straight on the arsenal in 3D.</summary>
public static class ShowcaseCommand
{
    public static Command Create(CliContext context)
    {
        var command = new Command("showcase", "Open the game window on the showcase: the guns, bombs and barrier builds in 3D on a turntable, turned with the mouse");
        context.Store.AddTo(command);
        WindowCommand.AddSettingsTo(command);
        command.SetAction(parseResult => WindowCommand.Launch(context, parseResult, level: null, seed: null, scene: GameScenes.Showcase));
        return command;
    }
}
