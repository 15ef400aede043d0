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
