/*
 * Checks the advertising double whose course a test writes itself: ReadyPlacements says what can
 * be shown, and Finish says when and how a video ends. No time passes in it, so a shown video
 * stays in Showing until it is finished. Every request and query made here is also recorded for
 * later checks.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class ScriptedAdvertisingTests
{
    [Fact]
    public void Readiness_follows_the_script_once_initialised()
    {
        var ads = new ScriptedAdvertising();
        // The placement is scripted before the start, so the first query shows that the script
        // alone is not enough and Initialize is needed too.
        ads.ReadyPlacements.Add("rewardedVideo");

        Assert.False(ads.IsReady("rewardedVideo"));   // nothing loads before the service starts
        ads.Initialize("AD-42", testMode: false);

        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.False(ads.IsReady("video"));
        Assert.Equal(("AD-42", false), ads.Initialized);
        Assert.Single(ads.Initializations);
        // Queries are recorded in order whatever their answer was, including the one made before
        // Initialize.
        Assert.Equal(new[] { "rewardedVideo", "rewardedVideo", "video" }, ads.ReadyQueries);
    }

    [Fact]
    public void A_shown_rewarded_video_finishes_when_the_test_says_so()
    {
        var ads = new ScriptedAdvertising();
        ads.Initialize("AD-42", testMode: false);
        ads.ReadyPlacements.Add("rewardedVideo");
        var finished = new List<AdShowResult>();
        ads.ShowFinished += finished.Add;

        ads.Show("rewardedVideo");
        Assert.Equal(new[] { "rewardedVideo" }, ads.Showing);
        Assert.Empty(finished);   // Show returns at once; the video is still on screen

        ads.Finish("rewardedVideo", AdShowOutcome.Skipped);

        Assert.Equal(new[] { new AdShowResult("rewardedVideo", AdShowOutcome.Skipped) }, finished);
        // Finish takes the placement out of Showing, while Shown keeps it as a record of the
        // request.
        Assert.Empty(ads.Showing);
        Assert.Equal(new[] { "rewardedVideo" }, ads.Shown);
        // Showing does not use the placement up: it stays ready for as long as the script lists
        // it.
        Assert.True(ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_is_recorded_and_fails_at_once()
    {
        var ads = new ScriptedAdvertising();
        ads.Initialize("AD-42", testMode: true);
        var finished = new List<AdShowResult>();
        ads.ShowFinished += finished.Add;

        // The service has started but no placement is scripted as ready, so the failure is
        // reported inside Show and the video never enters Showing.
        ads.Show("video");

        Assert.Equal(new[] { "video" }, ads.Shown);
        Assert.Empty(ads.Showing);
        Assert.Equal(new[] { new AdShowResult("video", AdShowOutcome.Failed) }, finished);
        // Finish needs a video that is showing. The request above has already failed, so there is
        // nothing left to end.
        var e = Assert.Throws<InvalidOperationException>(() => ads.Finish("video"));
        Assert.Contains("'video'", e.Message);
    }

    [Fact]
    public void Each_initialisation_is_recorded()
    {
        var ads = new ScriptedAdvertising();

        ads.Initialize("first", testMode: true);
        ads.Initialize("second", testMode: false);

        Assert.Equal(new[] { ("first", true), ("second", false) }, ads.Initializations);
        // Initialized gives the latest start, while Initializations keeps all of them in order.
        Assert.Equal(("second", false), ads.Initialized);
    }
}
