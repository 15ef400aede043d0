using System.Reflection;

namespace Palisade.Session;

/// <summary>The version of this program ("0.1.0+" and the commit it was built from), which a replay is checked against.</summary>
public static class ProgramVersion
{
    /// <summary>The version of this program, not of whatever process hosts it (a test runner).</summary>
    public static string Current =>
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
