using System.Runtime.InteropServices;

namespace Palisade.Host;

/// <summary>
/// What the window's own libraries read from the process's environment, set as the process starts,
/// before any other thread runs. On X11 the windowing library opens an input method for typed text,
/// which parses the locale's whole compose table (thousands of lines, about 15 ms of the window's
/// opening); the game reads no typed text, only keys, so it is given an empty table. Programs the
/// game starts (the browser an address opens) get the environment as it was.
/// </summary>
internal static unsafe class WindowEnvironment
{
    /// <summary>Sets the window's environment; call before any other thread starts (the C library's environment is not thread-safe).</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The managed copy of the environment, which started programs inherit, is taken before the change.
        _ = Environment.GetEnvironmentVariables();
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var export)) return;
        var setenv = (delegate* unmanaged<byte*, byte*, int, int>)export;
        fixed (byte* name = "XCOMPOSEFILE\0"u8)
        fixed (byte* empty = "/dev/null\0"u8)
            setenv(name, empty, 1);
    }
}
