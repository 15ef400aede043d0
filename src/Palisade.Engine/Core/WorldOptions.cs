namespace Palisade.Engine;

/// <summary>
/// What a world is made of. Anything left unset gets its headless stand-in, so
/// <c>new World()</c> is a complete test world.
/// </summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the world's random numbers.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The saved progress; an in-memory store when unset.</summary>
    public ProgressStore? Store { get; init; }

    /// <summary>Where pointer and keyboard state comes from; a scripted source when unset.</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>Where sound goes; a recording backend when unset.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>Quit, open an address, advertising and the Android bridge; recording doubles when unset.</summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>Sinks added to the log at start.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Size of the screen in pixels (the host updates it when the window changes).</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
