using System.Text.Json;

namespace Palisade.Tests.Scripting;

/// <summary>What a script's dumps show (the scripts run through <see cref="Palisade.Tests.Cli.CliRunner.Script"/>).</summary>
internal static class ScriptDumps
{
    /// <summary>The UI object is active in the dump.</summary>
    public static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(e => e.GetString() == name);

    /// <summary>The shown text under that key, or null.</summary>
    public static string? Text(JsonElement dump, string key) =>
        dump.GetProperty("texts").TryGetProperty(key, out var t) ? t.GetString() : null;
}
