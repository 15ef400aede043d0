using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Palisade.Art;
using Palisade.Game;

namespace Palisade.Host;

/// <summary>
/// What a window run can do before it has read its command line and while its window opens, each
/// on a thread of its own: rasterise the font, open the cache of painted art and check it, and warm
/// the store's database library. Warnings wait until the run has its log.
/// </summary>
public sealed class StartupWork
{
    private readonly ConcurrentQueue<string> _held = new();
    private volatile Action<string>? _warn;

    private StartupWork(string? artCacheFile, string firstScene, int? level)
    {
        ArtCacheFile = artCacheFile;
        Font = Task.Run(() => GameFont.Rasterise(null, Warn));
        Art = Task.Run(() => ArtCatalog.Open(artCacheFile, Warn));
        Store = Task.Run(WarmStore);
        FirstScene = firstScene;
        Code = Task.Run(() => WarmCode(firstScene, level));
    }

    /// <summary>The work begun by the program's entry for this process, if any.</summary>
    public static StartupWork? ForProcess { get; private set; }

    /// <summary>Where the painted art is kept; null keeps none.</summary>
    public string? ArtCacheFile { get; }

    /// <summary>The font, or null when no TrueType font loads (raylib's own is then taken once the window is open).</summary>
    public Task<GameFont?> Font { get; }

    public Task<ArtCatalog> Art { get; }

    public Task Store { get; }

    /// <summary>
    /// A throwaway run of the first scene and the drawing code compiled ahead, so the real first frame
    /// finds them ready; it ends with the sprites that scene shows once it has taken its first step.
    /// </summary>
    public Task<FirstStep> Code { get; }

    /// <summary>What the first scene showed after its first step, and the names it showed before that step but not after.</summary>
    public sealed record FirstStep(IReadOnlyList<Palisade.Engine.Sprite> Shown, IReadOnlySet<string> Replaced);

    /// <summary>The scene the throwaway run opened.</summary>
    public string FirstScene { get; }

    /// <summary>The cache file of painted art in the game's cache folder, or null when no folder is known.</summary>
    public static string? DefaultArtCacheFile(Func<string, string?> getVariable) =>
        Palisade.Platform.UserCacheFolder.ForEnvironment(getVariable) is { } folder ? Path.Join(folder, ArtCatalog.CacheFileName) : null;

    /// <param name="firstScene">The scene the run is expected to open first, whose code is compiled ahead.</param>
    /// <param name="level">The battle's level when the first scene is a battle.</param>
    public static StartupWork Begin(string? artCacheFile, string firstScene = GameScenes.Home, int? level = null) => new(artCacheFile, firstScene, level);

    /// <summary>
    /// Begins the work for this process when the arguments look like the game window's (no command,
    /// or "play", and no help or version asked for); the command line is still read as usual.
    /// </summary>
    /// <returns>Whether the work was begun.</returns>
    public static bool BeginForProcess(IReadOnlyList<string> args)
    {
        if (!LooksLikeWindowRun(args)) return false;
        int at = args.ToList().IndexOf("--level");
        ForProcess = at < 0
            ? Begin(DefaultArtCacheFile(Environment.GetEnvironmentVariable))
            : Begin(DefaultArtCacheFile(Environment.GetEnvironmentVariable), GameScenes.GamePlay, LevelAfter(args, at));
        return true;
    }

    /// <summary>The number after "--level", if it is one; the command line reports a bad one itself.</summary>
    private static int? LevelAfter(IReadOnlyList<string> args, int at) =>
        at + 1 < args.Count && int.TryParse(args[at + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>
    /// What the first frame shows of <paramref name="world"/>'s loaded scene, as paint requests: what
    /// it shows now and, when the throwaway run opened the same scene, what that showed after its
    /// first step (a battle's background, say, is chosen for its level on that step). Waits for the
    /// throwaway run.
    /// </summary>
    public List<SpriteRequest> FirstFrameRequests(Palisade.Engine.World world, ArtRegistry art, float pixelsPerUnit)
    {
        var sprites = GameHost.SceneSprites(world);
        if (world.Scenes.Current?.Name == FirstScene && ThrowawayStep() is { } step)
        {
            // What the throwaway run's first step took away (the authored default background) is not shown either.
            sprites.RemoveAll(s => step.Replaced.Contains(s.Name));
            sprites.AddRange(step.Shown);
        }
        // The tallest first: the shelves of the atlas's first page then hold the whole first scene.
        return GpuAtlas.Requests(sprites, art, pixelsPerUnit).OrderByDescending(r => r.Height).ThenByDescending(r => r.Width).ToList();
    }

    internal static bool LooksLikeWindowRun(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] != "play" && !args[0].StartsWith('-')) return false;
        foreach (var a in args)
            if (a is "-h" or "-?" or "--help" or "/?" or "/h" or "--version") return false;
        return true;
    }

    /// <summary>From now on warnings go to <paramref name="warn"/>; those held so far go first.</summary>
    public void SendWarningsTo(Action<string>? warn)
    {
        _warn = warn;
        while (_held.TryDequeue(out var line)) warn?.Invoke(line);
    }

    private void Warn(string line)
    {
        if (_warn is { } w) w(line);
        else _held.Enqueue(line);
    }

    /// <summary>The throwaway run's first step, or null when it did not end soundly.</summary>
    private FirstStep? ThrowawayStep()
    {
        try
        {
            return Code.Wait(TimeSpan.FromSeconds(10)) ? Code.Result : null;
        }
        catch (AggregateException)
        {
            // Without the head start the scene's own sprites are painted first, the rest when drawn.
            return null;
        }
    }

    /// <summary>
    /// Compiles what the first frame runs before it is needed: the scene is authored and stepped
    /// once in a world of its own (headless, its store in memory: nothing of it is kept), and the
    /// drawing code is compiled without being run.
    /// </summary>
    private static FirstStep WarmCode(string scene, int? level)
    {
        var shown = new FirstStep(Array.Empty<Palisade.Engine.Sprite>(), new HashSet<string>());
        try
        {
            var world = Palisade.Session.GameWorld.Create(new Palisade.Engine.WorldOptions(), null);
            if (scene == GameScenes.GamePlay)
            {
                if (level is { } n) world.Store.Write(ProgressKeys.CurrentLevel, n);
                HomeMenuStock.Apply(world.Store);
            }
            world.Scenes.LoadImmediately(scene);
            var before = GameHost.SceneSprites(world);
            world.Step(GameLauncher.FixedDelta);
            var after = GameHost.SceneSprites(world);
            var names = after.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            shown = new FirstStep(after, before.Select(s => s.Name).Where(n => !names.Contains(n)).ToHashSet(StringComparer.Ordinal));
        }
        catch (Exception)
        {
            // Only a head start: the real run reports its own failures.
        }
        // A build compiled ahead of time has nothing left to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return shown;
        CompileAhead(typeof(Renderer));
        CompileAhead(typeof(TextLayout));
        CompileAhead(typeof(Palisade.Engine.TextMarkup));
        CompileAhead(typeof(GpuAtlas));
        CompileAhead(typeof(FrameStats));
        CompileAhead(typeof(SpritePixels));
        CompileAhead(typeof(GameHost));
        CompileAhead(typeof(RaylibInput));
        CompileAhead(typeof(Letterbox));
        return shown;
    }

    private static void CompileAhead([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // A method the runtime will not compile ahead is compiled when first called.
            }
        }
    }

    /// <summary>
    /// Loads the database library and compiles the store's code, creating and then reopening a
    /// throwaway store in the temporary folder, so that opening the player's store later is quick.
    /// </summary>
    private static void WarmStore()
    {
        string? folder = null;
        try
        {
            _ = GameContent.Default;
            folder = Directory.CreateTempSubdirectory("palisade-warm-").FullName;
            string path = Path.Join(folder, "warm.db");
            Palisade.Engine.SqliteProgressStore.Open(path).Dispose();
            Palisade.Engine.SqliteProgressStore.Open(path).Dispose();
        }
        catch (Exception)
        {
            // Only a head start: the store and the content report their own failures when they are opened.
        }
        finally
        {
            try
            {
                if (folder is not null) Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}

/// <summary>
/// Everything the game can draw, as paint requests at the battle camera's scale and an art scale,
/// with the key of what paints it and the supply of pixels (the cache file, else the painters).
/// </summary>
public sealed class ArtCatalog
{
    public const string CacheFileName = "art.cache";

    private ArtCatalog(ArtRegistry art, float pixelsPerUnit, int artScale, List<SpriteRequest> requests, ArtSupply supply)
    {
        Registry = art;
        PixelsPerUnit = pixelsPerUnit;
        ArtScale = artScale;
        Requests = requests;
        Supply = supply;
    }

    public ArtRegistry Registry { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Window pixels per canvas pixel the art is painted for.</summary>
    public int ArtScale { get; }

    public IReadOnlyList<SpriteRequest> Requests { get; }

    public ArtSupply Supply { get; }

    /// <summary>The game's catalog at the battle camera's scale, its pixels from <paramref name="cacheFile"/> where sound.</summary>
    public static ArtCatalog Open(string? cacheFile, Action<string>? warn) =>
        Open(ArtRegistry.CreateDefault(), Palisade.Game.Art.All, GpuAtlas.PixelsPerUnitFor(GamePlayScene.CameraSize), cacheFile, warn);

    /// <param name="cacheFile">The cache of the art at scale 1; each other scale is kept beside it (<see cref="CacheFileFor"/>).</param>
    public static ArtCatalog Open(ArtRegistry art, IEnumerable<Palisade.Engine.Sprite> catalog, float pixelsPerUnit, string? cacheFile, Action<string>? warn, int artScale = 1)
    {
        var requests = GpuAtlas.Requests(catalog, art, pixelsPerUnit, artScale);
        var key = ArtCacheKey.For(requests, pixelsPerUnit, PaintingCode.Id, artScale);
        string? file = cacheFile is null ? null : CacheFileFor(cacheFile, artScale);
        return new ArtCatalog(art, pixelsPerUnit, artScale, requests, new ArtSupply(art, file, key, warn, requests));
    }

    /// <summary>Where the art of a scale is kept: "art.cache" for scale 1, "art@2x.cache" beside it for scale 2, and so on.</summary>
    public static string CacheFileFor(string scaleOneFile, int artScale)
    {
        if (artScale == 1) return scaleOneFile;
        string dir = Path.GetDirectoryName(scaleOneFile) ?? "";
        string name = Path.GetFileNameWithoutExtension(scaleOneFile) + "@" + artScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + Path.GetExtension(scaleOneFile);
        return Path.Join(dir, name);
    }
}
