/*
 * Drives the simulated advertising service through time by hand and checks when placements become
 * ready, how a shown video ends and what is reported through ShowFinished. The tests of the
 * service alone push its clock with Run; those that need a game hand the service to a headless
 * world through PlatformServices, and the world's own steps then advance it. Initialize has to
 * come before any wait for a load, and a load has to finish before Show can start a video. The
 * fill tests at the end only parse text and need no clock.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Platform;

public class SimulatedAdvertisingTests
{
    /// <summary>
    /// The waits in the tests are chosen around these three times: 1.9 s and then 0.2 s more
    /// straddle the first load at 2 s, and 4.9 s and then 0.2 s straddle the end of the video at 5
    /// s.
    /// </summary>
    private static readonly AdvertisingSettings Quick = new() { FirstLoadSeconds = 2, ReloadSeconds = 8, VideoSeconds = 5 };

    /// <summary>
    /// Cuts the time into equal frames, so 1.9 s becomes 114 steps of 1/60 s. The small tolerance
    /// keeps rounding in the summed t from adding one step too many, which could carry a wait over
    /// the limit it should stop short of.
    /// </summary>
    private static void Run(SimulatedAdvertising ads, double seconds, double step = 1.0 / 60)
    {
        for (double t = 0; t < seconds - 1e-9; t += step) ads.Advance(step);
    }

    [Fact]
    public void Placements_load_a_while_after_initialisation_and_a_shown_video_ends_after_its_countdown_then_reloads()
    {
        var ads = new SimulatedAdvertising(Quick);
        var ended = new List<AdShowResult>();
        ads.ShowFinished += ended.Add;
        // Ten seconds is five times the first load, so a load clock that ran before Initialize
        // would show here.
        Run(ads, 10);
        Assert.False(ads.IsReady("video")); // nothing before the service starts

        ads.Initialize("AD", testMode: false);
        Run(ads, 1.9);
        Assert.False(ads.IsReady("rewardedVideo"));
        Run(ads, 0.2);
        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.True(ads.IsReady("video"));

        ads.Show("rewardedVideo");
        Assert.True(ads.CoversGame);
        Assert.False(ads.IsReady("video")); // one video at a time
        Run(ads, 4.9);
        Assert.Empty(ended);
        Run(ads, 0.2);
        Assert.Equal(new[] { new AdShowResult("rewardedVideo", AdShowOutcome.Completed) }, ended);
        Assert.False(ads.CoversGame);
        Assert.True(ads.IsReady("video"));          // the other placement kept its video
        Assert.False(ads.IsReady("rewardedVideo")); // this one loads again ...
        // Longer than ReloadSeconds even when counted from the check above, so the exact frame in
        // which the reload began does not matter.
        Run(ads, 8.1);
        Assert.True(ads.IsReady("rewardedVideo"));  // ... a while later
    }

    [Fact]
    public void Closing_before_the_countdown_ends_skips_and_a_request_without_a_video_fails_at_once()
    {
        var ads = new SimulatedAdvertising(Quick);
        var ended = new List<AdShowResult>();
        ads.ShowFinished += ended.Add;
        ads.Initialize("AD", false);
        ads.Show("video");   // nothing has loaded yet
        // Passes the first load at 2 s but not a reload of 8 s, so the failed request must not
        // have sent the placement back to the start.
        Run(ads, 3);
        ads.Show("video");
        Run(ads, 3);
        ads.Close();         // 2 s of its countdown left
        // The order matters: the failure is reported by Show itself, before the second request
        // exists, and each request is reported exactly once.
        Assert.Equal(new[]
        {
            new AdShowResult("video", AdShowOutcome.Failed),
            new AdShowResult("video", AdShowOutcome.Skipped),
        }, ended);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void The_fill_decides_whether_loads_bring_a_video(double fill, int expectedReady)
    {
        var ads = new SimulatedAdvertising(Quick with { Fill = fill });
        ads.Initialize("AD", false);
        int ready = 0;
        // Each round outlasts both the first load (2 s) and a reload (8 s), so a load has been
        // decided by its end. Closing straight after Show starts the next reload without waiting
        // out the video, which makes 20 of 20 reachable.
        for (int i = 0; i < 20; i++)
        {
            Run(ads, 10);
            if (ads.IsReady("rewardedVideo")) { ready++; ads.Show("rewardedVideo"); ads.Close(); }
        }
        Assert.Equal(expectedReady, ready);
    }

    [Fact]
    public void A_partial_fill_is_the_same_for_the_same_seed()
    {
        // Builds a new service on each call, so two calls share nothing but the seed. The result
        // has one character a round, '1' where a video was ready.
        static string Pattern(ulong seed)
        {
            var ads = new SimulatedAdvertising(Quick with { Fill = 0.5 }, seed);
            ads.Initialize("AD", false);
            var seen = new System.Text.StringBuilder();
            for (int i = 0; i < 40; i++)
            {
                Run(ads, 10);
                bool r = ads.IsReady("video");
                seen.Append(r ? '1' : '0');
                if (r) { ads.Show("video"); ads.Close(); }
            }
            return seen.ToString();
        }
        var a = Pattern(7);
        Assert.Equal(a, Pattern(7));
        // Without both characters a service that ignored the fill and gave one constant answer
        // would pass the comparison above.
        Assert.Contains('1', a);
        Assert.Contains('0', a);
    }

    [Fact]
    public void While_a_video_shows_the_game_sees_no_input_and_the_world_runs_its_countdown()
    {
        var ads = new SimulatedAdvertising(Quick);
        var platform = new PlatformServices(new RecordingApplication(), new RecordingUrlOpener(), ads);
        var hw = HeadlessWorld.Create(1, platform: platform);
        ads.Initialize("AD", false);
        hw.RunFor(2.1f);
        ads.Show("video");
        // The same hold lasts through the video and past its end, so the second check needs no new
        // press.
        hw.Input.Hold(new System.Numerics.Vector2(100, 100), 600);
        hw.Step();
        Assert.False(hw.World.Input.PrimaryHeld);
        hw.RunFor(5f);
        Assert.False(ads.CoversGame);
        // One more step gives the world a frame that begins with no video over the game, in which
        // it reads the input again.
        hw.Step();
        Assert.True(hw.World.Input.PrimaryHeld); // the finger still down reaches the game again
    }

    [Fact]
    public void Frames_while_a_video_counts_down_allocate_nothing()
    {
        var ads = new SimulatedAdvertising(Quick);
        var hw = HeadlessWorld.Create(1, platform: new PlatformServices(new RecordingApplication(), new RecordingUrlOpener(), ads));
        ads.Initialize("AD", false);
        hw.RunFor(2.1f);
        ads.Show("video");
        // These steps come before the measurement, so what the first covered frames allocate is
        // not counted.
        hw.Step(10);

        long allocated = AllocationMeter.SteadyBytes(() => hw.Step(30)); // rounds end well inside the video

        // Proves that the measured frames were covered ones; had the video ended, the zero would
        // say nothing about a countdown.
        Assert.True(ads.CoversGame);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_handler_that_throws_when_a_video_ends_is_reported_and_the_frame_goes_on()
    {
        var ads = new SimulatedAdvertising(Quick);
        var hw = HeadlessWorld.Create(1, platform: new PlatformServices(new RecordingApplication(), new RecordingUrlOpener(), ads));
        ads.ShowFinished += _ => throw new InvalidOperationException("the reward broke");
        ads.Initialize("AD", false);
        hw.RunFor(2.1f);
        ads.Show("video");
        double before = hw.World.Time.Now;

        hw.RunFor(5.5f);

        Assert.False(ads.CoversGame);
        // Compared to one decimal: the clock moved the full 5.5 s, half a second beyond the throw,
        // so no later frame was lost.
        Assert.Equal(5.5, hw.World.Time.Now - before, 1);
        var error = Assert.Single(hw.Errors);
        Assert.StartsWith("InvalidOperationException in the platform's frame (the end of a video): the reward broke", error);
    }

    /// <summary>
    /// The last case shows that case and surrounding blanks do not matter.
    /// </summary>
    [Theory]
    [InlineData("always", 1.0)]
    [InlineData("never", 0.0)]
    [InlineData("0.25", 0.25)]
    [InlineData(" Always ", 1.0)]
    public void Fills_read_as_words_or_shares(string text, double fill)
    {
        Assert.True(AdvertisingSettings.TryParseFill(text, out var f));
        Assert.Equal(fill, f);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a plain check for below 0
    /// or above 1 would let it pass.
    /// </summary>
    [Theory]
    [InlineData("sometimes")]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("")]
    [InlineData("NaN")]
    public void Other_fills_are_refused(string text) => Assert.False(AdvertisingSettings.TryParseFill(text, out _));
}
