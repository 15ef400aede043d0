/*
 * Drives VideoOverlay against simulated advertising, without a window. The constructor joins the
 * two and records each finished video in _ended. Tests start a video with Show, move its time with
 * Advance and feed pointer states to Update, whose result says whether that call closed the video.
 * The order of those calls is the point of several tests, because a click counts by where and when
 * its press began as well as by where it ended.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;
using Palisade.Session;

namespace Palisade.Tests.Host;

/// <summary>The video overlay as the player meets it: what it says, and what a click on it does.</summary>
public sealed class VideoOverlayTests
{
    private static readonly Vector2 OnClose = VideoOverlay.CloseCentre;
    /// <summary>
    /// This point lies about 1.02 radii from the centre, a hair outside the circle, and still
    /// counts as on the control.
    /// </summary>
    private static readonly Vector2 AtTheRim = VideoOverlay.CloseCentre + new Vector2(-VideoOverlay.CloseRadius, -VideoOverlay.CloseRadius * 0.2f);
    /// <summary>
    /// One unit past CloseReach, the nearest of the points that must miss.
    /// </summary>
    private static readonly Vector2 JustBeyondReach = VideoOverlay.CloseCentre - new Vector2(VideoOverlay.CloseReach + 1, 0);
    private static readonly Vector2 Elsewhere = new(640, 360);

    /// <summary>
    /// No load delay, so a video can be shown straight after Initialize; the five seconds are the
    /// base of the countdown figures below.
    /// </summary>
    private readonly SimulatedAdvertising _ads = new(new AdvertisingSettings { FirstLoadSeconds = 0, VideoSeconds = 5 });
    private readonly List<AdShowResult> _ended = new();
    private readonly VideoOverlay _overlay;

    public VideoOverlayTests()
    {
        _overlay = new VideoOverlay(_ads);
        _ads.ShowFinished += _ended.Add;
        _ads.Initialize("test", false);
    }

    /// <summary>
    /// A placement without a title of its own, here "bonus", falls back to the general one.
    /// </summary>
    [Theory]
    [InlineData("video", "Video")]
    [InlineData("rewardedVideo", "Rewarded video")]
    [InlineData("bonus", "Advertisement")]
    public void The_title_names_the_game_s_placements(string placement, string title)
    {
        _ads.Show(placement);

        Assert.True(_overlay.IsShowing);
        Assert.Equal(title, _overlay.Title);
    }

    /// <summary>
    /// Seconds are rounded up: after 0.5 of 5 seconds, 4.5 are left, shown as "5", with a share of
    /// 4.5 / 5 = 0.9. At 4.99 the last hundredth still shows "1".
    /// </summary>
    [Theory]
    [InlineData(0.0, "5", 1.0)]
    [InlineData(0.5, "5", 0.9)]
    [InlineData(1.0, "4", 0.8)]
    [InlineData(2.9, "3", 0.42)]
    [InlineData(4.99, "1", 0.002)]
    public void The_countdown_shows_the_whole_seconds_left_and_the_share_still_to_run(double elapsed, string shown, double remaining)
    {
        _ads.Show("video");
        _ads.Advance(elapsed);

        Assert.Equal(shown, _overlay.Countdown);
        Assert.Equal(remaining, _overlay.Remaining, 3);
    }

    /// <summary>
    /// Each row holds a description for the failure message, the press point, the release point and
    /// whether the video should close.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> Clicks => new()
    {
        { "pressed and released on the cross", OnClose, OnClose, true },
        { "pressed and released at its rim", AtTheRim, AtTheRim, true },
        { "pressed and released just beyond its reach", JustBeyondReach, JustBeyondReach, false },
        { "pressed on the cross, released off it", OnClose, Elsewhere, false },
        { "pressed off the cross, released on it", Elsewhere, OnClose, false },
        { "pressed and released elsewhere", Elsewhere, Elsewhere, false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Only_a_click_on_the_close_control_closes_the_video_and_closing_early_skips_it(string what, Vector2 press, Vector2 release, bool closes)
    {
        _ads.Show("rewardedVideo");
        // An update with the pointer up comes first, so the next one is seen as a new press during
        // the video.
        _overlay.Update(press, down: false);
        _overlay.Update(press, down: true);
        Assert.True(_overlay.ClosePressed == VideoOverlay.IsOnClose(press), what);

        bool closed = _overlay.Update(release, down: false);

        Assert.Equal(closes, closed);
        Assert.Equal(!closes, _ads.CoversGame);
        // No time is advanced here, so the video cannot run out by itself: either the click ended
        // it as skipped, or nothing has ended.
        Assert.Equal(closes ? new[] { new AdShowResult("rewardedVideo", AdShowOutcome.Skipped) } : Array.Empty<AdShowResult>(), _ended);
        // The release clears the press whether or not it closed the video.
        Assert.False(_overlay.ClosePressed);
    }

    [Fact]
    public void A_finger_already_down_when_the_video_starts_does_not_close_it_when_lifted_on_the_cross()
    {
        // The press begins before Show, so the overlay must not take the held pointer in the next
        // update for a new one.
        _overlay.Update(OnClose, down: true);
        _ads.Show("video");
        _overlay.Update(OnClose, down: true);

        Assert.False(_overlay.Update(OnClose, down: false));
        Assert.True(_ads.CoversGame);
        // Hover depends on where the pointer is, so the control is still hovered though the lift
        // did not count as a click.
        Assert.True(_overlay.CloseHovered);
    }

    [Fact]
    public void Without_a_video_the_close_control_is_not_there()
    {
        // The same press and release that would close a video, with none started.
        _overlay.Update(OnClose, down: true);
        Assert.False(_overlay.Update(OnClose, down: false));

        Assert.False(_overlay.IsShowing);
        Assert.False(_overlay.CloseHovered);
        Assert.Equal("0", _overlay.Countdown);
        Assert.Equal(0f, _overlay.Remaining);
        Assert.Empty(_ended);
    }

    [Fact]
    public void A_video_that_ran_out_while_pressed_is_not_closed_again()
    {
        _ads.Show("video");
        _overlay.Update(OnClose, down: true);
        // 5.1 seconds exceed the video's five, so it completes between the press and the release.
        _ads.Advance(5.1);

        Assert.False(_overlay.Update(OnClose, down: false));
        // Exactly one result: the late release adds no skipped entry after the completed one.
        Assert.Equal(new[] { new AdShowResult("video", AdShowOutcome.Completed) }, _ended);
    }

    [Fact]
    public void Frames_of_a_showing_video_read_its_texts_without_allocating()
    {
        _ads.Show("rewardedVideo");
        // The texts are read once before measuring, so building them for the first time is not
        // counted.
        _ = _overlay.Countdown;
        _ = _overlay.Title;

        int seen = 0;
        // A second of frames at a time: the warm-up and the rounds together stay within the video.
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int frame = 0; frame < 60; frame++)
            {
                _ads.Advance(1.0 / 60);
                _overlay.Update(Elsewhere, down: false);
                // Adding up the lengths uses both texts in each frame and lets the test prove
                // afterwards that they were not empty.
                seen += _overlay.Countdown.Length + _overlay.Title.Length;
            }
        });

        Assert.True(seen > 0);
        // Each measured call advances one second, so five calls would end the video; this confirms
        // the figures came from one still showing.
        Assert.True(_overlay.IsShowing);
        Assert.Equal(0, allocated);
    }
}
