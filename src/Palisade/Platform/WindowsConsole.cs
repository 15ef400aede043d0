using System.Runtime.InteropServices;

namespace Palisade.Platform;

/// <summary>
/// The Windows release is a windowed program, so that starting the game opens no console beside
/// it. Started from a terminal, it joins that terminal's console first, so that the commands, the
/// help and the warnings are written there as from any program; output sent to a file or a pipe
/// goes there as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const uint ParentProcess = unchecked((uint)-1);
    private const int StandardOutput = -11;

    /// <summary>Call first thing in Main. Does nothing elsewhere than Windows, or where the program already has a console.</summary>
    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output sent to a file or a pipe is left where it goes.
        var output = GetStdHandle(StandardOutput);
        if (output != 0 && output != -1) return;
        // Fails harmlessly when there is no console to join (started from Explorer).
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
