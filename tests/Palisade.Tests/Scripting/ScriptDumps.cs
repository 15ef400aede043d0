using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>A script run through the command line as a player's session, and what its dumps show.</summary>
internal static class ScriptDumps
{
    /// <summary>
    /// Runs the lines (one a string, or several joined by ';') with "palisade script" and the options;
    /// the run must write nothing to standard error and end well. Returns the dumps, parsed.
    /// </summary>
    public static List<JsonElement> Run(CliRunner cli, IEnumerable<string> lines, params string[] options)
    {
        string path = cli.PathOf($"script{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines.SelectMany(l => l.Split(';')));
        var run = cli.Run(new[] { "script", path }.Concat(options).ToArray());
        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        return run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The UI object is active in the dump.</summary>
    public static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(e => e.GetString() == name);

    /// <summary>The shown text under that key, or null.</summary>
    public static string? Text(JsonElement dump, string key) =>
        dump.GetProperty("texts").TryGetProperty(key, out var t) ? t.GetString() : null;
}
