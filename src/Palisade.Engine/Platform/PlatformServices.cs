namespace Palisade.Engine;

/// <summary>The application: quitting.</summary>
public interface IApplicationService
{
    /// <summary>Asks the application to end; the host closes the window after the current frame.</summary>
    void Quit();
}

/// <summary>Opens a web address in the system's browser or store application.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens the address; false when it was refused (see <see cref="UrlPolicy"/>: only absolute
    /// http and https addresses are accepted) or the system could not be asked to open it.
    /// </summary>
    bool Open(string url);
}

/// <summary>
/// The platform services the game calls: quit, open an address, the advertising service, the
/// Android bridge and the player's settings. None is ever null; a platform without one of them gets
/// a stand-in that says so (<see cref="UnavailableAdvertising"/>, <see cref="UnavailableAndroidBridge"/>),
/// or, for settings, keeps them in memory for the run (<see cref="RecordingSettings"/>).
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(IApplicationService application, IUrlOpener urls, IAdvertisingService ads, IAndroidBridge? android = null,
        ISettingsService? settings = null)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(urls);
        ArgumentNullException.ThrowIfNull(ads);
        Application = application;
        Urls = urls;
        Ads = ads;
        Android = android ?? new UnavailableAndroidBridge();
        Settings = settings ?? new RecordingSettings();
    }

    public IApplicationService Application { get; }

    public IUrlOpener Urls { get; }

    public IAdvertisingService Ads { get; }

    /// <summary>
    /// The bridge to the Android runtime, or a platform's stand-in for it; where there is neither,
    /// every call throws <see cref="AndroidBridgeUnavailableException"/>.
    /// </summary>
    public IAndroidBridge Android { get; }

    /// <summary>The player's settings (sound, window, pausing on focus loss), applied and kept by the platform.</summary>
    public ISettingsService Settings { get; }

    /// <summary>True while a platform service covers the game (a video showing): the game gets no input meanwhile.</summary>
    public bool CoversGame => Ads is IGameOverlay { CoversGame: true };

    /// <summary>Advances the services that keep time of their own by a frame's real seconds.</summary>
    internal void AdvanceFrame(double unscaledSeconds)
    {
        if (Ads is IGameOverlay overlay) overlay.Advance(unscaledSeconds);
    }

    /// <summary>Recording doubles for every service: tests and headless runs.</summary>
    public static PlatformServices CreateDoubles() =>
        new(new RecordingApplication(), new RecordingUrlOpener(), new ScriptedAdvertising(), new RecordingAndroidBridge(), new RecordingSettings());
}

/// <summary>Counts quit requests instead of quitting.</summary>
public sealed class RecordingApplication : IApplicationService
{
    public int QuitCount { get; private set; }

    public bool QuitRequested => QuitCount > 0;

    public void Quit() => QuitCount++;
}

/// <summary>Records the addresses it would open; refuses what a real opener refuses.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Accepted addresses, as given, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Refused addresses, as given, in order.</summary>
    public List<string?> Refused { get; } = new();

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out _))
        {
            Refused.Add(url);
            return false;
        }
        Opened.Add(url);
        return true;
    }
}
