using Palisade.Cli;

namespace Palisade;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game window's slow parts (font, painted art, the store's library) start while the command line is read.
        Palisade.Host.StartupWork.BeginForProcess(args);
        return PalisadeCli.Run(args, CliContext.ForProcess());
    }
}
