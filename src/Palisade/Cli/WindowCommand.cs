using System.CommandLine;

namespace Palisade.Cli;

/// <summary>"palisade" with no command: the game in its window.</summary>
public static class WindowCommand
{
    /// <summary>Makes the root command open the game; its --store names the progress to play with.</summary>
    public static void Configure(RootCommand root, CliContext context)
    {
        context.Store.AddTo(root);
        root.SetAction(_ =>
        {
            // Placeholder until the window host lands.
            context.Out.WriteLine("Palisade: the game window is not built yet; see 'palisade --help' for the commands.");
            return ExitCodes.Ok;
        });
    }
}
