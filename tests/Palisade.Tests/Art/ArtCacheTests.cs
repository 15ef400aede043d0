/*
 * Tests the art cache through ArtSupply, and the edge padding of sprites. A cache test plays
 * successive starts of the game: it opens a supply on the same file, takes sprites from it or
 * rebuilds, closes it, and opens another to see what was kept. State tells how the file was judged
 * on opening, while ReadCount and PaintCount tell whether pixels came from the file or from the
 * painters. A supply is disposed before the next one opens, because closing ends its rebuild. The
 * padding tests lay strips round a sprite and compare pixels.
 */
using Palisade.Art;

namespace Palisade.Tests.Art;

/// <summary>The painted art kept between runs: keyed by what painted it, checked before use, rewritten whole.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and its own empty
    /// list of warnings.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-art-").FullName;
    private readonly List<string> _warnings = new();

    private static readonly SpriteRequest[] Sprites =
    {
        new("test/red", 12, 8),
        new("test/ring", 20, 20),
        new("test/blue", 6, 30),
    };

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The Palisade subfolder is not made here; the supply has to create it when it writes.
    /// </summary>
    private string CacheFile => Path.Join(_folder, "Palisade", "art.cache");

    private static ArtRegistry Registry()
    {
        var r = new ArtRegistry();
        r.Add("test/red", (c, _) => c.Fill(Figure.Rect(0, 0, c.Width, c.Height), Palette.Red));
        r.Add("test/blue", (c, _) => c.Fill(Figure.Rect(0, 0, c.Width, c.Height), Palette.Blue));
        r.Add("test/ring", (c, _) => c.Stroke(Figure.Circle(new System.Numerics.Vector2(10, 10), 7), 2, Palette.Ink));
        return r;
    }

    private static ArtCacheKey Key(IEnumerable<SpriteRequest>? sprites = null, float ppu = 64f) =>
        ArtCacheKey.For(sprites ?? Sprites, ppu, PaintingCode.Id);

    /// <summary>
    /// Each call stands for a new start of the game, with a registry of its own. Warnings go to the
    /// one list, so Assert.Single also proves that later starts in the same test added none.
    /// </summary>
    private ArtSupply Open(ArtCacheKey? key = null) => new(Registry(), CacheFile, key ?? Key(), _warnings.Add);

    /// <summary>A cache written by a run that painted everything.</summary>
    private void WriteCache()
    {
        // The supply closes as this method returns, so callers find a finished file they can read
        // or spoil.
        using var first = Open();
        first.StartRebuild(Sprites, Array.Empty<SpritePixels>(), threads: 2, after: TimeSpan.Zero);
        Assert.True(first.WaitForRebuild(TimeSpan.FromSeconds(30)));
    }

    private static byte[] Painted(SpriteRequest r) => SpritePixels.Paint(Registry(), new Canvas(1, 1), r).Rgba;

    [Fact]
    public void A_start_without_a_cache_paints_and_keeps_the_art_for_the_next_start_which_reads_it()
    {
        using (var first = Open())
        {
            Assert.Equal(ArtCacheState.Missing, first.State);
            Assert.True(first.NeedsRebuild);
            var shown = first.Get(Sprites[0], new Canvas(1, 1));
            first.StartRebuild(Sprites, new[] { shown }, threads: 2, after: TimeSpan.Zero);
            Assert.True(first.WaitForRebuild(TimeSpan.FromSeconds(30)));
            Assert.False(first.NeedsRebuild);
        }
        // The new file took the old one's place in one step: nothing half-written is left beside it.
        Assert.Equal(new[] { "art.cache" }, Directory.GetFiles(Path.GetDirectoryName(CacheFile)!).Select(Path.GetFileName));

        using var second = Open();
        Assert.Equal(ArtCacheState.Ready, second.State);
        Assert.False(second.NeedsRebuild);
        foreach (var r in Sprites)
        {
            var read = second.Get(r, new Canvas(1, 1));
            Assert.Equal((r.Width, r.Height), (read.Width, read.Height));
            Assert.Equal(Painted(r), read.Rgba);
        }
        // Equal pixels alone would not tell reading from painting; the counts do: three read, none
        // painted.
        Assert.Equal(Sprites.Length, second.ReadCount);
        Assert.Equal(0, second.PaintCount);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each entry turns a sound file's bytes into damaged ones. Ten bytes are less than the 80-byte
    /// header, byte 20 lies inside it, and the index sits at the file's end, where the last few
    /// bytes are cut or changed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", b => b[..10] },
        { "cut before its index", b => b[..(b.Length - 5)] },
        { "empty", _ => Array.Empty<byte>() },
        { "not ours", _ => "SQLite format 3\0 and then some more bytes of another program's file........................................"u8.ToArray() },
        { "a changed header", b => Flip(b, 20) },
        { "a changed index", b => Flip(b, b.Length - 3) },
    };

    private static byte[] Flip(byte[] b, int at)
    {
        // Works on a copy so the input stays as it was. XOR with a non-zero value always changes
        // the byte.
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_not_used_said_once_and_replaced_by_a_sound_one(string damage, Func<byte[], byte[]> spoil)
    {
        WriteCache();
        File.WriteAllBytes(CacheFile, spoil(File.ReadAllBytes(CacheFile)));

        using (var supply = Open())
        {
            Assert.Equal(ArtCacheState.Damaged, supply.State);
            Assert.True(supply.NeedsRebuild, damage);
            // Damage costs only the reuse: the sprite is still delivered, by painting it, before a
            // rebuild has run.
            Assert.Equal(Painted(Sprites[1]), supply.Get(Sprites[1], new Canvas(1, 1)).Rgba);
            Assert.Equal(1, supply.PaintCount);
            supply.StartRebuild(Sprites, Array.Empty<SpritePixels>(), threads: 1, after: TimeSpan.Zero);
            Assert.True(supply.WaitForRebuild(TimeSpan.FromSeconds(30)));
        }
        Assert.Contains("is damaged", Assert.Single(_warnings));
        using var again = Open();
        Assert.Equal(ArtCacheState.Ready, again.State);
    }

    [Fact]
    public void A_sprite_whose_pixels_changed_on_disk_is_painted_instead_never_shown_wrong()
    {
        WriteCache();
        // Spoil the last pixel of the first sprite stored (pixels start right after the 80-byte header).
        var bytes = File.ReadAllBytes(CacheFile);
        // Byte 40 of the pixel data falls in the first stored sprite whichever that is, since the
        // smallest, 12 by 8 at 4 bytes a pixel, takes 384 bytes.
        bytes[80 + 40] ^= 0xFF;
        File.WriteAllBytes(CacheFile, bytes);

        using var supply = Open();
        // The header and index are intact, so opening finds the file ready. The mismatch comes to
        // light when the sprite is asked for: that one is painted, the other two are read, and a
        // rebuild becomes due.
        Assert.Equal(ArtCacheState.Ready, supply.State);
        foreach (var r in Sprites) Assert.Equal(Painted(r), supply.Get(r, new Canvas(1, 1)).Rgba);
        Assert.Equal(1, supply.PaintCount);
        Assert.True(supply.NeedsRebuild);
        Assert.Contains("do not match their checksum", Assert.Single(_warnings));
    }

    [Theory]
    [InlineData("another scale")]
    [InlineData("a sprite of another size")]
    [InlineData("another sprite")]
    public void Art_kept_by_other_painters_or_for_other_sprites_is_stale_and_painted_anew_quietly(string change)
    {
        WriteCache();
        var key = change switch
        {
            "another scale" => Key(ppu: 72f),
            "a sprite of another size" => Key(new[] { Sprites[0] with { Width = 13 }, Sprites[1], Sprites[2] }),
            _ => Key(Sprites.Append(new SpriteRequest("test/new", 4, 4))),
        };

        using var supply = Open(key);
        Assert.Equal(ArtCacheState.Stale, supply.State);
        Assert.True(supply.NeedsRebuild);
        supply.Get(Sprites[0], new Canvas(1, 1));
        // The key covers the whole set, so even a sprite whose own request is unchanged is not
        // taken from a stale file.
        Assert.Equal(0, supply.ReadCount);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_key_depends_on_the_sprites_the_scale_and_the_painting_code_not_their_order()
    {
        Assert.Equal(Key(), Key(Sprites.Reverse()));
        Assert.NotEqual(Key(), Key(ppu: 32f));
        Assert.NotEqual(Key(), Key(Sprites[..2]));
        Assert.NotEqual(Key(), ArtCacheKey.For(Sprites, 64f, PaintingCode.Id + " changed"));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_is_said_once_and_the_game_paints_on()
    {
        // A file where the folder should be: no user can create the folder, root included.
        File.WriteAllText(Path.Join(_folder, "Palisade"), "in the way");

        using var supply = Open();
        Assert.Equal(ArtCacheState.Missing, supply.State);
        // The second request must not add a second warning, and the wait must still return true
        // although nothing could be written.
        supply.StartRebuild(Sprites, Array.Empty<SpritePixels>());
        supply.StartRebuild(Sprites, Array.Empty<SpritePixels>());
        Assert.True(supply.WaitForRebuild(TimeSpan.FromSeconds(30)));
        Assert.Equal(Painted(Sprites[2]), supply.Get(Sprites[2], new Canvas(1, 1)).Rgba);
        Assert.Contains("cannot be kept", Assert.Single(_warnings));
    }

    private static (ArtRegistry Registry, List<SpriteRequest> Many) ManySprites()
    {
        // Widths from 64 to 463 at 4 bytes a pixel come to about 27 MB, enough work that closing a
        // supply straight away can catch its rebuild midway. The one wildcard painter serves all
        // 400 names.
        var many = Enumerable.Range(0, 400).Select(i => new SpriteRequest($"test/red/{i}", 64 + i, 64)).ToList();
        var registry = Registry();
        registry.Add("test/red/*", (c, _) => c.Fill(Figure.Rect(0, 0, c.Width, c.Height), Palette.Red));
        return (registry, many);
    }

    [Fact]
    public void A_rebuild_stopped_by_closing_keeps_what_was_painted_whole_and_the_next_start_reads_it_and_paints_the_rest()
    {
        // An update: the old file is of other sprites, so nothing of it is worth keeping.
        WriteCache();
        var (registry, many) = ManySprites();
        var shown = SpritePixels.Paint(registry, new Canvas(1, 1), many[0]);
        using (var supply = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many))
        {
            Assert.Equal(ArtCacheState.Stale, supply.State);
            // No wait here: leaving the block closes the supply with the rebuild unfinished. The
            // sprite handed over as already painted is the one the next start must find in the
            // file.
            supply.StartRebuild(many, new[] { shown }, threads: 1);
        }
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(CacheFile)!));
        using (var next = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many))
        {
            Assert.Equal(ArtCacheState.Ready, next.State);
            Assert.Equal(shown.Rgba, next.Get(many[0], new Canvas(1, 1)).Rgba);
            Assert.Equal(1, next.ReadCount);
            // Not all there: this start writes it again, with the rest.
            Assert.True(next.NeedsRebuild);
            next.StartRebuild(many, Array.Empty<SpritePixels>(), threads: 2, after: TimeSpan.Zero);
            Assert.True(next.WaitForRebuild(TimeSpan.FromSeconds(60)));
            Assert.False(next.NeedsRebuild);
        }
        using var last = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many);
        Assert.False(last.NeedsRebuild);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_rebuild_stopped_by_closing_never_keeps_less_than_the_old_file_held()
    {
        var (registry, many) = ManySprites();
        var kept = many.Take(3).Select(r => SpritePixels.Paint(registry, new Canvas(1, 1), r)).ToArray();
        using (var first = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many))
        {
            // Handing over three painted sprites and closing at once must leave a file that holds
            // at least those three.
            first.StartRebuild(many, kept, threads: 1);
        }
        // Closed at once: the file written so far holds the old one's three, or it is dropped.
        using (var second = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many))
        {
            // This rebuild is given nothing ready-made, so it may be stopped with fewer than three
            // sprites written; the old file's three must survive that.
            second.StartRebuild(many, Array.Empty<SpritePixels>(), threads: 1, after: TimeSpan.Zero);
        }
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(CacheFile)!));
        using var third = new ArtSupply(registry, CacheFile, Key(many), _warnings.Add, many);
        foreach (var k in kept) Assert.Equal(k.Rgba, third.Get(many.First(r => r.Name == k.Name), new Canvas(1, 1)).Rgba);
        Assert.Equal(kept.Length, third.ReadCount);
        Assert.Empty(_warnings);
    }
}

/// <summary>
/// Checks that EdgePadding surrounds a sprite with copies of its nearest edge pixels, and that
/// SpritePixels rejects a size or pixel array that does not fit.
/// </summary>
public sealed class SpritePixelsTests
{
    [Fact]
    public void Padding_repeats_the_edge_pixels_all_round()
    {
        // 2x1: a red pixel and a blue one.
        var padded = Padded(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, 2, 1, 1);

        Assert.Equal(4 * 3 * 4, padded.Length);
        for (int y = 0; y < 3; y++)
        {
            // A row is 4 pixels of 4 bytes: the left edge repeated, the two pixels, the right edge
            // repeated. The source has one row, so all three padded rows are equal.
            var row = padded.AsSpan(y * 16, 16).ToArray();
            Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255 }, row);
        }
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 4, 1)]
    [InlineData(2, 7, 3)]
    public void Every_padding_pixel_is_its_nearest_edge_pixel(int width, int height, int padding)
    {
        var rgba = new byte[width * height * 4];
        // The step of 7 is odd, so values repeat only after 256 bytes; the largest case has 80, so
        // no two pixels look alike.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + 1);

        var padded = Padded(rgba, width, height, padding);

        int across = width + 2 * padding;
        for (int y = 0; y < height + 2 * padding; y++)
        {
            for (int x = 0; x < across; x++)
            {
                // Clamping gives the nearest source pixel: at width 3 and padding 2, x from 0 to 6
                // maps to 0, 0, 0, 1, 2, 2, 2.
                int sx = Math.Clamp(x - padding, 0, width - 1), sy = Math.Clamp(y - padding, 0, height - 1);
                Assert.Equal(rgba.AsSpan((sy * width + sx) * 4, 4).ToArray(), padded.AsSpan((y * across + x) * 4, 4).ToArray());
            }
        }
    }

    /// <summary>The sprite and its strips laid together as they lie on the atlas.</summary>
    private static byte[] Padded(byte[] rgba, int width, int height, int padding)
    {
        int across = width + 2 * padding, down = height + 2 * padding;
        var sheet = new byte[across * down * 4];
        // Marks the pixels laid, so a gap between strips fails here by itself, whatever bytes the
        // sheet holds there.
        var covered = new bool[across * down];
        Lay(new EdgePadding.Strip(0, 0, width, height), rgba);
        var buffer = Array.Empty<byte>();
        EdgePadding.ForEachStrip(rgba, width, height, padding, ref buffer, (strip, pixels) => Lay(strip, pixels.ToArray()));
        Assert.All(covered, Assert.True);
        return sheet;

        void Lay(EdgePadding.Strip s, byte[] pixels)
        {
            Assert.Equal(s.Width * s.Height * 4, pixels.Length);
            for (int y = 0; y < s.Height; y++)
            {
                // Strip positions count from the sprite's own corner, so padding above or to the
                // left has negative coordinates; adding the padding moves them onto the sheet. At
                // padding 1, (-1, -1) lands at index 0.
                int at = ((s.Y + padding + y) * across + s.X + padding) * 4;
                pixels.AsSpan(y * s.Width * 4, s.Width * 4).CopyTo(sheet.AsSpan(at));
                for (int x = 0; x < s.Width; x++) covered[(s.Y + padding + y) * across + s.X + padding + x] = true;
            }
        }
    }

    [Fact]
    public void Pixels_must_fill_their_size()
    {
        // 2 by 2 pixels need 16 bytes; 15 is one short.
        Assert.Throws<ArgumentException>(() => new SpritePixels("s", 2, 2, new byte[15]));
        // The empty array fits 0 by 2, so it is the zero width itself that has to be rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpritePixels("s", 0, 2, Array.Empty<byte>()));
    }
}
