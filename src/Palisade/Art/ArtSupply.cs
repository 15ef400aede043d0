using System.Collections.Concurrent;

namespace Palisade.Art;

/// <summary>
/// Where the atlas gets a sprite's pixels: the cache file of painted art when it holds them soundly,
/// else the painters. A cache that is missing, stale or damaged is written anew in the background
/// (<see cref="StartRebuild"/>) while the game runs, and used from then on; a cache folder that
/// cannot be written is reported once and the art is painted as needed.
/// </summary>
public sealed class ArtSupply : IDisposable
{
    private readonly ArtRegistry _art;
    private readonly string? _cachePath;
    private readonly ArtCacheKey _key;
    private readonly Action<string>? _warn;
    private readonly List<ArtCacheFile> _opened = new();
    private ArtCacheFile? _cache;
    private bool _damageReported;
    private Thread[]? _builders;
    private readonly CancellationTokenSource _stop = new();
    private Task? _rebuild;

    /// <param name="cachePath">The cache file; null keeps no cache (every sprite is painted).</param>
    /// <param name="catalog">Everything the cache should hold: one that lacks some of it is written anew; null, any sound file will do.</param>
    public ArtSupply(ArtRegistry art, string? cachePath, ArtCacheKey key, Action<string>? warn, IReadOnlyList<SpriteRequest>? catalog = null)
    {
        _art = art;
        _cachePath = cachePath;
        _key = key;
        _warn = warn;
        if (cachePath is null)
        {
            State = ArtCacheState.Missing;
            return;
        }
        var file = ArtCacheFile.Open(cachePath, key, out var state, out var problem);
        State = state;
        if (state == ArtCacheState.Damaged) ReportDamage(problem!);
        if (file is null) return;
        _complete = catalog is null || catalog.All(file.Holds);
        Use(file);
    }

    /// <summary>How the cache file was found when the supply opened it.</summary>
    public ArtCacheState State { get; }

    public ArtRegistry Art => _art;

    /// <summary>The cache file, or null when none is kept.</summary>
    public string? CachePath => _cachePath;

    /// <summary>True when the cache should be written anew: it was not there, was stale or damaged, lacks some of the catalog (an earlier run closed before it was all painted), or a sprite in it was damaged.</summary>
    public bool NeedsRebuild => _cachePath is not null && (Volatile.Read(ref _cache) is not { } c || c.FoundDamage || !_complete);

    private volatile bool _complete;

    /// <summary>Sprites read from the cache so far, and painted so far (by the game, not the background).</summary>
    public int ReadCount => _read;

    public int PaintCount => _painted;

    private int _read;
    private int _painted;

    /// <summary>The sprite's pixels from the cache, else painted on <paramref name="canvas"/>. Thread-safe with a canvas per thread.</summary>
    public SpritePixels Get(SpriteRequest request, Canvas canvas)
    {
        var cache = Volatile.Read(ref _cache);
        if (cache is not null)
        {
            if (cache.Read(request) is { } stored)
            {
                Interlocked.Increment(ref _read);
                return stored;
            }
            if (cache.FoundDamage) ReportDamage("a sprite's pixels do not match their checksum");
        }
        Interlocked.Increment(ref _painted);
        return SpritePixels.Paint(_art, canvas, request);
    }

    /// <summary>Whether the cache holds the sprite at this size (its pixels are checked only when read).</summary>
    public bool Holds(SpriteRequest request) => Volatile.Read(ref _cache)?.Holds(request) == true;

    /// <summary>
    /// Reads the sprite's pixels from the cache into <paramref name="rgba"/> (width x height x 4
    /// bytes, the request's size held to the sheet's limits); false when the cache does not hold them
    /// soundly, and they must be painted (<see cref="Get"/>). Thread-safe.
    /// </summary>
    public bool TryRead(SpriteRequest request, Span<byte> rgba)
    {
        if (Volatile.Read(ref _cache) is not { } cache) return false;
        if (cache.ReadInto(request, rgba))
        {
            Interlocked.Increment(ref _read);
            return true;
        }
        if (cache.FoundDamage) ReportDamage("a sprite's pixels do not match their checksum");
        return false;
    }

    /// <summary>The bytes a sprite's pixels take: its size held to the sheet's limits, four bytes a pixel.</summary>
    public static int BytesOf(SpriteRequest request) =>
        Math.Clamp(request.Width, 1, SpritePixels.MaxSide) * Math.Clamp(request.Height, 1, SpritePixels.MaxSide) * 4;

    /// <summary>Several sprites at once, on all cores (what the first frame shows), in the order asked.</summary>
    public SpritePixels[] GetAll(IReadOnlyList<SpriteRequest> requests)
    {
        var result = new SpritePixels[requests.Count];
        Parallel.For(0, requests.Count, () => new Canvas(1, 1), (i, _, canvas) =>
        {
            result[i] = Get(requests[i], canvas);
            return canvas;
        }, _ => { });
        return result;
    }

    /// <summary>
    /// Several sprites on a few below-normal threads, while the game goes on (another art scale's
    /// sprites); the task ends with them in the order asked, or as cancelled when
    /// <paramref name="token"/> stops it first.
    /// </summary>
    public Task<SpritePixels[]> GetAllInBackground(IReadOnlyList<SpriteRequest> requests, CancellationToken token, int threads = 0)
    {
        var result = new SpritePixels[requests.Count];
        int next = -1;
        int count = Math.Min(Math.Max(1, requests.Count), threads > 0 ? threads : BackgroundThreads);
        int running = count;
        var done = new TaskCompletionSource<SpritePixels[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        Exception? failure = null;
        for (int t = 0; t < count; t++)
        {
            new Thread(() =>
            {
                var canvas = new Canvas(1, 1);
                try
                {
                    int i;
                    while (!token.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < result.Length)
                        result[i] = Get(requests[i], canvas);
                }
                catch (Exception e)
                {
                    failure ??= e;
                }
                if (Interlocked.Decrement(ref running) != 0) return;
                if (failure is not null) done.SetException(failure);
                else if (token.IsCancellationRequested) done.SetCanceled(token);
                else done.SetResult(result);
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "art scale",
            }.Start();
        }
        return done.Task;
    }

    /// <summary>
    /// How long a rebuild's threads wait before painting: the first second of a run keeps every core
    /// and its memory, and a run closed sooner keeps its first scene only.
    /// </summary>
    public static readonly TimeSpan PaintingDelay = TimeSpan.FromSeconds(1);

    /// <summary>Threads the background work takes: half the cores, 1 to 4, so the game keeps the rest.</summary>
    private static int BackgroundThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Writes the cache anew in the background on a few low-priority threads: every sprite of
    /// <paramref name="all"/>, taken from <paramref name="ready"/> (already painted) or the old file
    /// where sound (copied at once), else painted. Once the file is in place
    /// the supply reads from it. Does nothing without a cache path or when a rebuild runs already.
    /// Closed before it is done (<see cref="Dispose"/>), it keeps what it has if that is more than
    /// the old file held. <paramref name="ready"/> is written at once, the rest after a moment.
    /// </summary>
    /// <param name="after">How long the threads wait before they paint (<see cref="PaintingDelay"/> when not given).</param>
    public void StartRebuild(IReadOnlyList<SpriteRequest> all, IReadOnlyList<SpritePixels> ready, int threads = 0, TimeSpan? after = null)
    {
        if (_cachePath is null || _rebuild is not null) return;
        ArtCacheWriter writer;
        try
        {
            writer = ArtCacheWriter.Create(_cachePath, _key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn?.Invoke($"The painted art cannot be kept in '{_cachePath}' ({e.Message}); it is painted at every start.");
            _rebuild = Task.CompletedTask;
            return;
        }
        var old = Volatile.Read(ref _cache);
        var job = new Rebuild(writer);
        _job = job;
        _oldAtRebuild = old;
        var queue = new ConcurrentQueue<SpriteRequest>();
        lock (job)
        {
            try
            {
                foreach (var p in ready) writer.Add(p);
                job.Copied = writer.Count;
                // What the old file holds soundly is copied now (an earlier run's first scene, read from the
                // page cache in a few milliseconds), so a run closed early loses nothing of it.
                foreach (var r in all.DistinctBy(r => r.Name))
                {
                    if (writer.Holds(r.Name)) continue;
                    if (old?.Read(r) is { } kept)
                    {
                        writer.Add(kept);
                        job.Copied++;
                    }
                    else queue.Enqueue(r);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk, say: the old file stays, and the game goes on painting what it lacks.
                job.Closed = true;
                writer.Dispose();
                _warn?.Invoke($"The painted art cannot be kept in '{_cachePath}' ({e.Message}); it is painted at every start.");
                _rebuild = Task.CompletedTask;
                return;
            }
        }
        var token = _stop.Token;
        Exception? failure = null;
        int count = threads > 0 ? threads : BackgroundThreads;
        var wait = after ?? PaintingDelay;
        var done = new TaskCompletionSource();
        int running = count;
        _builders = new Thread[count];
        for (int t = 0; t < count; t++)
        {
            _builders[t] = new Thread(() =>
            {
                var canvas = new Canvas(1, 1);
                try
                {
                    token.WaitHandle.WaitOne(wait);
                    while (!token.IsCancellationRequested && queue.TryDequeue(out var request))
                    {
                        var pixels = GetForRebuild(request, canvas);
                        lock (job)
                        {
                            if (job.Closed) break;
                            writer.Add(pixels);
                        }
                    }
                }
                catch (Exception e)
                {
                    // A background thread must not take the game down: the cache is simply not written.
                    failure ??= e;
                }
                if (Interlocked.Decrement(ref running) == 0) done.SetResult();
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "art cache",
            };
            _builders[t].Start();
        }
        _rebuild = done.Task.ContinueWith(_ => Finish(job, token, failure), TaskScheduler.Default);
    }

    /// <summary>A cache file being written: how many of its sprites were there before (ready or copied), whether it is closed.</summary>
    private sealed class Rebuild(ArtCacheWriter writer)
    {
        public ArtCacheWriter Writer { get; } = writer;

        public int Copied { get; set; }

        public bool Closed { get; set; }

        /// <summary>Whether it holds more than the old file held: something painted since, or the first scene's sprites.</summary>
        public bool Gains(ArtCacheFile? old) => Writer.Count > (old?.Count ?? 0) || Writer.Count > Copied;
    }

    private Rebuild? _job;
    private ArtCacheFile? _oldAtRebuild;

    private SpritePixels GetForRebuild(SpriteRequest request, Canvas canvas)
    {
        var cache = Volatile.Read(ref _cache);
        return cache?.Read(request) ?? SpritePixels.Paint(_art, canvas, request);
    }

    private void Finish(Rebuild job, CancellationToken token, Exception? failure)
    {
        lock (job)
        {
            if (job.Closed || token.IsCancellationRequested) return;
            job.Closed = true;
            if (!Commit(job.Writer, failure)) return;
        }
        var file = ArtCacheFile.Open(job.Writer.Path, _key, out _, out _);
        if (file is not null)
        {
            _complete = true;
            Use(file);
        }
    }

    /// <summary>Puts the written file in place; false (said once) when that fails.</summary>
    private bool Commit(ArtCacheWriter writer, Exception? failure)
    {
        using (writer)
        {
            try
            {
                if (failure is not null) throw new IOException(failure.Message, failure);
                writer.Commit();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _warn?.Invoke($"The painted art cannot be kept in '{_cachePath}' ({e.Message}); it is painted at every start.");
                return false;
            }
        }
    }

    /// <summary>
    /// Ends a rebuild still running without waiting for it: the file written so far is put in place
    /// when it holds everything the old one held and more (what was painted is kept for the next
    /// start), else dropped. The threads stop after the sprite they are on.
    /// </summary>
    private void KeepWhatIsDone()
    {
        _stop.Cancel();
        if (_job is not { } job) return;
        lock (job)
        {
            if (job.Closed) return;
            job.Closed = true;
            if (job.Gains(_oldAtRebuild)) Commit(job.Writer, null);
            else job.Writer.Dispose();
        }
    }

    /// <summary>Waits for a background rebuild; true when none runs or it ended in time.</summary>
    public bool WaitForRebuild(TimeSpan timeout) => _rebuild is null || _rebuild.Wait(timeout);

    private void Use(ArtCacheFile file)
    {
        lock (_opened) _opened.Add(file);
        Volatile.Write(ref _cache, file);
    }

    private void ReportDamage(string problem)
    {
        if (_damageReported) return;
        _damageReported = true;
        _warn?.Invoke($"The painted-art cache '{_cachePath}' is damaged ({problem}); the art is painted again.");
    }

    /// <summary>Ends a rebuild still running (keeping what it has when that is more than the old file held) and closes the cache.</summary>
    public void Dispose()
    {
        KeepWhatIsDone();
        lock (_opened)
        {
            foreach (var f in _opened) f.Dispose();
            _opened.Clear();
        }
    }
}
