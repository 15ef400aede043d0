namespace Palisade.Engine;

/// <summary>The application: quitting.</summary>
public interface IApplicationService
{
    void Quit();
}

/// <summary>Opens a web address in the system's browser or store application.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false when it was refused (only http and https are accepted).</summary>
    bool Open(string url);
}

/// <summary>The mobile video-advertising service.</summary>
public interface IAdvertisingService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    void Show(string placementId);
}

/// <summary>The platform services the game calls.</summary>
public sealed class PlatformServices
{
    public PlatformServices(IApplicationService application, IUrlOpener urls, IAdvertisingService ads)
    {
        Application = application;
        Urls = urls;
        Ads = ads;
    }

    public IApplicationService Application { get; }

    public IUrlOpener Urls { get; }

    public IAdvertisingService Ads { get; }

    /// <summary>Recording doubles for every service: tests and headless runs.</summary>
    public static PlatformServices CreateDoubles() => new(new RecordingApplication(), new RecordingUrlOpener(), new ScriptedAdvertising());
}

public sealed class RecordingApplication : IApplicationService
{
    public int QuitCount { get; private set; }

    public void Quit() => QuitCount++;
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return false;
        Opened.Add(url);
        return true;
    }
}

public sealed class ScriptedAdvertising : IAdvertisingService
{
    public HashSet<string> ReadyPlacements { get; } = new();

    public List<string> Shown { get; } = new();

    public (string GameId, bool TestMode)? Initialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => Initialized = (gameId, testMode);

    public bool IsReady(string placementId) => ReadyPlacements.Contains(placementId);

    public void Show(string placementId) => Shown.Add(placementId);
}
