using System.Diagnostics;
using System.Globalization;

namespace Palisade.Host;

/// <summary>How long this process has run and the most memory it has held, for the start-up report.</summary>
public static class ProcessFacts
{
    /// <summary>
    /// Time from the process's start to the moment of <paramref name="stopwatchTimestamp"/>, or null
    /// when the system does not say when the process started.
    /// </summary>
    public static TimeSpan? SinceStart(long stopwatchTimestamp)
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            // The start is a wall-clock time; the moment is measured on the steady clock and carried over.
            var moment = DateTime.Now - Stopwatch.GetElapsedTime(stopwatchTimestamp);
            var since = moment - self.StartTime;
            return since >= TimeSpan.Zero ? since : null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The peak resident memory of this process so far in bytes (VmHWM on Linux), or null where it cannot be read.</summary>
    public static long? PeakResidentBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kib) ? kib * 1024 : null;
                }
            }
            catch (IOException)
            {
            }
            return null;
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 > 0 ? self.PeakWorkingSet64 : null;
    }
}
