using Palisade.Cli;

namespace Palisade;

public static class Program
{
    public static int Main(string[] args)
    {
        Palisade.Platform.WindowsConsole.JoinParent();
        // The game window's slow parts (the window, font, painted art, the store's library) start while the command line is read.
        if (Palisade.Host.StartupWork.LooksLikeWindowRun(args))
        {
            Palisade.Host.WindowEnvironment.Prepare();
            Palisade.Host.StartupWork.BeginForProcess(args);
            Palisade.Host.EarlyWindow.Begin();
        }
        try
        {
            return PalisadeCli.Run(args, CliContext.ForProcess());
        }
        finally
        {
            Palisade.Host.EarlyWindow.End();
        }
    }
}
