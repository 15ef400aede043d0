using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>The platform services of the desktop build.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Quit through the host's loop, addresses through the system opener, no advertising (never
    /// ready, so the game takes its not-ready paths) and no Android bridge (every call throws
    /// <see cref="AndroidBridgeUnavailableException"/>, which ends the calling control's callback
    /// with a logged error).
    /// </summary>
    public static PlatformServices Create(DesktopApplication application, DesktopUrlOpener urls) =>
        new(application, urls, new UnavailableAdvertising(), new UnavailableAndroidBridge());
}
