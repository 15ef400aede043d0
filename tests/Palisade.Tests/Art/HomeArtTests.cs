/*
 * Paints sprites of the home and shop screens through the atlas painter and judges the resulting
 * pixels by sampled points or coarse colour histograms, so no reference images are stored. Each
 * test gets its canvases from Paint, which fails the test if the painter reports an error, and
 * then reads them with PixelAt, Histogram or Luminance. Sample positions are shares of the canvas,
 * so they follow a sprite whose size changes, but they do depend on its layout.
 */
using System.Numerics;
using Palisade.Art;
using GameArt = Palisade.Game.Art;

namespace Palisade.Tests.Art;

/// <summary>The home scene's sprites, painted at their own canvas-pixel sizes as the atlas paints them.</summary>
public class HomeArtTests
{
    private static readonly ArtRegistry Registry = ArtRegistry.CreateDefault();

    [Fact]
    public void Each_map_card_shows_its_own_map_its_colours_nearest_to_that_maps_battle_background()
    {
        // The box leaves out the card's side edges and its lower part, so what is compared is the
        // miniature rather than the caption area.
        var cards = GameArt.MapCards.Select(s => Histogram(Paint(s.Name), 0.1f, 0.9f, 0.05f, 0.35f)).ToArray();
        // the upper middle of each battle background, where the card's miniature is cut from
        var backs = GameArt.Backgrounds.Select(s => Histogram(Paint(s.Name), 0.25f, 0.75f, 0f, 0.5f)).ToArray();

        for (int i = 0; i < cards.Length; i++)
        {
            // Sum of absolute differences over the 64 bins. Both histograms add up to 1, so the
            // result runs from 0 (same colour shares) to 2 (no bin in common). Cards and
            // backgrounds are paired by index, so both lists must keep the same map order.
            var distances = backs.Select(b => b.Zip(cards[i], (x, y) => MathF.Abs(x - y)).Sum()).ToArray();
            int nearest = Array.IndexOf(distances, distances.Min());
            Assert.True(nearest == i, $"'{GameArt.MapCards[i].Name}' looks most like '{GameArt.Backgrounds[nearest].Name}' (distances {string.Join(", ", distances.Select(d => d.ToString("0.00")))}).");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_star_row_shows_as_many_gold_stars_from_the_left_as_its_number_and_grey_ones_after(int gold)
    {
        var c = Paint($"home/stars/{gold}");

        for (int i = 0; i < 3; i++)
        {
            // Samples the middle of each third of the row: at a width of 96 that is x = 16, 48 and
            // 80.
            var p = c.PixelAt((int)(c.Width * (i + 0.5f) / 3f), c.Height / 2);
            // Gold needs red at least 0.4 above blue and grey needs them within 0.12, so no pixel
            // can pass as both.
            bool isGold = p.X > 0.7f && p.Z < 0.45f && p.X - p.Z > 0.4f;
            bool isGrey = MathF.Abs(p.X - p.Z) < 0.12f && p.X < 0.5f;
            Assert.True(i < gold ? isGold : isGrey, $"star {i} of 'home/stars/{gold}' is {p}.");
        }
    }

    [Theory]
    [InlineData("home/play-button", 0.5f, 0.5f)]
    [InlineData("home/level-tile", 0.5f, 0.3f)]
    [InlineData("home/map/city", 0.5f, 0.88f)]
    [InlineData("home/map/warehouse", 0.5f, 0.88f)]
    [InlineData("shop/tab/gun/on", 0.6f, 0.5f)]
    [InlineData("shop/tab/coin/off", 0.6f, 0.5f)]
    [InlineData("shop/card", 0.5f, 0.07f)]
    [InlineData("shop/card", 0.5f, 0.5f)]
    [InlineData("shop/button/buy", 0.5f, 0.5f)]
    [InlineData("shop/button/equip", 0.5f, 0.5f)]
    public void The_faces_the_ui_writes_white_captions_on_are_dark_enough_for_white(string name, float xShare, float yShareFromTop)
    {
        var c = Paint(name);
        var p = c.PixelAt((int)(c.Width * xShare), (int)(c.Height * yShareFromTop));

        Assert.True(p.W > 0.99f, $"'{name}' is not opaque where the caption goes.");
        // the contrast ratio of white on the face; 3 is the least for large text
        double ratio = 1.05 / (Luminance(p) + 0.05);
        Assert.True(ratio >= 3.0, $"white on '{name}' has a contrast of only {ratio:0.00}.");
    }

    [Theory]
    [InlineData("gun")]
    [InlineData("bomb")]
    [InlineData("barrier")]
    [InlineData("coin")]
    public void A_shop_tab_is_lit_orange_while_its_page_shows_and_dark_blue_while_another_does(string tab)
    {
        var on = Paint($"shop/tab/{tab}/on");
        var off = Paint($"shop/tab/{tab}/off");
        // Three quarters across and a third down lies on the tab's face, clear of the glyph at the
        // left.
        var lit = on.PixelAt(on.Width * 3 / 4, on.Height / 3);
        var dark = off.PixelAt(off.Width * 3 / 4, off.Height / 3);

        Assert.True(lit.X > lit.Z + 0.3f, $"the lit '{tab}' tab is {lit}.");
        Assert.True(dark.Z > dark.X && Luminance(dark) < 0.1, $"the dark '{tab}' tab is {dark}.");
        // the glyph at the left is white on the lit tab and dimmer on the dark one
        Assert.NotEqual(on.ToRgba(), off.ToRgba());
    }

    [Fact]
    public void The_lock_veils_the_tile_translucently_around_an_opaque_padlock()
    {
        var c = Paint("home/lock");
        var tile = Paint("home/level-tile");
        Assert.Equal((tile.Width, tile.Height), (c.Width, c.Height));

        // An eighth in from the left is beside the padlock, so this reads the veil alone. Its
        // alpha must stay between the bounds for the tile to show through yet look dimmed.
        var veil = c.PixelAt(c.Width / 8, c.Height / 2);
        var padlock = c.PixelAt(c.Width / 2, c.Height / 2);
        Assert.InRange(veil.W, 0.3f, 0.85f);
        Assert.True(padlock.W > 0.99f, $"the padlock's middle is {padlock}.");
    }

    private static Canvas Paint(string name)
    {
        // An unknown name gives null here and fails on the next line. The canvas size comes from
        // the atlas request at 64 pixels per unit.
        var s = GameArt.Find(name)!;
        var rq = AtlasImage.RequestFor(s.Name, s.Size, Registry, 64f);
        var c = new Canvas(rq.Width, rq.Height);
        Assert.True(AtlasImage.PaintSafely(Registry, c, s.Name, out var error), $"'{name}' failed to paint: {error}");
        return c;
    }

    /// <summary>
    /// Shares of the pixels in each of 64 colour bins (four steps a channel) over a box given as
    /// shares of the width (left to right) and of the height (from the top).
    /// </summary>
    private static float[] Histogram(Canvas c, float x0, float x1, float y0, float y1)
    {
        var bins = new float[64];
        int n = 0;
        for (int y = (int)(y0 * c.Height); y < (int)(y1 * c.Height); y++)
            for (int x = (int)(x0 * c.Width); x < (int)(x1 * c.Width); x++)
            {
                var p = c.PixelAt(x, y);
                static int Step(float v) => Math.Min(3, (int)(v * 4));
                // The three steps form a base-4 number: (0.9, 0.5, 0.1) gives steps 3, 2, 0 and
                // bin 3 * 16 + 2 * 4 + 0 = 56. Without the cap in Step, a channel of exactly 1
                // would give step 4 and land in a wrong bin or past the end.
                bins[Step(p.X) * 16 + Step(p.Y) * 4 + Step(p.Z)]++;
                n++;
            }
        // Counts become shares so that boxes of different pixel sizes compare. The box must hold
        // at least one pixel, or the shares are NaN.
        for (int i = 0; i < bins.Length; i++) bins[i] /= n;
        return bins;
    }

    /// <summary>
    /// Relative luminance, from 0 for black to 1 for white: the sRGB curve is undone per channel
    /// before weighting. Alpha is ignored, so callers need an opaque pixel for a meaningful result.
    /// </summary>
    private static double Luminance(Vector4 p)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(p.X) + 0.7152 * Linear(p.Y) + 0.0722 * Linear(p.Z);
    }
}
