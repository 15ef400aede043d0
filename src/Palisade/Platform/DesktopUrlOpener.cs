using System.Collections.Concurrent;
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
    /// <summary>Starts the program without waiting for it; <paramref name="exited"/> gets its exit code when it ends, on any thread.</summary>
    void Start(ProcessStartInfo startInfo, Action<int> exited);
}

/// <summary>Starts real processes and does not wait for them.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo, Action<int> exited)
    {
        ArgumentNullException.ThrowIfNull(exited);
        var process = new Process { StartInfo = startInfo, EnableRaisingEvents = true };
        process.Exited += (_, _) =>
        {
            int code = process.ExitCode;
            process.Dispose();
            exited(code);
        };
        try
        {
            if (!process.Start()) throw new InvalidOperationException($"'{startInfo.FileName}' did not start.");
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }
}

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open, or the Windows URL handler).
/// The address is checked by <see cref="UrlPolicy"/> and handed over in its canonical form as
/// one argument of a program started without a shell, so nothing in it is ever interpreted as
/// a command, a second argument or an option. A refusal or a failure to start is logged and
/// reported as false, and an opener that ends in failure (xdg-open finding no browser) is logged
/// once it has ended (<see cref="ReportEnded"/>); it never throws. Each failure also gives the player a short line with the
/// address (<see cref="Notice"/>).
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly Func<string, string?> _locateProgram;
    private readonly ConcurrentQueue<(string LogLine, string Notice)> _ended = new();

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

    /// <summary>How long the window shows a failure's line: long enough to read the address.</summary>
    public const float NoticeSeconds = 8f;

    /// <summary>Where refusals and failures are logged; the host sets it to the world's log. Standard error until then.</summary>
    public GameLog? Log { get; set; }

    /// <summary>
    /// Raised for each address that could not be opened, with a short line for the player naming it;
    /// for an opener that failed once started, by <see cref="ReportEnded"/>.
    /// </summary>
    public event Action<string>? Notice;

    /// <summary>
    /// Logs the openers that have ended in failure since the last call and raises their notices. The
    /// host calls it once a frame on the world's thread: the openers end on other threads, and the
    /// log and the notice belong to the world's.
    /// </summary>
    public void ReportEnded()
    {
        while (_ended.TryDequeue(out var failure)) Fail(failure.LogLine, failure.Notice);
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri))
        {
            string shown = Printable(url);
            Fail($"Refused to open '{shown}': only absolute http and https addresses are opened.", $"Not a web address, not opened: {shown}");
            return false;
        }

        string address = uri!.AbsoluteUri;
        string? program = null;
        try
        {
            var startInfo = CreateStartInfo(address);
            if (startInfo is null)
            {
                Fail($"Could not open '{address}': the system opener ({OpenerName(Os)}) was not found.", NothingOpens(address));
                return false;
            }
            program = startInfo.FileName;
            string opener = program;
            _launcher.Start(startInfo, code =>
            {
                if (code != 0) _ended.Enqueue(($"Could not open '{address}': {opener} ended with exit code {code}.", NothingOpens(address)));
            });
            return true;
        }
        catch (Exception e)
        {
            Fail($"Could not open '{address}' with {program ?? OpenerName(Os)}: {e.Message}", NothingOpens(address));
            return false;
        }
    }

    /// <summary>The player's line when no program took the address: it names the address, to be typed in elsewhere.</summary>
    internal static string NothingOpens(string address) => $"No program could open {address}";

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

    private void Fail(string logLine, string notice)
    {
        if (Log is { } log) log.Warning(logLine);
        else Console.Error.WriteLine("warning: " + logLine);
        Notice?.Invoke(notice);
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
