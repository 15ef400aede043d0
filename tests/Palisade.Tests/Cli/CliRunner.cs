using Palisade.Cli;

namespace Palisade.Tests.Cli;

/// <summary>What one in-process run of the command line printed and returned.</summary>
public sealed record CliRun(int ExitCode, string Out, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>Runs "palisade" in this process with captured output and a made-up environment.</summary>
public sealed class CliRunner : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-cli-").FullName;

    /// <summary>The environment the runs see; nothing of the real one leaks in.</summary>
    public Dictionary<string, string> Environment { get; } = new();

    public string Folder => _folder;

    public string PathOf(string name) => Path.Join(_folder, name);

    public CliRun Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var context = new CliContext(output, error, name => Environment.GetValueOrDefault(name));
        int exitCode = PalisadeCli.Run(args, context);
        return new CliRun(exitCode, output.ToString(), error.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temporary folder.
        }
    }
}
