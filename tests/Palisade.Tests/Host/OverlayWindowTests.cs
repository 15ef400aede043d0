using Palisade.Engine;
using Palisade.Host;
using Palisade.Platform;
using Raylib_cs;
using Palisade.Session;

namespace Palisade.Tests.Host;

/// <summary>What the window draws over the game: the advertising's video and the share's notice.</summary>
[Collection(GameRunCollection.Name)]
public sealed class OverlayWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-overlay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [PointerWindowFact]
    public void A_video_covers_the_window_allocating_nothing_until_a_click_on_its_cross_closes_it()
    {
        string picture = Path.Join(_folder, "video.png");
        var ended = new List<AdShowResult>();
        var log = new MemoryLogSink();
        bool saved = false, coveredBeforeClick = false, coveredAfterClick = true;
        var steady = new SteadyFrames(first: 10, length: 7); // its rounds end before the click at frame 40

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            Clipboard = new MemoryClipboard(),
            // Ready at once and long enough that only the click can end it.
            Ads = new AdvertisingSettings { FirstLoadSeconds = 0, VideoSeconds = 600 },
            LogSinks = new ILogSink[] { log },
            BeforeFrame = (host, world, frame) =>
            {
                var ads = (SimulatedAdvertising)world.Platform.Ads;
                if (frame == 2)
                {
                    ads.ShowFinished += ended.Add;
                    ads.Initialize("test", testMode: false);
                    ads.Show("rewardedVideo");
                }
                if (frame == 6) saved = host.SavePicture(world, picture);
                steady.See(frame);
                if (frame == 40)
                {
                    coveredBeforeClick = ads.CoversGame;
                    var window = host.Input.CanvasToWindow(VideoOverlay.CloseCentre);
                    var origin = Raylib.GetWindowPosition();
                    Xdotool.ClickAt((int)MathF.Round(origin.X + window.X), (int)MathF.Round(origin.Y + window.Y));
                }
                if (frame < 46) return true;
                coveredAfterClick = ads.CoversGame;
                return false;
            },
        });

        Assert.True(coveredBeforeClick);
        Assert.Equal(0, steady.Least);
        Assert.False(coveredAfterClick);
        Assert.Equal(new[] { new AdShowResult("rewardedVideo", AdShowOutcome.Skipped) }, ended);
        Assert.Contains("Advertising: the player closed the video", log.Messages(LogLevel.Info));

        Assert.True(saved);
        var img = Raylib.LoadImage(picture);
        try
        {
            // Nothing of the home menu shows: the corners are the overlay's dark backdrop.
            foreach (var (x, y) in new[] { (8, 8), (1271, 8), (8, 711), (1271, 711) })
                AssertDark(Raylib.GetImageColor(img, x, y), $"corner ({x}, {y})");
            // The close control at the top right: an orange face round a light cross.
            int cx = (int)VideoOverlay.CloseCentre.X, cy = (int)(Letterbox.CanvasHeight - VideoOverlay.CloseCentre.Y);
            var face = Raylib.GetImageColor(img, cx + 22, cy);
            Assert.True(face.R > 170 && face.G is > 70 and < 150 && face.B < 80, $"close face {face.R},{face.G},{face.B}");
            var cross = Raylib.GetImageColor(img, cx, cy);
            Assert.True(cross.R > 200 && cross.G > 200 && cross.B > 200, $"cross {cross.R},{cross.G},{cross.B}");
            // The countdown's digits in the middle of the screen: "600", light ink on the dark screen.
            Assert.True(LightPixels(img, 520, 300, 760, 470) > 500, "no countdown digits in the middle");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void A_share_from_the_home_menu_shows_its_notice_low_on_the_canvas_for_three_seconds()
    {
        var input = new ScriptedInput();
        var clipboard = new MemoryClipboard();
        string picture = Path.Join(_folder, "notice.png");
        string? shown = null;
        float secondsLeft = -1;
        bool saved = false;
        var steady = new SteadyFrames(first: 20, length: 7);
        long goneAt = -1;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            Clipboard = clipboard,
            InputOverride = input,
            BeforeFrame = (host, world, frame) =>
            {
                if (frame == 2)
                {
                    var share = world.Objects.Single(o => o.Name == "ShareButton").GetComponent<Button>()!;
                    input.Tap(world.Ui.ScreenCentreOf(share));
                }
                if (frame == 8)
                {
                    shown = host.Notice.Text;
                    secondsLeft = host.Notice.SecondsLeft;
                    saved = host.SavePicture(world, picture);
                }
                steady.See(frame);
                if (frame > 8 && goneAt < 0 && host.Notice.Text is null) goneAt = frame;
                // A guard: the test fails rather than hangs if the notice never goes.
                return goneAt < 0 && frame < 600;
            },
        });

        Assert.Equal(DesktopAndroidBridge.CopiedNotice, shown);
        Assert.NotNull(clipboard.Text);
        // A few frames after the share, its three seconds are running down on the frames' real time, and it goes.
        Assert.InRange(secondsLeft, 0.01f, ScreenNotice.DefaultSeconds - 0.001f);
        Assert.True(goneAt > 8, "the notice never went");
        Assert.Equal(0, steady.Least);

        Assert.True(saved);
        var img = Raylib.LoadImage(picture);
        try
        {
            // The panel sits low and in the middle, dark, with the light line across it.
            Assert.True(LightPixels(img, 400, 628, 880, 676) > 200, "no notice text low on the canvas");
            AssertDark(Raylib.GetImageColor(img, 640, 627), "the notice panel above its line");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The dark tone may lean towards blue, so blue is allowed up to 79 while red and green stop at
    /// 59.
    /// </summary>
    private static void AssertDark(Raylib_cs.Color c, string what) =>
        Assert.True(c.R < 60 && c.G < 60 && c.B < 80, $"{what} is {c.R},{c.G},{c.B}, not the overlay's dark");

    private static int LightPixels(Raylib_cs.Image img, int x0, int y0, int x1, int y1)
    {
        // The right and bottom edges are not included: 400 to 880 by 628 to 676 covers 480 x 48 =
        // 23040 pixels. The callers ask only for a few hundred light ones, so the exact shape of
        // the letters does not matter.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 190) n++;
            }
        return n;
    }
}
