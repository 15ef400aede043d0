using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class PlatformServicesTests
{
    [Fact]
    public void A_default_world_has_a_double_for_every_service()
    {
        var platform = new World().Platform;

        Assert.IsType<RecordingApplication>(platform.Application);
        Assert.IsType<RecordingUrlOpener>(platform.Urls);
        Assert.IsType<ScriptedAdvertising>(platform.Ads);
        Assert.IsType<RecordingAndroidBridge>(platform.Android);
    }

    [Fact]
    public void Quit_is_counted()
    {
        var app = new RecordingApplication();
        Assert.False(app.QuitRequested);

        // Quit only notes the request, so the code after it still runs and a second request raises
        // the count to 2.
        app.Quit();
        app.Quit();

        Assert.True(app.QuitRequested);
        Assert.Equal(2, app.QuitCount);
    }

    [Fact]
    public void Without_a_bridge_every_Android_call_fails_clearly()
    {
        // No bridge is passed here, which is what makes the platform fall back to the unavailable
        // one.
        var platform = new PlatformServices(new RecordingApplication(), new RecordingUrlOpener(), new UnavailableAdvertising());
        var android = platform.Android;

        Assert.IsType<UnavailableAndroidBridge>(android);
        var e = Assert.Throws<AndroidBridgeUnavailableException>(() => android.GetClass("android.content.Intent"));
        Assert.Contains("android.content.Intent", e.Message);
        Assert.Throws<AndroidBridgeUnavailableException>(() => android.NewObject("android.content.Intent"));
        Assert.Throws<AndroidBridgeUnavailableException>(() => android.GetCurrentActivity());
    }

    [Fact]
    public void Without_advertising_nothing_is_ever_ready()
    {
        var ads = new UnavailableAdvertising();
        var finished = new List<AdShowResult>();
        // The handler is attached before Show because the failure is reported during that call; a
        // later handler would hear nothing.
        ads.ShowFinished += finished.Add;

        ads.Initialize("1234567", testMode: false);
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Show("rewardedVideo");

        Assert.Equal(new[] { new AdShowResult("rewardedVideo", AdShowOutcome.Failed) }, finished);
    }
}
