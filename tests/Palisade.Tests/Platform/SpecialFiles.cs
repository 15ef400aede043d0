using System.Diagnostics;

namespace Palisade.Tests.Platform;

/// <summary>Files that are no plain files, to point the program at (Linux and macOS).</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe: opening it would wait for the other end for ever.</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// A character device. Where the tests may make one (as root) it is a null device of their own,
    /// so that a fault that moved or replaced it could never reach the system's; elsewhere it is a
    /// link to /dev/null, which such a user could not move or replace anyway.
    /// </summary>
    public static void MakeNullDevice(string path)
    {
        using (var mknod = Process.Start(new ProcessStartInfo("mknod", [path, "c", "1", "3"]) { RedirectStandardError = true })!)
        {
            mknod.WaitForExit();
            if (mknod.ExitCode == 0) return;
        }
        File.CreateSymbolicLink(path, "/dev/null");
    }
}
