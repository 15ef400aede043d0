using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>A script run through the command line, as "palisade script" runs it, that must end well: its dumps.</summary>
public static class ScriptDumps
{
    public static List<JsonElement> DumpsOf(this CliRunner cli, string file, params string[] lines)
    {
        string path = cli.PathOf(file);
        File.WriteAllLines(path, lines);
        var run = cli.Run("script", path);
        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        return run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
