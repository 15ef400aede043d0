using System.Runtime.InteropServices;

namespace Palisade.Host;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes connections, before raylib is asked for a
/// window: raylib carries on into OpenGL calls after a failed window and crashes the process, so a
/// display that cannot be reached has to be found out here.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a connection to the X display could be opened (and was closed again), else why not.</summary>
    public static string? TryX11(string display)
    {
        var problem = TryX11(display, out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>
    /// Null when a connection to the X display could be opened, else why not. The connection is
    /// handed back open: an X server resets when its last client leaves and refuses connections
    /// meanwhile, so closing the probe just before the window connects (a virtual display that
    /// nothing else uses) can make the window fail, and raylib then crashes. Dispose it once the
    /// window is open.
    /// </summary>
    public static string? TryX11(string display, out IDisposable? held)
    {
        held = null;
        // Xlib stays loaded afterwards: the windowing library uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return $"The display '{display}' named by DISPLAY cannot be used: the X11 client library (libX11.so.6) is not installed.";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            nint connection;
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* p = name) connection = open(p);
            if (connection == 0)
                return $"The display '{display}' named by DISPLAY cannot be reached, so the window cannot open. Check DISPLAY, or run under 'xvfb-run -a' for a virtual display.";
            held = new Connection(connection, close);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return $"The display '{display}' named by DISPLAY cannot be used: the X11 client library lacks XOpenDisplay.";
        }
    }

    /// <summary>Null when the Wayland socket named by WAYLAND_DISPLAY exists, else why not.</summary>
    public static string? TryWayland(string display, string? runtimeDir)
    {
        string socket = Path.IsPathRooted(display) ? display : Path.Join(runtimeDir ?? "", display);
        if (Path.Exists(socket)) return null;
        return $"The Wayland display '{display}' named by WAYLAND_DISPLAY cannot be reached (no socket at '{socket}'), so the window cannot open.";
    }

    private sealed class Connection : IDisposable
    {
        private readonly delegate* unmanaged<nint, int> _close;
        private nint _display;

        public Connection(nint display, delegate* unmanaged<nint, int> close)
        {
            _display = display;
            _close = close;
        }

        public void Dispose()
        {
            if (_display == 0) return;
            _close(_display);
            _display = 0;
        }
    }
}
