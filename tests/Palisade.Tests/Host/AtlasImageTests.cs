/*
 * Builds sprite sheets from small requests and reads single pixels back to check painting,
 * placeholders, packing and padding. Most tests use a tiny registry whose painters fill the whole
 * canvas with one colour, so any pixel inside a sprite's rectangle has a known value. TryGet gives
 * that rectangle and Pixel reads the sheet at it. Other tests compare whole results, since the
 * same requests must give the same sheet each time.
 */
using System.Numerics;
using Palisade.Art;

namespace Palisade.Tests.Host;

public class AtlasImageTests
{
    /// <summary>
    /// The three entries cover an exact name, a pattern with a wildcard part and a painter that
    /// fails. A new registry is made per call, so no test sees another's entries.
    /// </summary>
    private static ArtRegistry Registry()
    {
        var r = new ArtRegistry();
        r.Add("test/red", (c, k) => c.Fill(Figure.Rect(0, 0, c.Width, c.Height), Palette.Red));
        r.Add("test/*/any", (c, k) => c.Fill(Figure.Rect(0, 0, c.Width, c.Height), Palette.Blue));
        r.Add("boom", (c, k) => throw new InvalidOperationException("broken painter"));
        return r;
    }

    [Fact]
    public void A_reused_canvas_paints_a_sprite_as_a_fresh_one_would()
    {
        // Sprite painting shares canvases between sprites (one per painting thread); what one
        // painter sets must not reach the next, or the atlas would change from run to run.
        void Thick(Canvas c)
        {
            c.OutlineScale = 3f;
            c.Stroke(Figure.Rect(2, 2, 10, 10), c.Outline, Palette.Ink);
        }
        void Outlined(Canvas c) => c.Stroke(Figure.Circle(new Vector2(8, 8), 5), c.Outline, Palette.Ink);

        var fresh = new Canvas(16, 16);
        Outlined(fresh);
        var reused = new Canvas(24, 24);
        Thick(reused);
        // Resize has to drop both the earlier paint and the outline scale of 3. If the scale
        // survived, the circle would be stroked with a different width from the one on the fresh
        // canvas.
        reused.Resize(16, 16);
        Outlined(reused);

        Assert.Equal(fresh.ToRgba(), reused.ToRgba());
    }

    [Fact]
    public void The_game_s_atlas_comes_out_the_same_every_time_it_is_painted()
    {
        var art = ArtRegistry.CreateDefault();
        var requests = Palisade.Host.GpuAtlas.Requests(Palisade.Game.Art.All, art, 64f);
        var first = AtlasImage.Build(requests, art);
        var second = AtlasImage.Build(requests, art);

        Assert.Equal(first.Rects, second.Rects);
        Assert.True(first.Pixels.AsSpan().SequenceEqual(second.Pixels), "the two atlases differ in their pixels");
    }

    [Fact]
    public void Sprites_without_a_painter_get_the_placeholder_and_are_listed()
    {
        var atlas = AtlasImage.Build(new[] { new SpriteRequest("test/red", 10, 10), new SpriteRequest("nobody/paints/me", 40, 40) }, Registry(), width: 256);

        Assert.Equal(new[] { "nobody/paints/me" }, atlas.Placeholders);
        Assert.True(atlas.TryGet("nobody/paints/me", out var r));
        // The sample lies two rows below the top edge, in the middle. Only its alpha is checked,
        // so the placeholder's colours may change freely.
        var px = Pixel(atlas, r.X + r.Width / 2, r.Y + 2);
        Assert.Equal(255, px.A);
    }

    [Fact]
    public void A_painter_that_throws_leaves_the_placeholder_and_the_rest_is_painted()
    {
        // The failing sprite comes first, so an exception that ended the whole build would also
        // lose the red one.
        var atlas = AtlasImage.Build(new[] { new SpriteRequest("boom", 20, 20), new SpriteRequest("test/red", 10, 10) }, Registry(), width: 256);

        Assert.True(atlas.TryGet("boom", out _));
        Assert.True(atlas.TryGet("test/red", out var red));
        Assert.Equal(Palette.Red.R, Pixel(atlas, red.X + 5, red.Y + 5).R);
    }

    [Fact]
    public void Patterns_match_any_part_and_exact_names_win()
    {
        var r = Registry();

        Assert.Equal("test/*/any", r.Find("test/x/any")!.Pattern);
        Assert.Equal("test/red", r.Find("test/red")!.Pattern);
        // A star stands for exactly one part: "test/x/other" fails on its last part, and
        // "test/x/any/more" has one part too many.
        Assert.Null(r.Find("test/x/other"));
        Assert.Null(r.Find("test/x/any/more"));
    }

    [Fact]
    public void The_sheet_holds_a_white_block_and_extra_sheets_unchanged()
    {
        // The sheet is 3 by 2 pixels of 4 bytes, 24 in all. The pixel read back at (2, 1) is its
        // last one, so a wrong row length in the copy would show.
        var glyphs = Enumerable.Repeat((byte)7, 3 * 2 * 4).ToArray();
        var atlas = AtlasImage.Build(Array.Empty<SpriteRequest>(), Registry(), new[] { ("font", 3, 2, glyphs) }, width: 128);

        Assert.True(atlas.TryGet(AtlasImage.WhiteBlock, out var w));
        Assert.Equal((255, 255, 255, 255), Pixel(atlas, w.X + 1, w.Y + 1));
        Assert.True(atlas.TryGet("font", out var f));
        Assert.Equal((7, 7, 7, 7), Pixel(atlas, f.X + 2, f.Y + 1));
    }

    [Fact]
    public void Edge_pixels_are_copied_into_the_padding()
    {
        var atlas = AtlasImage.Build(new[] { new SpriteRequest("test/red", 6, 6) }, Registry(), width: 64);
        atlas.TryGet("test/red", out var r);

        // The rectangle leaves out the padding, so X - 1 is already outside it. On the right the
        // second pixel past the edge is read, which needs the copy to be at least two pixels wide.
        // Without the copies, filtering at a sprite's edge would blend in whatever lies beside it.
        Assert.Equal(Pixel(atlas, r.X, r.Y), Pixel(atlas, r.X - 1, r.Y - 1));
        Assert.Equal(Pixel(atlas, r.X + r.Width - 1, r.Y), Pixel(atlas, r.X + r.Width + 1, r.Y));
    }

    [Fact]
    public void Sprites_first_met_later_join_the_spare_room()
    {
        var atlas = AtlasImage.Build(new[] { new SpriteRequest("test/red", 10, 10) }, Registry(), width: 128, spareRows: 64);

        Assert.True(atlas.TryAdd(new SpriteRequest("test/q/any", 20, 20), out var r));
        Assert.Equal(Palette.Blue.B, Pixel(atlas, r.X + 10, r.Y + 10).B);
        // A sprite 500 pixels high cannot fit in 64 spare rows; the answer is false, not an
        // exception.
        Assert.False(atlas.TryAdd(new SpriteRequest("too/big", 100, 500), out _));
    }

    [Fact]
    public void Building_twice_gives_the_same_pixels()
    {
        var requests = new[] { new SpriteRequest("test/red", 10, 12), new SpriteRequest("x/y", 30, 20), new SpriteRequest("test/a/any", 15, 15) };

        var a = AtlasImage.Build(requests, Registry(), width: 128);
        // The reversed requests must give the same sheet, so placement may not depend on the order
        // they come in. "x/y" has no painter, which brings the placeholder into the comparison.
        var b = AtlasImage.Build(requests.Reverse(), Registry(), width: 128);

        Assert.Equal(a.Pixels, b.Pixels);
    }

    /// <summary>
    /// For the background, 17.78 × 72 = 1280.16 is rounded up to 1281 and 10 × 72 is exactly 720.
    /// The HUD size ignores the scale and stays 48 by 48.
    /// </summary>
    [Theory]
    [InlineData("bg/city", 17.78f, 10f, 72f, 1281, 720)]
    [InlineData("hud/coin", 48f, 48f, 72f, 48, 48)]
    public void World_sprites_are_painted_at_the_camera_scale_and_hud_art_in_canvas_pixels(string name, float w, float h, float ppu, int pw, int ph)
    {
        var req = AtlasImage.RequestFor(name, new Vector2(w, h), new ArtRegistry(), ppu);

        Assert.Equal((pw, ph), (req.Width, req.Height));
    }

    private static (int R, int G, int B, int A) Pixel(AtlasImage atlas, int x, int y)
    {
        // Pixels lie row by row, four bytes each: in a sheet 128 wide, (3, 2) starts at (2 × 128 +
        // 3) × 4 = 1036.
        int i = (y * atlas.Width + x) * 4;
        return (atlas.Pixels[i], atlas.Pixels[i + 1], atlas.Pixels[i + 2], atlas.Pixels[i + 3]);
    }
}
