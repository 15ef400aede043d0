using System.Diagnostics;
using Palisade.Art;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Platform;
using Palisade.Session;
using Palisade.Sound;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// The game in a native window through raylib: a resizable window titled "Palisade" showing the
/// 1280x720 canvas letterboxed and drawn at the window's own pixel size, F11 and Alt+Enter for full screen, F3 for the stats overlay and
/// physics lines, the game's keys handed to the game after each step, the close button quitting
/// cleanly, the player's settings applied (<see cref="SettingsApplier"/>) and a battle paused when
/// the window loses the focus (<see cref="FocusPause"/>). Each frame steps the world with the real
/// frame delta (the world clamps a long one), capped at the game's frame rate, then draws.
/// Opening and attaching the art are here; the display and the kept window, the run loop,
/// presenting, the video overlay and pictures have a file each (GameHost.*.cs).
/// </summary>
public sealed partial class GameHost : IDisposable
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

    /// <summary>How long closing waits for the painted art being kept: not at all, what is painted so far is kept for the next start.</summary>
    public static readonly TimeSpan RebuildGrace = TimeSpan.Zero;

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
        Attach(supply, ppu, requests, supply.GetAll(requests), sprites, artScale);
        AtlasTime = sw.Elapsed;
    }

    /// <summary>
    /// Puts the atlas on the graphics card with the sprites of <paramref name="first"/>, in that
    /// order: those in <paramref name="painted"/> (made beforehand, while the window opened) as they
    /// are, the others read from the supply's cache straight onto the card. The host owns
    /// <paramref name="supply"/> from now on and fetches later sprites from it. The art of other
    /// scales, when the window is drawn larger, is painted from the same painters; with
    /// <paramref name="catalog"/> it is kept in cache files beside the supply's.
    /// </summary>
    public void Attach(ArtSupply supply, float pixelsPerUnit, IReadOnlyList<SpriteRequest> first, IReadOnlyList<SpritePixels> painted, IReadOnlyList<Sprite>? catalog = null, int artScale = 1)
    {
        var sw = Stopwatch.StartNew();
        _scales?.ReleaseGraphics();
        _scales?.Dispose();
        // The font of another scale is rasterised for it; the window's own serves scale 1 and lays out text at every scale.
        var font = artScale == 1 ? Font : Font.AtScale(artScale) ?? GameFont.Fallback(null);
        var atlas = new GpuAtlas(font, supply, pixelsPerUnit, _settings.Warn, artScale);
        var ready = new Dictionary<string, SpritePixels>(StringComparer.Ordinal);
        foreach (var p in painted) ready.TryAdd(p.Name, p);
        foreach (var r in first)
        {
            if (ready.TryGetValue(r.Name, out var p)) atlas.Add(p);
            else atlas.Add(r);
        }
        atlas.ReleaseStaging();
        _scales = new AtlasScales(Font, atlas, catalog, _settings.Warn);
        _renderer?.Dispose();
        _renderer = new Renderer(atlas, Font);
        AtlasTime = sw.Elapsed;
        var placeholders = first.Where(r => !supply.Art.HasPainter(r.Name)).Select(r => r.Name).ToList();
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
