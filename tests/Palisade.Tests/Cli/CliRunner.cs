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

    /// <summary>Runs "palisade script" on the lines, which must succeed without a word on standard error; the dumps it printed.</summary>
    public List<System.Text.Json.JsonElement> Script(IEnumerable<string> lines, params string[] options)
    {
        string path = PathOf($"script{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        var run = Run(["script", path, .. options]);
        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        return run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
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
