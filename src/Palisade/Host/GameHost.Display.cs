using Raylib_cs;

namespace Palisade.Host;

/// <summary>The window's display: whether one can be reached, and the native window opened early or kept between hosts.</summary>
public sealed partial class GameHost
{
    /// <summary>Why no window can be opened here, or null when a display seems available.</summary>
    public static string? DisplayProblem() => DisplayProblem(Environment.GetEnvironmentVariable);

    /// <summary>Why no window can be opened with this environment, or null when a display seems available.</summary>
    public static string? DisplayProblem(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set), so the window cannot open. 'palisade simulate' and the store commands work without one; for a virtual display run under 'xvfb-run -a'.";
    }

    private static bool s_hostOpen;
    private static bool s_windowKept;

    /// <summary>
    /// Keep the native window open (hidden) when a host is disposed and hand it to the next host.
    /// For processes that open many hosts one after another (tests): opening and closing the OpenGL
    /// window again and again in one process can crash inside the driver.
    /// </summary>
    public static bool ReuseWindow { get; set; }

    /// <summary>
    /// On Linux, why the display named in the environment cannot be reached, or null when it can;
    /// the X connection that proved it is held open until the window has connected.
    /// </summary>
    private static string? ReachDisplay(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(x))
        {
            var xProblem = DisplayProbe.TryX11(x, out held);
            // A Wayland session may still serve us when its X server does not.
            if (xProblem is null || (!string.IsNullOrEmpty(wayland) && DisplayProbe.TryWayland(wayland, runtime) is null)) return null;
            return xProblem;
        }
        return string.IsNullOrEmpty(wayland) ? null : DisplayProbe.TryWayland(wayland, runtime);
    }

    /// <summary>
    /// Opens the game's window hidden and keeps it for the next host, which shows it (the window
    /// opened while the command line is read). False when no window could be opened.
    /// </summary>
    internal static bool OpenHiddenWindow()
    {
        if (s_hostOpen || s_windowKept) return s_windowKept;
        var problem = ReachDisplay(out var probe);
        using var heldUntilOpen = probe;
        if (problem is not null) return false;
        // Beside the window's opening: the host hooks the mouse button and keys right after showing the window.
        var hooks = Task.Run(WindowEventHook.Prepare);
        bool opened = InitWindow(ConfigFlags.HiddenWindow, "Palisade");
        hooks.Wait();
        if (!opened) return false;
        s_windowKept = true;
        return true;
    }

    /// <summary>Closes a window kept by <see cref="OpenHiddenWindow"/> or <see cref="ReuseWindow"/> that no host took.</summary>
    internal static void CloseKeptWindow()
    {
        if (!s_windowKept || s_hostOpen) return;
        Raylib.CloseWindow();
        WindowEventHook.Forget();
        s_windowKept = false;
    }

    private static bool InitWindow(ConfigFlags extra, string title)
    {
        var icon = WindowIcon.Prepare();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | extra);
        // A display that refuses us makes the windowing library print its own lines; ours says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady()) return false;
        WindowIcon.Apply(icon);
        return true;
    }
}
