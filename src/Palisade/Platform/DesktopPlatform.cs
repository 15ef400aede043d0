using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>The platform services of the desktop build.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Quit through the host's loop, addresses through the system opener, no advertising (never
    /// ready, so the game takes its not-ready paths) and the desktop's own Android stand-in, which
    /// takes plain-text send requests to the clipboard (<see cref="DesktopAndroidBridge"/>; the
    /// system clipboard when <paramref name="android"/> is null).
    /// </summary>
    public static PlatformServices Create(DesktopApplication application, DesktopUrlOpener urls, DesktopAndroidBridge? android = null) =>
        new(application, urls, new UnavailableAdvertising(), android ?? new DesktopAndroidBridge());
}
