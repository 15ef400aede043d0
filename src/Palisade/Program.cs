using Palisade.Cli;

namespace Palisade;

public static class Program
{
    public static int Main(string[] args) => PalisadeCli.Run(args, CliContext.ForProcess());
}
