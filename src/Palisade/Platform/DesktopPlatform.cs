using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>The platform services of the desktop build.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Quit through the host's loop, addresses through the system opener, the simulated advertising
    /// service (<paramref name="ads"/>, or one with the usual settings: its videos are drawn over the
    /// game by the host) and the desktop's own Android stand-in, which takes plain-text send requests
    /// to a clipboard (<see cref="DesktopAndroidBridge"/>; one in memory when <paramref name="android"/>
    /// is null: the window gives its own), and the player's settings (<see cref="DesktopSettings"/>
    /// in the window; kept in memory for the run when <paramref name="settings"/> is null).
    /// </summary>
    public static PlatformServices Create(DesktopApplication application, DesktopUrlOpener urls, DesktopAndroidBridge? android = null, SimulatedAdvertising? ads = null,
        ISettingsService? settings = null) =>
        new(application, urls, ads ?? new SimulatedAdvertising(), android ?? new DesktopAndroidBridge(new MemoryClipboard()), settings);
}
