using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>
/// A test that opens a window: it runs wherever a display is available (a desktop, or Xvfb as in
/// .ci/run) and is reported as skipped, with the reason, where none is.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameHost.DisplayProblem() is not null)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run the tests under 'xvfb-run -a' to include the window tests.";
    }
}

/// <summary>A table of <see cref="WindowFactAttribute"/> cases of the Linux desktop (its programs found on the search path).</summary>
public sealed class LinuxWindowTheoryAttribute : TheoryAttribute
{
    public LinuxWindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Only Linux finds the programs it starts on the search path.";
        else if (GameHost.DisplayProblem() is not null)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run the tests under 'xvfb-run -a' to include the window tests.";
    }
}

/// <summary>A table of <see cref="WindowFactAttribute"/> cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameHost.DisplayProblem() is not null)
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset): run the tests under 'xvfb-run -a' to include the window tests.";
    }
}

/// <summary>A test of how the commands behave on a Linux machine without a display.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux finds its display through DISPLAY and WAYLAND_DISPLAY.";
    }
}

/// <summary>
/// Tests that start a run of the game: its class-wide fields and raylib's one window belong to the
/// whole process, so these never overlap each other or anything else. They share one native window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "Game runs";
}

/// <summary>One native window for all the window tests, handed from host to host.</summary>
public sealed class SharedWindow
{
    public SharedWindow() => GameHost.ReuseWindow = true;
}

/// <summary>A table of <see cref="LinuxFactAttribute"/> cases.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux finds its display through DISPLAY and WAYLAND_DISPLAY.";
    }
}

/// <summary>
/// A window test that clicks or types with xdotool (a real X pointer and keyboard): it runs under Xvfb as in .ci/run and is
/// reported as skipped, with the reason, where there is no display or no xdotool.
/// </summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute() => Skip = SkipReason();

    /// <summary>Why a test that clicks or types with xdotool cannot run here, or null.</summary>
    internal static string? SkipReason() =>
        GameHost.DisplayProblem() is not null
            ? "No display (DISPLAY and WAYLAND_DISPLAY are unset): run the tests under 'xvfb-run -a' to include the window tests."
        : string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) ? "xdotool clicks through X11 and DISPLAY is unset."
        : Xdotool.Path is null ? "xdotool is not installed (apt-get install xdotool): the test clicks or types with it."
        : null;
}

/// <summary>A table of <see cref="PointerWindowFactAttribute"/> cases.</summary>
public sealed class PointerWindowTheoryAttribute : TheoryAttribute
{
    public PointerWindowTheoryAttribute() => Skip = PointerWindowFactAttribute.SkipReason();
}

/// <summary>The X pointer and keyboard, moved, clicked and typed on by xdotool.</summary>
public static class Xdotool
{
    /// <summary>Where xdotool is on the PATH, or null.</summary>
    public static string? Path { get; } = Find();

    /// <summary>Moves the pointer to a screen point and clicks the left button once (press and release at once).</summary>
    public static void ClickAt(int x, int y) => Run("mousemove", "--sync", X(x), X(y), "click", "1");

    /// <summary>
    /// Moves the pointer to a screen point and holds the left button down there. Not synchronised:
    /// xdotool's wait for the pointer to arrive lasts seconds when it is there already, and the
    /// server handles the move before the press anyway.
    /// </summary>
    public static void PressAt(int x, int y) => Run("mousemove", X(x), X(y), "mousedown", "1");

    /// <summary>
    /// Moves the pointer to a screen point, buttons as they are, without waiting to see it arrive
    /// (with a button held that wait takes over a second): give the window a frame or two.
    /// </summary>
    public static void MoveTo(int x, int y) => Run("mousemove", X(x), X(y));

    /// <summary>Lets the left button go where the pointer is.</summary>
    public static void Release() => Run("mouseup", "1");

    /// <summary>
    /// Taps the keys one after another to the window under the pointer, each held for 6 ms and 12 ms
    /// apart, as xdotool does ("space", "alt+Return"); it returns once they are sent.
    /// </summary>
    public static void Tap(params string[] keys) => Run(["key", .. keys]);

    /// <summary>Presses the keys and holds them down, to the window under the pointer.</summary>
    public static void KeyDown(params string[] keys) => Run(["keydown", .. keys]);

    /// <summary>Lets the keys go.</summary>
    public static void KeyUp(params string[] keys) => Run(["keyup", .. keys]);

    private static string X(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Run(params string[] arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path ?? "xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors}");
    }

    private static string? Find()
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Join(dir, "xdotool");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
