using Palisade.Engine;

namespace Palisade.Host;

/// <summary>The window could not be opened (no display, or the graphics driver refused).</summary>
public sealed class HostUnavailableException : Exception
{
    public HostUnavailableException(string message) : base(message)
    {
    }
}

/// <summary>How the host opens its window.</summary>
public sealed class HostSettings
{
    public string Title { get; init; } = "Palisade";

    /// <summary>A hidden window draws only into pictures (screenshots, tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the sound device (a hidden window never does).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>A font file to try before the system's.</summary>
    public string? FontFile { get; init; }

    /// <summary>
    /// The font rasterised elsewhere while the window opened (null inside: raylib's own font is
    /// taken); when not given, the font is loaded after the window opens.
    /// </summary>
    public Task<GameFont?>? PreparedFont { get; init; }

    /// <summary>The window's input, when the world that reads it was made before the window; a new one otherwise.</summary>
    public RaylibInput? Input { get; init; }

    public bool ShowStats { get; init; }

    /// <summary>Where the host's notices go (no sound device, no font, start-up time).</summary>
    public Action<string>? Notice { get; init; }

    /// <summary>Where the host's warnings go.</summary>
    public Action<string>? Warn { get; init; }

    /// <summary>
    /// The player's settings the window follows (placement, full screen, volume, pausing on focus
    /// loss) and keeps its placement in; a visible window without them keeps its own for the run.
    /// </summary>
    public ISettingsService? PlayerSettings { get; init; }
}
