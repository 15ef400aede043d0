/*
 * Opens real game windows through GameLauncher.RunWindow and steers them from the BeforeFrame
 * callback, which gets the host, the world and the frame number and ends the run by returning
 * false. RunWindow comes back once the window has closed, so the callbacks copy what they see into
 * locals and the assertions follow afterwards. ScriptedInput takes the place of the devices and
 * progress stays in memory. Pictures are saved to a temp folder that Dispose deletes, and are read
 * back for their size or their pixels.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;

namespace Palisade.Tests.Host;

[Collection(GameRunCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_battle_runs_in_the_window_under_the_mouse_pauses_on_escape_and_closes()
    {
        var input = new ScriptedInput();
        // Warnings, errors and the host's own lines only: keeping every per-frame line would be garbage of the test's making.
        var log = new MemoryLogSink { MinimumLevel = LogLevel.Warning };
        // The memory sink drops what is below Warning, so the line about the window closing has to
        // be caught by this second sink.
        var hostLines = new HostLines();
        var store = new MemoryProgressStore();
        string picture = Path.Join(_folder, "battle.png");
        var seen = new List<string>();
        bool pictureSaved = false;
        double gameTimeAtPicture = 0;
        long drawCalls = 0;
        long cues = 0;
        // Five Mark calls, eight frames apart, bound four stretches of paused frames, each of the
        // length given here.
        var paused = new SteadyFrames(first: 0, length: 8);
        World? running = null;

        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = store,
            Level = 7,
            Seed = 3,
            LogSinks = new ILogSink[] { log, hostLines },
            Sound = false,
            InputOverride = input,
            BeforeFrame = (host, world, frame) =>
            {
                if (frame == 0)
                {
                    // Kept outside: a nested lambda capturing the parameter would allocate on every call.
                    running = world;
                    // The HUD's pause button, pressed as a finger would, then Escape to resume, pause
                    // and resume again, then the finger held on the field while the battle runs.
                    var pause = world.Find("PauseButton")!.GetComponent<Button>()!;
                    // The waits add up to 20 + 5 + 2 + 2 + 10 + 32 + 2 = 73 frames and the hold
                    // takes 120, so 193 of the 240 frames are planned and 47 remain for the taps
                    // themselves. A longer script needs a later last frame below.
                    input.Wait(20).Tap(world.Ui.ScreenCentreOf(pause))
                        .Wait(5).Then(_ => seen.Add(State(running!)))
                        .TapKey(Key.Escape).Wait(2).Then(_ => seen.Add(State(running!)))
                        .TapKey(Key.Escape).Wait(2).Then(_ => seen.Add(State(running!)))
                        // While paused nothing in the game changes: the frames themselves must cost no garbage.
                        .Wait(10).Then(_ => paused.Mark())
                        .Wait(8).Then(_ => paused.Mark()).Wait(8).Then(_ => paused.Mark())
                        .Wait(8).Then(_ => paused.Mark()).Wait(8).Then(_ => paused.Mark())
                        .TapKey(Key.Escape).Wait(2).Then(_ => seen.Add(State(running!)))
                        .Hold(new Vector2(900f, 250f), 120);
                }
                if (frame < 240) return true;
                // These values are taken while the window is still open, since host and world are
                // at the end of their run once the callback returns false.
                gameTimeAtPicture = world.Time.Now;
                pictureSaved = host.SavePicture(world, picture);
                // Missing stats count as 0 draw calls, which then fails the check for more than
                // 10.
                drawCalls = host.LastStats?.DrawCalls ?? 0;
                cues = host.Audio.PlayCount;
                return false;
            },
        });

        // One entry per look: the button pauses, then three presses of Escape resume, pause and
        // resume.
        Assert.Equal(new[] { "paused", "running", "paused", "running" }, seen);
        Assert.Equal(0, paused.Least);
        Assert.Equal(7, store.Read(ProgressKeys.CurrentLevel));
        Assert.True(gameTimeAtPicture > 1.0, $"game time at the picture: {gameTimeAtPicture} s");
        Assert.True(pictureSaved);
        Assert.Equal((1280, 720), PngSize(picture));
        Assert.True(drawCalls > 10, $"draw calls of the last frame: {drawCalls}");
        // Sound is off in the options, yet cues must still be counted by the host's audio.
        Assert.True(cues > 0, "no cue reached the host's sound");
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Contains(hostLines.Lines, m => m.StartsWith("Window closed after ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_game_s_quit_closes_the_window_after_the_frame()
    {
        // Starting at -1 keeps a callback that was never called apart from one called for frame 0.
        long lastFrame = -1;
        long drawn = 0;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            InputOverride = new ScriptedInput(),
            BeforeFrame = (host, world, frame) =>
            {
                lastFrame = frame;
                drawn = host.FramesDrawn;
                // The callback still returns true on this frame, so it is the quit request that
                // has to end the loop.
                if (frame == 10) world.Platform.Application.Quit();
                // A guard: the test fails rather than hangs if the quit is not honoured.
                return frame < 300;
            },
        });

        Assert.Equal(10, lastFrame);
        // The count is read before frame 10 is drawn, so it covers frames 0 to 9.
        Assert.Equal(10, drawn);
    }

    private static string State(World world)
    {
        var ui = world.FindObjectOfType<UIManager>()!;
        // Panel and time scale must agree. When they don't, the text gives both values, so a
        // failed comparison shows which one is off.
        return ui.pausePanel.ActiveSelf && world.Time.TimeScale == 0 ? "paused"
            : !ui.pausePanel.ActiveSelf && world.Time.TimeScale == 1 ? "running"
            : $"panel {ui.pausePanel.ActiveSelf}, time scale {world.Time.TimeScale}";
    }

    /// <summary>Keeps the host's start and end lines, ignoring the game's per-frame ones without allocating.</summary>
    private sealed class HostLines : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            if (message.StartsWith("Window ") || message.StartsWith("Atlas ")) Lines.Add(message.ToString());
        }
    }

    /// <summary>Width and height from a PNG file's header.</summary>
    internal static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', "not a PNG file");
        // A PNG has 8 signature bytes, then the first chunk's length and type in 4 bytes each, so
        // width starts at byte 16 and height at 20, highest byte first. The width 1280 is stored
        // as 0, 0, 5, 0, and 5 << 8 gives 1280.
        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        return (w, h);
    }
}

[Collection(GameRunCollection.Name)]
public sealed class LetterboxWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-letterbox-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_window_of_another_shape_shows_the_whole_canvas_between_black_bars()
    {
        string picture = Path.Join(_folder, "window.png");
        (int W, int H) size = default;
        bool saved = false;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Sound = false,
            InputOverride = new ScriptedInput(),
            BeforeFrame = (host, world, frame) =>
            {
                // The resize is asked for early and the picture taken at frame 30, which leaves
                // the window system time to apply it.
                if (frame == 2) Raylib_cs.Raylib.SetWindowSize(1000, 800);
                if (frame < 30) return true;
                size = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                saved = host.SaveWindowPicture(world, picture);
                return false;
            },
        });

        Assert.True(saved);
        Assert.Equal((1000, 800), size);
        // The image lives in raylib's native memory, which the garbage collector does not free,
        // hence the finally block.
        var img = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            Assert.Equal((1000, 800), (img.Width, img.Height));
            // 1280x720 fitted into 1000x800 is 1000x562.5: bars of about 119 rows above and below.
            var box = Letterbox.Fit(1000, 800);
            Assert.Equal(1000f, box.Width);
            // With the box from about 118.75 to 681.25, top is 118 and bottom 681, so the bars are
            // sampled at their middles, rows 59 and 740.
            int top = (int)box.Y, bottom = (int)(box.Y + box.Height);
            foreach (int x in new[] { 10, 500, 990 })
            {
                Assert.True(IsBlack(Raylib_cs.Raylib.GetImageColor(img, x, top / 2)), $"bar above at x {x}");
                Assert.True(IsBlack(Raylib_cs.Raylib.GetImageColor(img, x, (bottom + 800) / 2)), $"bar below at x {x}");
            }
            int lit = 0;
            // Rows 122 to 662 in steps of 20 make 28 samples, kept 4 rows clear of the bars; at
            // least 21 must be lit.
            for (int y = top + 4; y < bottom - 4; y += 20)
                if (!IsBlack(Raylib_cs.Raylib.GetImageColor(img, 500, y))) lit++;
            Assert.True(lit > 20, $"only {lit} lit samples inside the canvas");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// A little above zero still counts as black, so slight colour rounding does not matter.
    /// </summary>
    private static bool IsBlack(Raylib_cs.Color c) => c.R < 4 && c.G < 4 && c.B < 4;
}
