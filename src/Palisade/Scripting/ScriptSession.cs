using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Scripting;

/// <summary>
/// The outside world of a scripted run: the finger and keys the script moves, and recording
/// stand-ins for the application (quit), the address service, advertising and the share requests,
/// whose records the dump reports. The world is made with <see cref="Platform"/>; the runner installs <see cref="Input"/>.
/// </summary>
public sealed class ScriptSession
{
    public ScriptSession(AdsMode ads = AdsMode.Ready)
    {
        Ads = new ScriptAds(ads);
        Platform = new PlatformServices(Application, Urls, Ads, Android);
    }

    /// <summary>The desktop's send requests, kept in memory: a script never touches the real clipboard.</summary>
    public DesktopAndroidBridge Android { get; } = new(new MemoryClipboard());

    public ScriptedInput Input { get; } = new();

    public RecordingApplication Application { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public ScriptAds Ads { get; }

    /// <summary>The platform services to build the world with.</summary>
    public PlatformServices Platform { get; }
}
