using System.Diagnostics;
using System.Numerics;
using Palisade.Art;
using Palisade.Engine;
using Palisade.Platform;
using Palisade.Sound;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>The window could not be opened (no display, or the graphics driver refused).</summary>
public sealed class HostUnavailableException : Exception
{
    public HostUnavailableException(string message) : base(message)
    {
    }
}

/// <summary>How the host opens its window.</summary>
public sealed class HostSettings
{
    public string Title { get; init; } = "Palisade";

    /// <summary>A hidden window draws only into pictures (screenshots, tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the sound device (a hidden window never does).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>A font file to try before the system's.</summary>
    public string? FontFile { get; init; }

    /// <summary>
    /// The font rasterised elsewhere while the window opened (null inside: raylib's own font is
    /// taken); when not given, the font is loaded after the window opens.
    /// </summary>
    public Task<GameFont?>? PreparedFont { get; init; }

    /// <summary>The window's input, when the world that reads it was made before the window; a new one otherwise.</summary>
    public RaylibInput? Input { get; init; }

    public bool ShowStats { get; init; }

    /// <summary>Where the host's notices go (no sound device, no font, start-up time).</summary>
    public Action<string>? Notice { get; init; }

    /// <summary>Where the host's warnings go.</summary>
    public Action<string>? Warn { get; init; }

    /// <summary>
    /// The player's settings the window follows (placement, full screen, volume, pausing on focus
    /// loss) and keeps its placement in; a visible window without them keeps its own for the run.
    /// </summary>
    public ISettingsService? PlayerSettings { get; init; }
}

/// <summary>
/// The game in a native window through raylib: a resizable window titled "Palisade" showing the
/// 1280x720 canvas letterboxed and drawn at the window's own pixel size, F11 and Alt+Enter for full screen, F3 for the stats overlay and
/// physics lines, the game's keys handed to the game after each step, the close button quitting
/// cleanly, the player's settings applied (<see cref="SettingsApplier"/>) and a battle paused when
/// the window loses the focus (<see cref="FocusPause"/>). Each frame steps the world with the real
/// frame delta (the world clamps a long one), capped at the game's frame rate, then draws.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostSettings _settings;
    private RenderTexture2D _canvas;
    private bool _canvasLoaded;
    private AtlasScales? _scales;
    private Renderer? _renderer;
    private VideoOverlay? _video;
    private readonly SettingsApplier? _applier;
    private readonly FocusPause _focus = new();
    private readonly SaveWatch _saving = new();
    private int _appliedFps = -1;
    private bool _closeRequested;
    private bool _disposed;

    private GameHost(HostSettings settings, RaylibInput input, RaylibAudio audio, GameFont font, TimeSpan openTime)
    {
        _settings = settings;
        Input = input;
        Audio = audio;
        Font = font;
        OpenTime = openTime;
        ShowStats = settings.ShowStats;
        EnsureCanvas(Letterbox.PixelSizeAt(1f));
        if (settings.PlayerSettings is { } player && !settings.Hidden)
        {
            _applier = new SettingsApplier(player, audio);
            _applier.ApplyAtOpen();
        }
    }

    public RaylibInput Input { get; }

    public RaylibAudio Audio { get; }

    public GameFont Font { get; }

    /// <summary>Time taken by <see cref="Open"/>: window, sound device, font.</summary>
    public TimeSpan OpenTime { get; }

    /// <summary>Time taken by the last Attach: painting (or reading) and uploading the atlas.</summary>
    public TimeSpan AtlasTime { get; private set; }

    /// <summary>The atlas drawn from: the one painted for the art scale of the last frame's size.</summary>
    public GpuAtlas? Atlas => _scales?.Current;

    /// <summary>The atlases of the art scales, one in use at a time.</summary>
    public AtlasScales? Scales => _scales;

    public bool ShowStats { get; set; }

    /// <summary>A short line for the player (a share put on the clipboard), drawn low on the canvas while it lasts; it runs on real time.</summary>
    public ScreenNotice Notice { get; } = new();

    /// <summary>Cost of the last drawn frame.</summary>
    public FrameStats? LastStats => _renderer?.Stats;

    /// <summary>When <see cref="Run"/> finished presenting its first frame (a <see cref="Stopwatch"/> timestamp), or 0 before then.</summary>
    public long FirstFrameTimestamp { get; private set; }

    /// <summary>Frames drawn so far by <see cref="Run"/>.</summary>
    public long FramesDrawn { get; private set; }

    private long _updateTicks;
    private long _drawTicks;

    /// <summary>Mean time of the world's step per frame drawn by <see cref="Run"/>, in milliseconds.</summary>
    public double MeanUpdateMs => FramesDrawn == 0 ? 0 : _updateTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;

    /// <summary>Mean time spent drawing the canvas per frame (without the wait for the frame cap), in milliseconds.</summary>
    public double MeanDrawMs => FramesDrawn == 0 ? 0 : _drawTicks * 1000.0 / Stopwatch.Frequency / FramesDrawn;

    /// <summary>Called once a frame before the world steps; return false to close the window (tests drive the game with it).</summary>
    public Func<World, long, bool>? BeforeFrame { get; set; }

    /// <summary>
    /// Called after every step: the game's keys (<see cref="GameKeys"/>: pause, speed), read through the
    /// world's input, then whatever takes the frame as it stands (a recorder).
    /// </summary>
    public Action<World>? AfterStep { get; set; }

    /// <summary>
    /// Where each frame's length comes from when it is not the window's clock (a replay's recorded
    /// frames), asked once a frame: null leaves the world as it stands that frame, drawn but not
    /// stepped. The frame cap follows the lengths given, so they pass at their own pace.
    /// </summary>
    public Func<float?>? FrameLength { get; set; }

    /// <summary>
    /// Called when losing the focus has paused the battle, before the step it comes before: a pause no
    /// input carries, so a recorder is told of it here.
    /// </summary>
    public Action<World>? PausedOnFocusLoss { get; set; }

    /// <summary>Asked after every frame; true ends the loop (the game's quit).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <summary>How long closing waits for the painted art being kept: not at all, what is painted so far is kept for the next start.</summary>
    public static readonly TimeSpan RebuildGrace = TimeSpan.Zero;

    /// <summary>The frame-rate cap while the game has set none.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>Why no window can be opened here, or null when a display seems available.</summary>
    public static string? DisplayProblem() => DisplayProblem(Environment.GetEnvironmentVariable);

    /// <summary>Why no window can be opened with this environment, or null when a display seems available.</summary>
    public static string? DisplayProblem(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display is available (neither DISPLAY nor WAYLAND_DISPLAY is set), so the window cannot open. 'palisade simulate' and the store commands work without one; for a virtual display run under 'xvfb-run -a'.";
    }

    private static bool s_hostOpen;
    private static bool s_windowKept;

    /// <summary>
    /// Keep the native window open (hidden) when a host is disposed and hand it to the next host.
    /// For processes that open many hosts one after another (tests): opening and closing the OpenGL
    /// window again and again in one process can crash inside the driver.
    /// </summary>
    public static bool ReuseWindow { get; set; }

    /// <summary>
    /// On Linux, why the display named in the environment cannot be reached, or null when it can;
    /// the X connection that proved it is held open until the window has connected.
    /// </summary>
    private static string? ReachDisplay(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(x))
        {
            var xProblem = DisplayProbe.TryX11(x, out held);
            // A Wayland session may still serve us when its X server does not.
            if (xProblem is null || (!string.IsNullOrEmpty(wayland) && DisplayProbe.TryWayland(wayland, runtime) is null)) return null;
            return xProblem;
        }
        return string.IsNullOrEmpty(wayland) ? null : DisplayProbe.TryWayland(wayland, runtime);
    }

    /// <summary>
    /// Opens the game's window hidden and keeps it for the next host, which shows it (the window
    /// opened while the command line is read). False when no window could be opened.
    /// </summary>
    internal static bool OpenHiddenWindow()
    {
        if (s_hostOpen || s_windowKept) return s_windowKept;
        var problem = ReachDisplay(out var probe);
        using var heldUntilOpen = probe;
        if (problem is not null) return false;
        if (!InitWindow(ConfigFlags.HiddenWindow, "Palisade")) return false;
        s_windowKept = true;
        // While the command line is still being read: the host hooks the mouse button right after showing the window.
        WindowEventHook.Prepare();
        return true;
    }

    /// <summary>Closes a window kept by <see cref="OpenHiddenWindow"/> or <see cref="ReuseWindow"/> that no host took.</summary>
    internal static void CloseKeptWindow()
    {
        if (!s_windowKept || s_hostOpen) return;
        Raylib.CloseWindow();
        WindowEventHook.Forget();
        s_windowKept = false;
    }

    private static bool InitWindow(ConfigFlags extra, string title)
    {
        var icon = WindowIcon.Prepare();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | extra);
        // A display that refuses us makes the windowing library print its own lines; ours says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight, title);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady()) return false;
        WindowIcon.Apply(icon);
        return true;
    }

    /// <summary>Opens the window, the sound device and the font. Throws <see cref="HostUnavailableException"/> when there is no display.</summary>
    public static GameHost Open(HostSettings settings)
    {
        IDisposable? probe = null;
        var problem = DisplayProblem() ?? (s_windowKept ? null : ReachDisplay(out probe));
        using var heldUntilOpen = probe;
        if (problem is not null) throw new HostUnavailableException(problem);
        if (s_hostOpen) throw new InvalidOperationException("A game window is already open in this process.");
        var sw = Stopwatch.StartNew();
        if (s_windowKept)
        {
            // The window of an earlier host, hidden and waiting: show it (or not) as asked.
            if (settings.Hidden) Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            else Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetWindowTitle(settings.Title);
            Raylib.SetWindowSize((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        }
        else
        {
            if (!InitWindow(settings.Hidden ? ConfigFlags.HiddenWindow : 0, settings.Title))
            {
                throw new HostUnavailableException("The window could not be opened: the display refused the connection or the graphics driver offers no OpenGL 3.3.");
            }
        }
        s_hostOpen = true;
        s_windowKept = false;
        Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        var audio = settings.Sound && !settings.Hidden
            ? RaylibAudio.Open(settings.Notice ?? (_ => { }), settings.Warn)
            : RaylibAudio.Silent();
        var font = settings.PreparedFont is { } prepared
            ? prepared.GetAwaiter().GetResult() ?? GameFont.Fallback(settings.Warn)
            : GameFont.Load(settings.FontFile, settings.Warn);
        var input = settings.Input ?? new RaylibInput();
        // A click or key tap shorter than a frame is lost to raylib's once-a-frame states; the window's own events keep it.
        var hookProblem = WindowEventHook.Install(input);
        if (hookProblem is not null) settings.Notice?.Invoke($"Clicks and key taps shorter than a frame may be missed: {hookProblem}");
        return new GameHost(settings, input, audio, font, sw.Elapsed);
    }

    /// <summary>
    /// Makes the atlas for a world: every sprite its loaded scene shows is painted now (on all
    /// cores) at the main camera's scale and the art scale given, anything else when first drawn.
    /// Call after the first scene is loaded.
    /// </summary>
    /// <param name="catalog">The game's sprite catalog, which the painted art is keyed by.</param>
    /// <param name="cameraSize">The camera scale to paint world sprites for when the loaded scene has no flat camera of its own (none, or a perspective one).</param>
    /// <param name="artScale">Window pixels per canvas pixel to paint for (a picture larger than the canvas).</param>
    public void Attach(World world, IEnumerable<Sprite> catalog, ArtRegistry? art = null, float cameraSize = 5f, int artScale = 1)
    {
        var sw = Stopwatch.StartNew();
        art ??= ArtRegistry.CreateDefault();
        float ppu = GpuAtlas.PixelsPerUnitFor(world.MainCamera is { Orthographic: true } flat ? flat.OrthographicSize : cameraSize);
        var sprites = catalog as IReadOnlyList<Sprite> ?? catalog.ToList();
        var supply = ArtCatalog.Open(art, sprites, ppu, cacheFile: null, _settings.Warn, artScale).Supply;
        var requests = GpuAtlas.Requests(SceneSprites(world), art, ppu, artScale);
        Attach(supply, ppu, supply.GetAll(requests), sprites, artScale);
        AtlasTime = sw.Elapsed;
    }

    /// <summary>
    /// Puts the atlas on the graphics card from pixels made beforehand (while the window opened);
    /// the host owns <paramref name="supply"/> from now on and fetches later sprites from it. The
    /// art of other scales, when the window is drawn larger, is painted from the same painters; with
    /// <paramref name="catalog"/> it is kept in cache files beside the supply's.
    /// </summary>
    public void Attach(ArtSupply supply, float pixelsPerUnit, IReadOnlyList<SpritePixels> first, IReadOnlyList<Sprite>? catalog = null, int artScale = 1)
    {
        var sw = Stopwatch.StartNew();
        _scales?.ReleaseGraphics();
        _scales?.Dispose();
        // The font of another scale is rasterised for it; the window's own serves scale 1 and lays out text at every scale.
        var font = artScale == 1 ? Font : Font.AtScale(artScale) ?? GameFont.Fallback(null);
        var atlas = new GpuAtlas(font, supply, pixelsPerUnit, _settings.Warn, artScale);
        foreach (var p in first) atlas.Add(p);
        _scales = new AtlasScales(Font, atlas, catalog, _settings.Warn);
        _renderer?.Dispose();
        _renderer = new Renderer(atlas, Font);
        AtlasTime = sw.Elapsed;
        var placeholders = first.Where(p => !supply.Art.HasPainter(p.Name)).Select(p => p.Name).ToList();
        if (placeholders.Count > 0)
            _settings.Warn?.Invoke($"{placeholders.Count} sprite(s) have no painter and show a placeholder: {string.Join(", ", placeholders.Take(8))}{(placeholders.Count > 8 ? ", ..." : "")}");
    }

    /// <summary>The sprites a world's loaded scene shows (its renderers and image widgets, hidden ones too), as paint requests.</summary>
    public static List<SpriteRequest> SceneRequests(World world, ArtRegistry art, float pixelsPerUnit) =>
        GpuAtlas.Requests(SceneSprites(world), art, pixelsPerUnit);

    /// <summary>The sprites a world's loaded scene shows (its renderers and image widgets, hidden ones too).</summary>
    public static List<Sprite> SceneSprites(World world)
    {
        var sprites = new List<Sprite>();
        foreach (var r in world.Rendering.Renderers) if (r.Sprite is not null) sprites.Add(r.Sprite);
        foreach (var w in world.Ui.Widgets) if (w is Palisade.Engine.Image { Sprite: not null } img) sprites.Add(img.Sprite);
        return sprites;
    }

    /// <summary>The frame's target: the canvas's size in the window's pixels, made anew only when that size changes.</summary>
    private void EnsureCanvas((int Width, int Height) size)
    {
        if (_canvasLoaded && _canvas.Texture.Width == size.Width && _canvas.Texture.Height == size.Height) return;
        if (_canvasLoaded) Raylib.UnloadRenderTexture(_canvas);
        _canvas = Raylib.LoadRenderTexture(size.Width, size.Height);
        // Shown pixel for pixel; the filter only matters for a window picture of another size.
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _canvasLoaded = true;
    }

    /// <summary>
    /// Window pixels per window point: 1, but above it on a high-density screen, where the window is
    /// measured in points and drawn in more pixels.
    /// </summary>
    public static float PixelDensity()
    {
        int points = Raylib.GetScreenWidth(), pixels = Raylib.GetRenderWidth();
        return points > 0 && pixels > 0 ? pixels / (float)points : 1f;
    }

    /// <summary>Runs the window until it is closed, the game quits, or <see cref="BeforeFrame"/> says stop.</summary>
    public void Run(World world)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        var renderer = _renderer!;
        world.Screen.Resize((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        long frame = 0;
        while (!_closeRequested && !Raylib.WindowShouldClose())
        {
            HandleHostKeys();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float density = PixelDensity();
            Input.Letterbox = box;
            if (BeforeFrame is not null && !BeforeFrame(world, frame)) break;

            float? given = null;
            bool step = true;
            if (FrameLength is { } next)
            {
                given = next();
                step = given is not null;
            }
            ApplyFrameCap(world, given);
            FollowFocus(world);
            long t0 = Stopwatch.GetTimestamp();
            // The raw frame time: the world holds a long frame to its one limit (GameTime.MaxDeltaTime).
            float frameSeconds = Raylib.GetFrameTime();
            if (step)
            {
                world.Step(given ?? frameSeconds);
                // The keys are read through the world's input, so a scripted source can press them too.
                AfterStep?.Invoke(world);
            }
            Notice.Advance(frameSeconds);
            // A save that failed is told of once and tried again every few seconds.
            _saving.Update(world, frameSeconds, Notice);
            UpdateVideo(world);
            float updateMs = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (QuitRequested?.Invoke() == true) _closeRequested = true;

            var last = Input.Last;
            renderer.SetPointer(last.PointerPosition, last.PrimaryDown);
            renderer.ShowPhysics = ShowStats;
            long t1 = Stopwatch.GetTimestamp();
            renderer.Atlas = _scales!.Follow(GpuAtlas.ArtScaleFor(box.Scale * density), world);
            DrawToCanvas(world, renderer, box.PixelSize(density), updateMs);
            _drawTicks += Stopwatch.GetTimestamp() - t1;
            _updateTicks += t1 - t0;
            Present(box, density);
            if (FramesDrawn == 0) FirstFrameTimestamp = Stopwatch.GetTimestamp();
            frame++;
            FramesDrawn++;
        }
        _applier?.RecordPlacement();
    }

    /// <summary>
    /// The window's focus, once a frame before the world steps: lost, it pauses a running battle and
    /// holds the sound, as the player's setting asks (and says so to <see cref="PausedOnFocusLoss"/>);
    /// back, it gives the sound back only.
    /// </summary>
    private void FollowFocus(World world)
    {
        if (_applier is null) return;
        _applier.Track();
        var outcome = _focus.Update(world, Raylib.IsWindowFocused(), _applier.Current.PauseOnFocusLoss);
        Audio.Held = _focus.SoundHeld;
        if (FocusPause.Describe(outcome) is { } line) world.Log.Info(line);
        if (outcome == FocusPause.Outcome.Paused) PausedOnFocusLoss?.Invoke(world);
    }

    /// <summary>Asks the loop to end after the current frame (the game's quit).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Draws one frame of the world and saves it as a PNG file of <paramref name="width"/> x
    /// <paramref name="height"/> pixels (creating its folder), drawn at that size as a window of that
    /// size would show it (the canvas letterboxed, with black bars on a picture of another shape);
    /// false when the picture could not be read back from the graphics card. A file that cannot be
    /// written throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public unsafe bool SavePicture(World world, string path, int width = (int)Letterbox.CanvasWidth, int height = (int)Letterbox.CanvasHeight)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        world.Screen.Resize((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        _renderer!.ShowPhysics = ShowStats;
        var box = Letterbox.Fit(width, height);
        var size = box.PixelSize();
        _renderer.Atlas = _scales!.SwitchNow(GpuAtlas.ArtScaleFor(box.Scale), world);
        // Another shape than the canvas's: the picture has the window's bars around it.
        bool barred = size != (width, height);
        var bars = barred ? Raylib.LoadRenderTexture(width, height) : default;
        try
        {
            // raylib draws nothing until a frame has begun.
            Raylib.BeginDrawing();
            DrawToCanvas(world, _renderer!, size, 0);
            if (barred)
            {
                Raylib.BeginTextureMode(bars);
                DrawLetterboxed(box, 1f);
                Raylib.EndTextureMode();
            }
            Raylib.EndDrawing();
            var img = Raylib.LoadImageFromTexture(barred ? bars.Texture : _canvas.Texture);
            Raylib.ImageFlipVertical(&img);
            return SaveAndUnload(img, path);
        }
        finally
        {
            if (barred) Raylib.UnloadRenderTexture(bars);
        }
    }

    /// <summary>Writes the image as a PNG (creating its folder) and frees it; false when it holds no pixels.</summary>
    private static unsafe bool SaveAndUnload(Raylib_cs.Image img, string path)
    {
        try
        {
            if (img.Data == null || img.Width < 1 || img.Height < 1) return false;
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngWriter.Save(full, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The overlay of the world's simulated advertising, made when first needed; null when its
    /// platform shows no videos of ours.
    /// </summary>
    private VideoOverlay? VideoOf(World world)
    {
        if (world.Platform.Ads is not SimulatedAdvertising ads) return null;
        if (_video?.Ads != ads) _video = new VideoOverlay(ads);
        return _video;
    }

    /// <summary>
    /// The video's close control takes the raw pointer: the world holds the game's input released
    /// while a video covers it. Closing runs the game's handlers of the video's end, so what they
    /// throw is reported as the engine reports a callback's error.
    /// </summary>
    private void UpdateVideo(World world)
    {
        if (VideoOf(world) is not { } video) return;
        var pointer = Input.Last;
        try
        {
            if (video.Update(pointer.PointerPosition, pointer.PrimaryDown)) world.Log.Info("Advertising: the player closed the video");
        }
        catch (Exception e)
        {
            world.Log.Error($"{e.GetType().Name} in closing the video: {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }

    /// <summary>Draws the frame into the canvas's target at <paramref name="size"/> pixels (made anew when the size changed).</summary>
    private void DrawToCanvas(World world, Renderer renderer, (int Width, int Height) size, float updateMs)
    {
        EnsureCanvas(size);
        renderer.PrepareFrame(world, size.Width, size.Height);
        Raylib.BeginTextureMode(_canvas);
        renderer.BeginCanvas();
        renderer.DrawFrame(world);
        if (VideoOf(world) is { } video) renderer.DrawVideo(video);
        renderer.DrawNotice(Notice);
        if (ShowStats)
        {
            var s = renderer.Stats;
            renderer.DrawOverlay(Raylib.GetFPS(), Raylib.GetFrameTime() * 1000f, updateMs, s.DrawCalls, s.TextureSwitches, world.Objects.Count);
        }
        renderer.EndCanvas();
        Raylib.EndTextureMode();
    }

    private void Present(Letterbox box, float density)
    {
        Raylib.BeginDrawing();
        DrawLetterboxed(box, density);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The canvas's target laid into the window (measured in points, <paramref name="density"/> pixels
    /// each) pixel for pixel, its corner on a whole pixel, the bars black.
    /// </summary>
    private void DrawLetterboxed(Letterbox box, float density)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        float w = _canvas.Texture.Width, h = _canvas.Texture.Height;
        // Render textures are stored upside down; a negative source height flips them back.
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(MathF.Round(box.X * density) / density, MathF.Round(box.Y * density) / density, w / density, h / density);
        Raylib.DrawTexturePro(_canvas.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Draws one frame of the world into the window as the loop does (canvas letterboxed) and saves
    /// the whole window as a PNG file, as <see cref="SavePicture"/> does.
    /// </summary>
    public unsafe bool SaveWindowPicture(World world, string path)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float density = PixelDensity();
        _renderer!.Atlas = _scales!.SwitchNow(GpuAtlas.ArtScaleFor(box.Scale * density), world);
        Raylib.BeginDrawing();
        DrawToCanvas(world, _renderer!, box.PixelSize(density), 0);
        DrawLetterboxed(box, density);
        // Draw what is batched and read before the buffers swap: afterwards the back buffer's contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return SaveAndUnload(img, path);
    }

    private void ApplyFrameCap(World world, float? frameLength)
    {
        int cap = frameLength > 0 ? (int)Math.Clamp(MathF.Round(1f / frameLength.Value), 1f, 1000f)
            : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameCap;
        if (cap == _appliedFps) return;
        Raylib.SetTargetFPS(cap);
        _appliedFps = cap;
    }

    private void HandleHostKeys()
    {
        Input.BeginFrame();
        bool alt = Input.IsHeld(KeyboardKey.LeftAlt) || Input.IsHeld(KeyboardKey.RightAlt);
        if (Input.WentDown(KeyboardKey.F11) || (alt && (Input.WentDown(KeyboardKey.Enter) || Input.WentDown(KeyboardKey.KpEnter))))
        {
            if (_applier is not null) _applier.ToggleFullScreen();
            else Raylib.ToggleBorderlessWindowed();
        }
        if (Input.WentDown(KeyboardKey.F3)) ShowStats = !ShowStats;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _applier?.Dispose();
        _renderer?.Dispose();
        _scales?.ReleaseGraphics();
        if (_canvasLoaded) Raylib.UnloadRenderTexture(_canvas);
        _canvasLoaded = false;
        Audio.Dispose();
        s_hostOpen = false;
        if (ReuseWindow)
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            WindowEventHook.Detach();
            s_windowKept = true;
        }
        else
        {
            Raylib.CloseWindow();
            WindowEventHook.Forget();
        }
        // The window is gone; the painted art still being kept for the next start is given a moment to finish.
        _scales?.Dispose(RebuildGrace);
    }
}
