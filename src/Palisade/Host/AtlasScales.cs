using System.Diagnostics;
using Palisade.Art;
using Palisade.Engine;

namespace Palisade.Host;

/// <summary>
/// The atlas for the art scale the window is drawn at (<see cref="GpuAtlas.ArtScaleFor"/>). The first
/// is made at start-up; when the window's size asks for another scale, that scale's sprites (every
/// one drawn so far and the loaded scene's) and its font are painted on a few below-normal threads,
/// put on the graphics card a few milliseconds a frame, and swapped in once all are there. Until
/// then the atlas in use goes on being drawn, so a change of size never stalls a frame. Only the
/// atlas in use stays on the graphics card. Each scale's painted art is kept in a cache file of its
/// own beside the first scale's; the files of scale 1 (the start-up's) and of the scale in use are
/// kept, any other is removed, so the cache does not grow with every size the window has had.
/// </summary>
public sealed class AtlasScales : IDisposable
{
    /// <summary>Time a frame may spend putting the next scale's sprites on the graphics card.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(3);

    private readonly GameFont _font;
    private readonly ArtRegistry _art;
    private readonly IReadOnlyList<Sprite>? _catalog;
    private readonly float _pixelsPerUnit;
    private readonly Action<string>? _warn;
    private readonly Dictionary<int, ArtSupply> _supplies = new();
    private readonly Dictionary<int, IReadOnlyList<SpriteRequest>> _catalogRequests = new();
    private readonly int _firstScale;
    private readonly string? _cacheFile;
    private Pending? _pending;
    private readonly HashSet<int> _failed = new();

    /// <summary>Paintings stopped before their end, by scale: their supplies stay open until they have.</summary>
    private readonly Dictionary<int, Task> _stopped = new();

    private sealed class Pending
    {
        public required int Scale;
        public required Task<Painted> Work;
        public required CancellationTokenSource Stop;
        public GpuAtlas? Atlas;
        public int Uploaded;
    }

    private sealed record Painted(ArtSupply Supply, GameFont? Font, SpritePixels[] Pixels);

    /// <param name="font">The font loaded with the window (scale 1); its metrics lay out every scale's text.</param>
    /// <param name="first">The atlas made at start-up; its supply is the one of its scale (and its cache file, scale 1's).</param>
    /// <param name="catalog">Everything the game can draw, which each scale's cache holds; null keeps no cache for other scales.</param>
    public AtlasScales(GameFont font, GpuAtlas first, IReadOnlyList<Sprite>? catalog, Action<string>? warn)
    {
        _font = font;
        Current = first;
        _firstScale = first.ArtScale;
        _art = first.Supply.Art;
        _catalog = catalog;
        _pixelsPerUnit = first.PixelsPerUnit;
        _warn = warn;
        _supplies[first.ArtScale] = first.Supply;
        // Other scales' files sit beside scale 1's; a first atlas of another scale keeps none.
        _cacheFile = first.ArtScale == 1 && catalog is not null ? first.Supply.CachePath : null;
    }

    /// <summary>The atlas drawn from.</summary>
    public GpuAtlas Current { get; private set; }

    /// <summary>The scale being painted in the background, or 0 when none is.</summary>
    public int Preparing => _pending?.Scale ?? 0;

    /// <summary>
    /// Once a frame: the atlas to draw with for a frame at <paramref name="scale"/>. Starts painting
    /// that scale when the atlas in use has another, carries the upload on, and swaps once it is
    /// complete; nothing is allocated while the scale stays the same.
    /// </summary>
    public GpuAtlas Follow(int scale, World world)
    {
        if (_pending is { } p && p.Scale != scale)
        {
            Drop(p);
            p = null;
        }
        if (scale == Current.ArtScale || _failed.Contains(scale)) return Current;
        _pending ??= Start(scale, world);
        Advance(_pending, UploadBudget);
        return Current;
    }

    /// <summary>Makes the atlas of <paramref name="scale"/> now, painting on all cores (a picture of that size).</summary>
    public GpuAtlas SwitchNow(int scale, World world)
    {
        if (_pending is { } p && p.Scale != scale) Drop(p);
        if (scale == Current.ArtScale) return Current;
        if (_pending is null)
        {
            var supply = SupplyAt(scale);
            var pixels = supply.GetAll(GpuAtlas.Requests(SpritesToPaint(world), _art, _pixelsPerUnit, scale));
            _pending = new Pending
            {
                Scale = scale,
                Work = Task.FromResult(new Painted(supply, _font.AtScale(scale), pixels)),
                Stop = new CancellationTokenSource(),
            };
        }
        _pending.Work.Wait();
        Advance(_pending, Timeout.InfiniteTimeSpan);
        return Current;
    }

    private Pending Start(int scale, World world)
    {
        var sprites = SpritesToPaint(world);
        var stop = new CancellationTokenSource();
        var token = stop.Token;
        var work = Task.Factory.StartNew(() =>
        {
            var supply = SupplyAt(scale);
            var requests = GpuAtlas.Requests(sprites, _art, _pixelsPerUnit, scale);
            var pixels = supply.GetAllInBackground(requests, token).GetAwaiter().GetResult();
            return new Painted(supply, _font.AtScale(scale), pixels);
        }, token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return new Pending { Scale = scale, Work = work, Stop = stop };
    }

    /// <summary>Every sprite drawn so far and every one the loaded scene shows, each name once.</summary>
    private List<Sprite> SpritesToPaint(World world)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<Sprite>();
        foreach (var s in Current.SpritesDrawn) if (seen.Add(s.Name)) list.Add(s);
        foreach (var r in world.Rendering.Renderers) if (r.Sprite is { } s && seen.Add(s.Name)) list.Add(s);
        foreach (var w in world.Ui.Widgets) if (w is Palisade.Engine.Image { Sprite: { } s } && seen.Add(s.Name)) list.Add(s);
        return list;
    }

    /// <summary>Uploads what the budget allows once the painting is done, and swaps when all is there.</summary>
    private void Advance(Pending p, TimeSpan budget)
    {
        if (!p.Work.IsCompleted) return;
        if (!p.Work.IsCompletedSuccessfully)
        {
            if (p.Work.Exception is { } e) _warn?.Invoke($"The art for a window drawn at {p.Scale}x could not be painted ({e.InnerException?.Message ?? e.Message}); it is drawn from the {Current.ArtScale}x art.");
            _failed.Add(p.Scale);
            Drop(p);
            return;
        }
        var painted = p.Work.Result;
        if (p.Atlas is null)
        {
            // raylib's own font is the window's, taken as it is at every scale.
            var font = painted.Font ?? GameFont.Fallback(null);
            p.Atlas = new GpuAtlas(font, painted.Supply, _pixelsPerUnit, _warn, p.Scale);
            // Until the swap, the shapes go on sampling the atlas in use.
            Current.UseForShapes();
        }
        long start = Stopwatch.GetTimestamp();
        var pixels = painted.Pixels;
        while (p.Uploaded < pixels.Length && (budget == Timeout.InfiniteTimeSpan || Stopwatch.GetElapsedTime(start) < budget))
            p.Atlas.Add(pixels[p.Uploaded++]);
        if (p.Uploaded < pixels.Length) return;

        var old = Current;
        Current = p.Atlas;
        Current.UseForShapes();
        _pending = null;
        p.Stop.Dispose();
        old.Dispose();
        KeepOnly(p.Scale);
        if (_catalogRequests.TryGetValue(p.Scale, out var all) && painted.Supply.NeedsRebuild)
            painted.Supply.StartRebuild(all, pixels);
    }

    /// <summary>Stops a scale being prepared and frees what it had put on the graphics card.</summary>
    private void Drop(Pending p)
    {
        p.Stop.Cancel();
        if (!p.Work.IsCompleted) _stopped[p.Scale] = p.Work;
        if (p.Atlas is { } atlas)
        {
            Current.UseForShapes();
            atlas.Dispose();
        }
        if (ReferenceEquals(_pending, p)) _pending = null;
    }

    /// <summary>The supply of a scale's pixels: its own cache file beside the first scale's, else painted. Thread-safe.</summary>
    private ArtSupply SupplyAt(int scale)
    {
        lock (_supplies)
        {
            if (_supplies.TryGetValue(scale, out var known)) return known;
            ArtSupply supply;
            if (_catalog is not null)
            {
                var catalog = ArtCatalog.Open(_art, _catalog, _pixelsPerUnit, _cacheFile, _warn, scale);
                supply = catalog.Supply;
                if (_cacheFile is not null) _catalogRequests[scale] = catalog.Requests;
            }
            else
            {
                supply = new ArtSupply(_art, null, ArtCacheKey.For(Array.Empty<SpriteRequest>(), _pixelsPerUnit, PaintingCode.Id, scale), _warn);
            }
            _supplies[scale] = supply;
            return supply;
        }
    }

    /// <summary>Closes the supplies of scales no longer in use but the first, and removes their cache files.</summary>
    private void KeepOnly(int scale)
    {
        List<(int Scale, ArtSupply Supply)> gone;
        lock (_supplies)
        {
            gone = _supplies.Where(s => s.Key != scale && s.Key != _firstScale && !StillPainting(s.Key)).Select(s => (s.Key, s.Value)).ToList();
            foreach (var g in gone) _supplies.Remove(g.Scale);
        }
        foreach (var (s, supply) in gone) supply.Dispose();
        if (_cacheFile is null) return;
        for (int s = 2; s <= SpritePixels.MaxArtScale; s++)
        {
            if (s == scale) continue;
            try
            {
                File.Delete(ArtCatalog.CacheFileFor(_cacheFile, s));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open elsewhere or not ours to remove: it stays, and is found stale or used next time.
            }
        }
    }

    private bool StillPainting(int scale) => _stopped.TryGetValue(scale, out var t) && !t.IsCompleted;

    /// <summary>Frees the graphics card's share (call while the window is open); the supplies stay for <see cref="Dispose"/>.</summary>
    public void ReleaseGraphics()
    {
        if (_pending is { } p)
        {
            Drop(p);
            try
            {
                p.Work.Wait();
            }
            catch (AggregateException)
            {
                // Cancelled or failed: nothing of it is needed any more.
            }
        }
        Current.Dispose();
    }

    /// <summary>Waits up to <paramref name="grace"/> for the caches being written, then closes every supply.</summary>
    public void Dispose(TimeSpan grace)
    {
        List<ArtSupply> all;
        lock (_supplies) all = _supplies.Values.ToList();
        foreach (var s in all)
        {
            s.WaitForRebuild(grace);
            s.Dispose();
        }
    }

    public void Dispose() => Dispose(TimeSpan.Zero);
}
