using Palisade.Art;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Platform;
using Palisade.Replay;
using Palisade.Session;
using Palisade.Sound;

namespace Palisade.Host;

/// <summary>How a window run of the game starts.</summary>
public sealed class WindowRunOptions
{
    /// <summary>The saved progress played with; the caller disposes it.</summary>
    public required ProgressStore Store { get; init; }

    /// <summary>
    /// The level to go straight into ("CurrentLevel" is written and "GamePlay" opens); null opens
    /// "Home" on its main menu, as the application starts.
    /// </summary>
    public int? Level { get; init; }

    /// <summary>A scene to open instead of "Home" (a registered name, such as "Showcase"); <see cref="Level"/> wins when both are set.</summary>
    public string? Scene { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>How the desktop's simulated advertising behaves (its fill: whether videos are ever ready).</summary>
    public AdvertisingSettings Ads { get; init; } = new();

    /// <summary>Where a share's subject and text go; the system clipboard when null (tests keep theirs in memory).</summary>
    public IClipboard? Clipboard { get; init; }

    public GameContent? Content { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Notices for the person at the terminal (no sound device, no font).</summary>
    public Action<string>? Notice { get; init; }

    public Action<string>? Warn { get; init; }

    /// <summary>The player's settings the window follows and keeps; in memory for the run when null (tests).</summary>
    public ISettingsService? Settings { get; init; }

    /// <summary>Open the sound device (tests may leave it closed).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>When set, the pointer and keys come from here instead of the mouse (the window test).</summary>
    public IInputSource? InputOverride { get; init; }

    /// <summary>Asked after every frame; true closes the window as the close button does (Ctrl+C at the terminal).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>The file the painted art is kept in between runs; null keeps none (every start paints).</summary>
    public string? ArtCacheFile { get; init; }

    /// <summary>Start-up work begun before the command line was read (<see cref="StartupWork.ForProcess"/>); begun here when null.</summary>
    public StartupWork? Startup { get; init; }

    /// <summary>Close the window after this many frames (a measured start); null plays until it is closed.</summary>
    public long? Frames { get; init; }

    /// <summary>Called before each frame; return false to close the window.</summary>
    public Func<GameHost, World, long, bool>? BeforeFrame { get; init; }

    /// <summary>Where the battles played are recorded as replays; none are when null.</summary>
    public IReplayDestination? RecordBattles { get; init; }
}

/// <summary>How a picture of a scene is made.</summary>
public sealed class ScreenshotOptions
{
    public string Scene { get; init; } = GameScenes.GamePlay;

    /// <summary>"CurrentLevel" is written with it before the scene opens; null keeps the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>Seconds of game time run at 1/60 s per frame before the picture.</summary>
    public double Seconds { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>The saved progress; a fresh in-memory store when null.</summary>
    public ProgressStore? Store { get; init; }

    public GameContent? Content { get; init; }

    /// <summary>Where the PNG goes.</summary>
    public required string OutputPath { get; init; }

    /// <summary>The picture's size in pixels: the frame is drawn at that size, as a window of that size shows it.</summary>
    public int Width { get; init; } = (int)Letterbox.CanvasWidth;

    public int Height { get; init; } = (int)Letterbox.CanvasHeight;

    /// <summary>
    /// Puts a player into the fresh world before its scene opens (the autoplay bot takes the place
    /// of the world's input source); nobody touches the screen when null.
    /// </summary>
    public Action<World>? AttachPlayer { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    public Action<string>? Warn { get; init; }

    /// <summary>Draw the statistics overlay and collider outlines (F3 in the window) into the picture.</summary>
    public bool ShowStats { get; init; }

    /// <summary>Quit, addresses and advertising of the world; recording doubles when null.</summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>
    /// Steps the world itself once the scene is open, in place of the run of <see cref="Seconds"/>
    /// (a script of clicks and waits); the picture shows the world as it leaves it. When it steps no
    /// frame at all, one frame still runs first.
    /// </summary>
    public Action<World>? Run { get; init; }
}

/// <summary>What a screenshot run did.</summary>
public sealed record ScreenshotResult(string Path, long Frames, double GameSeconds, int ObjectsAlive);

/// <summary>
/// Starts the game as the application does: class-wide fields back at their start-up values, the
/// scenes registered, the first scene opened, then either the window's loop or a fixed-step run
/// ending in one picture.
/// </summary>
public static class GameLauncher
{
    /// <summary>Frame delta of headless runs.</summary>
    public const float FixedDelta = HeadlessRunner.DefaultFrameDelta;

    /// <summary>
    /// Opens the window and plays until it is closed or the game quits. Throws <see cref="HostUnavailableException"/> without a display.
    /// While the window opens, the world, its first scene and the art that scene shows are made on
    /// another thread (the art read from the cache where it is kept, else painted on all cores); the
    /// first frame drawn is the scene with its own art.
    /// </summary>
    public static void RunWindow(WindowRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var work = options.Startup ?? StartupWork.Begin(options.ArtCacheFile);
        work.SendWarningsTo(options.Warn);
        var parts = new WindowParts(options.Settings ?? new RecordingSettings());
        // The world and its first scene's art are made while the window thread is still opening the window.
        var preparing = Task.Run(() => Prepare(options, work, parts));
        // raylib is used from the thread that opened the window: the window thread when the process opened one early.
        EarlyWindow.Run(() => RunWindowHere(options, work, parts, preparing));
    }

    /// <summary>What the window's run and its world share: made before either, on the thread that starts the run.</summary>
    private sealed class WindowParts(ISettingsService settings)
    {
        public ISettingsService Settings { get; } = settings;

        public RaylibInput Input { get; } = new();

        public LateAudioBackend Audio { get; } = new();

        public DesktopApplication App { get; } = new();

        public DesktopUrlOpener Urls { get; } = new();
    }

    private static void RunWindowHere(WindowRunOptions options, StartupWork work, WindowParts parts, Task<(World World, ArtCatalog Art, List<SpriteRequest> First, SpritePixels[] Painted)> preparing)
    {
        var (settings, input, audio, app, urls) = (parts.Settings, parts.Input, parts.Audio, parts.App, parts.Urls);
        // Notices before the world's log is at hand (the window's, the sound device's) are kept for it.
        var notices = new List<string>();
        Action<string>? log = null;
        GameHost host;
        try
        {
            host = GameHost.Open(new HostSettings
            {
                Sound = options.Sound,
                Notice = line =>
                {
                    if (log is null) notices.Add(line);
                    else log(line);
                    options.Notice?.Invoke(line);
                },
                Warn = options.Warn,
                PreparedFont = work.Font,
                Input = input,
                PlayerSettings = settings,
            });
        }
        catch
        {
            // The store is the caller's: nothing may still be using it once this returns.
            try { preparing.Wait(); } catch (AggregateException) { }
            throw;
        }
        using var hostScope = host;
        audio.Use(host.Audio);
        if (options.InputOverride is not null) host.Input.Override = options.InputOverride;
        var (world, art, first, painted) = preparing.GetAwaiter().GetResult();

        if (DesktopAndroidBridge.Of(world) is { } android)
        {
            // What became of a share is told in the window, not only in the log.
            android.Notice += line => host.Notice.Show(line);
        }
        // So is an address nothing could open, long enough to read it.
        urls.Notice += line => host.Notice.Show(line, DesktopUrlOpener.NoticeSeconds);
        foreach (var line in notices) world.Log.Info(line);
        log = line => world.Log.Info(line);
        world.Log.Info($"Window opened in {host.OpenTime.TotalMilliseconds:0} ms, seed {options.Seed}");
        host.Attach(art.Supply, art.PixelsPerUnit, first, painted, Palisade.Game.Art.All);
        world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Atlas: {first.Count} sprites of the first scene {(art.Supply.ReadCount > 0 ? "read from the cache" : "painted")} and uploaded in {host.AtlasTime.TotalMilliseconds:0} ms, the rest when first drawn"));
        // Once the first frame is up, whatever the cache lacked is painted and kept in the background.
        bool keepArt = art.Supply.NeedsRebuild;

        var stop = options.StopRequested;
        host.QuitRequested = () => app.QuitRequested || (stop?.Invoke() ?? false);
        var recorder = Record(world, options);
        host.AfterStep = w =>
        {
            if (GameKeys.Describe(GameKeys.Apply(w)) is { } line) w.Log.Info(line);
            // The frame is recorded once the keys have acted, as a replay applies them too.
            recorder?.AfterStep();
        };
        // The focus pause comes from no input: the recorder keeps it so that the replay pauses there too.
        if (recorder is not null) host.PausedOnFocusLoss = _ => recorder.WindowPaused();
        var before = options.BeforeFrame;
        long? frames = options.Frames;
        host.BeforeFrame = (w, frame) =>
        {
            if (frame == 1 && keepArt)
            {
                art.Supply.StartRebuild(art.Requests, painted);
                painted = Array.Empty<SpritePixels>();
            }
            if (frames is { } n && frame >= n) return false;
            urls.ReportEnded();
            if (before is not null && !before(host, w, frame)) return false;
            recorder?.BeforeStep();
            return true;
        };
        if (!keepArt) painted = Array.Empty<SpritePixels>();
        try
        {
            host.Run(world);
        }
        finally
        {
            // A battle under way when the window closes is recorded as far as it went.
            recorder?.Close();
        }
        if (host.FirstFrameTimestamp != 0) world.Log.Info(StartupLine(host.FirstFrameTimestamp));
        world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Window closed after {host.FramesDrawn} frames and {world.Time.Now:0.00} s of game time, {host.Audio.PlayCount} sound cues; per frame {host.MeanUpdateMs:0.00} ms updating, {host.MeanDrawMs:0.00} ms drawing"));
    }

    /// <summary>
    /// The world with its first scene open and the art that scene shows, made while the window
    /// opens: what it shows, and the pixels of those sprites the cache lacks, painted now (the rest
    /// are read from the cache as they are put on the graphics card).
    /// </summary>
    private static (World World, ArtCatalog Art, List<SpriteRequest> First, SpritePixels[] Painted) Prepare(WindowRunOptions options, StartupWork work, WindowParts parts)
    {
        var (settings, input, audio, app, urls) = (parts.Settings, parts.Input, parts.Audio, parts.App, parts.Urls);
        var world = GameWorld.Create(new WorldOptions
        {
            Seed = options.Seed,
            Store = options.Store,
            InputSource = input,
            AudioBackend = audio,
            Platform = DesktopPlatform.Create(app, urls, new DesktopAndroidBridge(options.Clipboard ?? new WindowClipboard()), new SimulatedAdvertising(options.Ads, options.Seed), settings),
            LogSinks = options.LogSinks,
        }, options.Content);
        urls.Log = world.Log;
        if (DesktopAndroidBridge.Of(world) is { } android) android.Log = world.Log;
        OpenFirstScene(world, options.Store, options.Level, options.Scene);
        var art = work.Art.GetAwaiter().GetResult();
        float ppu = GpuAtlas.PixelsPerUnitFor(world.MainCamera is { Orthographic: true } flat ? flat.OrthographicSize : GamePlayScene.CameraSize);
        // A scene whose camera asks for another scale than the catalog's is painted afresh at its own.
        if (ppu != art.PixelsPerUnit) art = ArtCatalog.Open(art.Registry, Palisade.Game.Art.All, ppu, cacheFile: null, options.Warn);
        var first = work.FirstFrameRequests(world, art.Registry, ppu);
        var painted = art.Supply.GetAll(first.Where(r => !art.Supply.Holds(r)).ToList());
        return (world, art, first, painted);
    }

    /// <summary>
    /// Runs the scene for the given game time at 1/60 s per frame in a hidden window, then draws one
    /// frame at the picture's size (1280x720 unless asked otherwise) and saves it. Throws <see cref="HostUnavailableException"/> without a display and
    /// <see cref="IOException"/> when the picture cannot be written.
    /// </summary>
    public static ScreenshotResult TakeScreenshot(ScreenshotOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.Seconds >= 0) || double.IsInfinity(options.Seconds))
            throw new ArgumentOutOfRangeException(nameof(options), options.Seconds, "The run must last a finite number of seconds, 0 or more.");

        // The window first: without a display there is no point in running the battle.
        using var host = GameHost.Open(new HostSettings { Hidden = true, Sound = false, Warn = options.Warn, ShowStats = options.ShowStats });
        var store = options.Store ?? new MemoryProgressStore();
        var world = GameWorld.Create(new WorldOptions
        {
            Seed = options.Seed,
            Store = store,
            InputSource = new ScriptedInput(),
            Platform = options.Platform,
            LogSinks = options.LogSinks,
        }, options.Content);
        options.AttachPlayer?.Invoke(world);

        using (var start = store.BeginGroup())
        {
            if (options.Level is { } level) store.Write(ProgressKeys.CurrentLevel, level);
            // Going straight into a battle skips the home menu, which stocks the store for it.
            if (options.Scene == GameScenes.GamePlay) HomeMenuStock.Apply(store);
            start.Commit();
        }
        world.Scenes.LoadImmediately(options.Scene);
        // The art is painted for the picture's size, as a window of that size would have it.
        int artScale = GpuAtlas.ArtScaleFor(Letterbox.Fit(options.Width, options.Height).Scale);
        host.Attach(world, Palisade.Game.Art.All, cameraSize: GamePlayScene.CameraSize, artScale: artScale);

        // At least one frame, so that what the player sees first (first-frame callbacks) has happened.
        long frames = Math.Max(1, (long)Math.Ceiling(options.Seconds / FixedDelta - 1e-6));
        if (options.Run is { } run)
        {
            run(world);
            if (world.Time.FrameCount == 0) world.Step(FixedDelta);
            frames = world.Time.FrameCount;
        }
        else
        {
            for (long i = 0; i < frames; i++) world.Step(FixedDelta);
        }

        string path = Path.GetFullPath(options.OutputPath);
        bool saved;
        try
        {
            saved = host.SavePicture(world, path, options.Width, options.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The picture could not be written to '{path}': {e.Message}", e);
        }
        if (!saved) throw new IOException($"The picture could not be written to '{path}'.");
        return new ScreenshotResult(path, frames, world.Time.Now, world.Objects.Count);
    }

    /// <summary>The recorder of the window's battles, told of every frame by the host; null when none are recorded.</summary>
    private static BattleRecorder? Record(World world, WindowRunOptions options)
    {
        if (options.RecordBattles is not { } destination) return null;
        var recorder = new BattleRecorder(world, destination, ReplayIdentity.Of(options.Content ?? GameContent.Default));
        recorder.Written += battle => options.Notice?.Invoke($"Recorded the battle of level {battle.Level} ({battle.Frames} frames) in {battle.Path}");
        return recorder;
    }

    /// <summary>How long the first frame took from the start of the process, and the memory held at the most so far.</summary>
    private static string StartupLine(long firstFrame)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string since = ProcessFacts.SinceStart(firstFrame) is { } t ? string.Create(inv, $"{t.TotalMilliseconds:0} ms") : "an unknown time";
        string peak = ProcessFacts.PeakResidentBytes() is { } b ? string.Create(inv, $"; peak memory so far {b / (1024.0 * 1024.0):0} MiB") : "";
        return $"First frame drawn {since} after the process started{peak}";
    }

    private static void OpenFirstScene(World world, ProgressStore store, int? level, string? scene)
    {
        if (level is { } n)
        {
            // The level and the stock the home menu would have left for it, saved together.
            using (var start = store.BeginGroup())
            {
                store.Write(ProgressKeys.CurrentLevel, n);
                HomeMenuStock.Apply(store);
                start.Commit();
            }
            world.Scenes.LoadImmediately(GameScenes.GamePlay);
        }
        else
        {
            world.Scenes.LoadImmediately(scene ?? GameScenes.Home);
        }
    }
}
