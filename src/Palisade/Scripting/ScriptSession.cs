using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// The outside world of a scripted run: the finger and keys the script moves, and recording
/// stand-ins for the application (quit), the address service and advertising, whose records the
/// dump reports. The world is made with <see cref="Platform"/>; the runner installs <see cref="Input"/>.
/// </summary>
public sealed class ScriptSession
{
    public ScriptSession(AdsMode ads = AdsMode.Ready)
    {
        Ads = new ScriptAds(ads);
        Platform = new PlatformServices(Application, Urls, Ads, new RecordingAndroidBridge());
    }

    public ScriptedInput Input { get; } = new();

    public RecordingApplication Application { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public ScriptAds Ads { get; }

    /// <summary>The platform services to build the world with.</summary>
    public PlatformServices Platform { get; }
}
