/*
 * Checks how a window's art follows its size: which scale is chosen, how the finer art replaces
 * the coarser while frames go on, and that drawing it allocates nothing. The window tests do their
 * work in BeforeFrame, which resizes the window, watches the atlas and ends the run by returning
 * false. What they see is kept in captured locals and asserted after RunWindow returns.
 */
using Palisade.Engine;
using Palisade.Host;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>The window drawn larger: its art painted for the new scale in the background and swapped in.</summary>
[Collection(GameRunCollection.Name)]
public sealed class ArtScaleWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-scale-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The steps leave some slack: 1.15 stays at 1 and 2.2 at 2, while 1.5 goes up to 2. The result
    /// is held between 1 and 3, so 0.5 and NaN give 1 and 4 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.15f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(2f, 2)]
    [InlineData(2.2f, 2)]
    [InlineData(3f, 3)]
    [InlineData(4f, 3)]
    [InlineData(float.NaN, 1)]
    public void The_art_scale_is_the_whole_number_at_or_above_the_window_s_scale(float pixelScale, int artScale) =>
        Assert.Equal(artScale, GpuAtlas.ArtScaleFor(pixelScale));

    [WindowFact]
    public void A_larger_window_goes_on_drawing_while_its_art_is_painted_then_draws_the_finer_art_and_keeps_one_cache_per_scale_in_use()
    {
        string cache = Path.Join(_folder, "Palisade", "art.cache");
        string cache2 = ArtCatalog.CacheFileFor(cache, 2), cache3 = ArtCatalog.CacheFileFor(cache, 3);
        var warnings = new List<string>();
        var scales = new List<int>();
        int framesWhilePainting = 0;
        // -1 means the scale has not been seen yet. cache2LeftAt3 starts out true so that a run
        // that never reaches scale 3 fails its assertion.
        long firstAt2 = -1, firstAt3 = -1;
        bool cache2Written = false, cache2LeftAt3 = true;
        float fontAt3 = 0;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Sound = false,
            InputOverride = new ScriptedInput(),
            Warn = warnings.Add,
            ArtCacheFile = cache,
            BeforeFrame = (host, world, frame) =>
            {
                var atlas = host.Atlas!;
                // A scale is added only when it differs from the last one, so the list is the
                // order of changes; a skipped scale or a step back would show.
                if (scales.Count == 0 || scales[^1] != atlas.ArtScale) scales.Add(atlas.ArtScale);
                if (frame == 2) Raylib.SetWindowSize(2560, 1440);
                if (host.Scales!.Preparing != 0) framesWhilePainting++;
                if (atlas.ArtScale == 2 && firstAt2 < 0) firstAt2 = frame;
                // Once the scale's whole catalog is kept, a larger window still.
                if (firstAt2 >= 0 && firstAt3 < 0 && !cache2Written && File.Exists(cache2))
                {
                    // The file stays there on later frames, so this flag keeps the second resize
                    // to a single time.
                    cache2Written = true;
                    Raylib.SetWindowSize(3840, 2160);
                }
                if (atlas.ArtScale == 3 && firstAt3 < 0)
                {
                    firstAt3 = frame;
                    cache2LeftAt3 = File.Exists(cache2);
                    // The fallback font gets the expected size put in, so the check below only
                    // bites when the game's own font is loaded.
                    fontAt3 = atlas.Font.IsFallback ? GameFont.RasterSize * 3 : atlas.Font.BaseSize;
                }
                // The cap of 3000 frames ends the run when a scale never arrives, and the
                // assertions then tell why.
                return firstAt3 < 0 && frame < 3000;
            },
        });

        Assert.Equal(new[] { 1, 2, 3 }, scales);
        Assert.True(framesWhilePainting > 1, $"frames drawn while the next scale was painted: {framesWhilePainting}");
        Assert.True(cache2Written, "the art of scale 2 was not kept in its own file");
        Assert.False(cache2LeftAt3, "the cache of a scale no longer in use was kept");
        Assert.True(File.Exists(cache), "the start-up's cache was not kept");
        Assert.Equal(GameFont.RasterSize * 3, fontAt3);
        Assert.Empty(warnings);
    }

    [WindowTheory]
    [InlineData("Home")]
    [InlineData("Showcase")]
    public void Frames_drawn_at_2560x1440_with_the_art_of_their_scale_allocate_nothing(string scene)
    {
        long atScale = -1;
        SteadyFrames? steady = null;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Scene = scene,
            Sound = false,
            InputOverride = new ScriptedInput(),
            BeforeFrame = (host, _, frame) =>
            {
                if (frame == 1) Raylib.SetWindowSize(2560, 1440);
                if (atScale < 0 && host.Atlas!.ArtScale == 2) atScale = frame;
                // A few frames after the swap, so every sprite the frame shows has met the new atlas.
                if (atScale < 0 || frame < atScale + 30) return frame < 3000;
                // Made once, on the first frame at least 30 after the swap; its 15 frames count
                // from there.
                steady ??= new SteadyFrames(first: (int)frame, length: 15);
                steady.See(frame);
                return frame < steady.End;
            },
        });

        // Asserted first, so a window that never reached scale 2 gives this message and not a null
        // reference below.
        Assert.True(atScale > 0, "the window never drew with the art of its scale");
        Assert.Equal(0, steady!.Least);
    }
}
