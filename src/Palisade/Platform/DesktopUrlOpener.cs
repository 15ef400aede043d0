using System.Diagnostics;
using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>The desktop systems whose opener we know how to start.</summary>
public enum DesktopOs
{
    Linux,
    MacOS,
    Windows,
}

/// <summary>Starts a program; throws when it cannot be started.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}

/// <summary>Starts real processes and does not wait for them.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo) ?? throw new InvalidOperationException($"'{startInfo.FileName}' did not start.");
    }
}

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open, or the Windows URL handler).
/// The address is checked by <see cref="UrlPolicy"/> and handed over in its canonical form as
/// one argument of a program started without a shell, so nothing in it is ever interpreted as
/// a command, a second argument or an option. A failure to start is logged and reported as
/// false; it never throws.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly Func<string, string?> _locateProgram;

    /// <param name="launcher">Starts the opener; the real one when null.</param>
    /// <param name="os">The system to open for; the running one when null.</param>
    /// <param name="locateProgram">
    /// Gives the opener program's absolute path from its name ("xdg-open", "open", "rundll32.exe"),
    /// or null when it is missing; the system's own places when null.
    /// </param>
    public DesktopUrlOpener(IProcessLauncher? launcher = null, DesktopOs? os = null, Func<string, string?>? locateProgram = null)
    {
        _launcher = launcher ?? new SystemProcessLauncher();
        Os = os ?? CurrentOs();
        _locateProgram = locateProgram ?? LocateProgram;
    }

    public DesktopOs Os { get; }

    /// <summary>Where refusals and failures are logged; the host sets it to the world's log. Standard error until then.</summary>
    public GameLog? Log { get; set; }

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri))
        {
            Report($"Refused to open '{Printable(url)}': only absolute http and https addresses are opened.");
            return false;
        }

        string address = uri!.AbsoluteUri;
        string? program = null;
        try
        {
            var startInfo = CreateStartInfo(address);
            if (startInfo is null)
            {
                Report($"Could not open '{address}': the system opener ({OpenerName(Os)}) was not found.");
                return false;
            }
            program = startInfo.FileName;
            _launcher.Start(startInfo);
            return true;
        }
        catch (Exception e)
        {
            Report($"Could not open '{address}' with {program ?? OpenerName(Os)}: {e.Message}");
            return false;
        }
    }

    /// <summary>The start request for an accepted address: no shell, the address as the last single argument.</summary>
    internal ProcessStartInfo? CreateStartInfo(string address)
    {
        var program = _locateProgram(OpenerName(Os));
        if (program is null) return null;
        var startInfo = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        if (Os == DesktopOs.Windows) startInfo.ArgumentList.Add("url.dll,FileProtocolHandler");
        startInfo.ArgumentList.Add(address);
        return startInfo;
    }

    private static string OpenerName(DesktopOs os) => os switch
    {
        DesktopOs.Windows => "rundll32.exe",
        DesktopOs.MacOS => "open",
        _ => "xdg-open",
    };

    /// <summary>
    /// Where the system keeps its opener. Always an absolute path: a bare name would make
    /// Process.Start try the working directory too, where a stray file of that name must not run.
    /// </summary>
    private string? LocateProgram(string name) => Os switch
    {
        DesktopOs.Windows => string.IsNullOrEmpty(Environment.SystemDirectory) ? null : Path.Combine(Environment.SystemDirectory, name),
        DesktopOs.MacOS => "/usr/bin/" + name,
        _ => FindOnSearchPath(name),
    };

    private void Report(string line)
    {
        if (Log is { } log) log.Warning(line);
        else Console.Error.WriteLine("warning: " + line);
    }

    /// <summary>The address for a log line, with control characters shown as escapes so the line stays one line.</summary>
    private static string Printable(string? text)
    {
        if (text is null) return "(null)";
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static DesktopOs CurrentOs() =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows
        : OperatingSystem.IsMacOS() ? DesktopOs.MacOS
        : DesktopOs.Linux;

    /// <summary>The program's absolute path from the absolute entries of the search path (PATH when null); relative entries are skipped.</summary>
    internal static string? FindOnSearchPath(string program, string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(file);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
