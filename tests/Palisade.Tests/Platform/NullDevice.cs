using System.Diagnostics;

namespace Palisade.Tests.Platform;

/// <summary>
/// A character device to point the program at. Where the tests may make one (as root) it is a null
/// device of their own, so that a fault that moved or replaced it could never reach the system's
/// own; elsewhere it is a link to /dev/null, which such a user could not move or replace anyway.
/// </summary>
public static class NullDevice
{
    public static void MakeAt(string path)
    {
        using (var mknod = Process.Start(new ProcessStartInfo("mknod", [path, "c", "1", "3"]) { RedirectStandardError = true })!)
        {
            mknod.WaitForExit();
            if (mknod.ExitCode == 0) return;
        }
        File.CreateSymbolicLink(path, "/dev/null");
    }
}
