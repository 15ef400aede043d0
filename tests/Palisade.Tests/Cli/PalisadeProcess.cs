using System.Diagnostics;
using Palisade.Platform;

namespace Palisade.Tests.Cli;

/// <summary>Starts the built "palisade" program as a process of its own, on the runtime running the tests.</summary>
internal static class PalisadeProcess
{
    /// <summary>A start of palisade.dll with these arguments and no PALISADE_STORE of the test runner's.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "palisade.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove(StoreLocation.EnvironmentVariable);
        return start;
    }

    /// <summary>The dotnet host running these tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
