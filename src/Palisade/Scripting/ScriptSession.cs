using Palisade.Engine;
using Palisade.Platform;
using Palisade.Session;

namespace Palisade.Scripting;

/// <summary>
/// The outside world of a scripted run: the finger and keys the script moves, recording stand-ins
/// for the application (quit), the address service and the share requests, whose records the dump
/// reports, and the desktop's simulated advertising with the overlay a player would close. The world
/// is made with <see cref="Platform"/>; the runner installs <see cref="Input"/>.
/// </summary>
public sealed class ScriptSession
{
    /// <param name="ads">The advertising's settings (its fill); the usual ones when null.</param>
    /// <param name="seed">Seed of the advertising's draws, so a partial fill repeats run for run.</param>
    public ScriptSession(AdvertisingSettings? ads = null, ulong seed = 1)
    {
        Ads = new SimulatedAdvertising(ads, seed);
        Video = new VideoOverlay(Ads);
        Platform = new PlatformServices(Application, Urls, Ads, Android);
    }

    /// <summary>The desktop's send requests, kept in memory: a script never touches the real clipboard.</summary>
    public DesktopAndroidBridge Android { get; } = new(new MemoryClipboard());

    public ScriptedInput Input { get; } = new();

    public RecordingApplication Application { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>The same advertising as the window's, on game time: a video lasts its countdown in frames of the script.</summary>
    public SimulatedAdvertising Ads { get; }

    /// <summary>The video's close control, pressed by the script's taps as the window's by the mouse.</summary>
    public VideoOverlay Video { get; }

    /// <summary>The platform services to build the world with.</summary>
    public PlatformServices Platform { get; }
}
