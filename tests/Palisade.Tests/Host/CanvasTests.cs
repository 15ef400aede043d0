/*
 * Paints simple figures on small canvases and checks coverage and colour pixel by pixel. Figures
 * are given in design units with y pointing up, while PixelAt counts rows from the top, so many
 * expected rows are written as the height minus y. W is the alpha, which doubles as the share of
 * the pixel that is covered. The later tests add the state that shapes painting: the view, nested
 * clips, resizing and pasting.
 */
using System.Numerics;
using Palisade.Art;
using Palisade.Engine;

namespace Palisade.Tests.Host;

public class CanvasTests
{
    [Fact]
    public void A_rectangle_on_pixel_edges_covers_exactly_its_pixels()
    {
        var c = new Canvas(10, 10);

        c.Fill(Figure.Rect(2, 3, 4, 5), Color.White); // design y up: rows 2..6 from the top

        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
            {
                bool inside = x >= 2 && x < 6 && y >= 10 - 8 && y < 10 - 3;
                Assert.Equal(inside ? 1f : 0f, c.PixelAt(x, y).W, 3);
            }
    }

    [Fact]
    public void Edges_between_pixels_are_anti_aliased_by_area()
    {
        var c = new Canvas(4, 4);

        // Column 0 is covered fully, column 1 from 1 to 1.5 and so by half, and column 2 not at
        // all.
        c.Fill(Figure.Rect(0, 0, 1.5f, 4), Color.White);

        Assert.Equal(1f, c.PixelAt(0, 1).W, 3);
        Assert.Equal(0.5f, c.PixelAt(1, 1).W, 3);
        Assert.Equal(0f, c.PixelAt(2, 1).W, 3);
    }

    [Fact]
    public void A_circle_covers_its_area()
    {
        var c = new Canvas(100, 100);

        c.Fill(Figure.Circle(50, 50, 30), Color.White);

        float sum = 0;
        for (int y = 0; y < 100; y++) for (int x = 0; x < 100; x++) sum += c.PixelAt(x, y).W;
        // The area is π × 30², about 2827 pixels. Summing alpha counts the partly covered rim
        // pixels by their share, which brings the total within 1%.
        Assert.InRange(sum, MathF.PI * 900 * 0.99f, MathF.PI * 900 * 1.01f);
    }

    [Fact]
    public void A_contour_wound_the_other_way_cuts_a_hole()
    {
        var c = new Canvas(40, 40);

        c.Fill(Figure.Ring(new Vector2(20, 20), 8, 16), Color.White);

        // The three samples lie at the centre inside the inner radius of 8, at a distance of 12
        // within the band, and near the corner beyond the outer radius of 16.
        Assert.Equal(0f, c.PixelAt(20, 20).W, 3);
        Assert.Equal(1f, c.PixelAt(20, 20 - 12).W, 3);
        Assert.Equal(0f, c.PixelAt(1, 1).W, 3);
    }

    [Fact]
    public void Overlapping_pieces_wound_the_same_way_merge_instead_of_cancelling()
    {
        var c = new Canvas(20, 20);
        var p = Figure.Rect(2, 2, 10, 10).Add(Figure.Rect(6, 6, 10, 10));

        c.Fill(p, Color.White);

        // This pixel lies in both rectangles, which overlap from 6 to 12 on each axis. An even-odd
        // rule would leave the overlap empty.
        Assert.Equal(1f, c.PixelAt(8, 20 - 8).W, 3);
    }

    [Fact]
    public void The_house_outline_frames_a_shape_in_ink()
    {
        var c = new Canvas(40, 40);

        c.Shape(Figure.Rect(10, 10, 20, 20), Color.White);

        var inside = c.PixelAt(20, 20);
        var rim = c.PixelAt(9, 20); // one pixel outside the left edge
        Assert.Equal(1f, inside.X, 2);
        // The outline must reach outside the shape, since this pixel is not part of the white
        // square: nearly opaque and dark.
        Assert.True(rim.W > 0.9f && rim.X < 0.2f, $"rim pixel {rim}");
    }

    [Fact]
    public void Paint_is_stored_premultiplied()
    {
        var c = new Canvas(2, 2);

        c.Fill(Figure.Rect(0, 0, 2, 2), new Color(255, 0, 0, 128));
        var bytes = c.ToRgba();

        // Red is stored already multiplied by alpha: 255 × 128 / 255 = 128, where plain storage
        // would give 255.
        Assert.Equal(128, bytes[0]);
        Assert.Equal(0, bytes[1]);
        Assert.Equal(128, bytes[3]);
    }

    [Fact]
    public void A_clip_keeps_paint_inside_it_until_restored()
    {
        var c = new Canvas(20, 20);
        c.Save();
        c.Clip(Figure.Rect(0, 0, 10, 20));

        c.Fill(Figure.Rect(0, 0, 20, 20), Color.White);
        c.Restore();
        // This fill lies wholly outside the old clip, so paint at column 17 shows that Restore
        // lifted it. It starts at 15, which leaves column 12 as evidence of the clipped fill.
        c.Fill(Figure.Rect(15, 0, 5, 20), Color.White);

        Assert.Equal(1f, c.PixelAt(5, 5).W, 3);
        Assert.Equal(0f, c.PixelAt(12, 5).W, 3);
        Assert.Equal(1f, c.PixelAt(17, 5).W, 3);
    }

    [Fact]
    public void Shapes_reaching_past_the_canvas_are_clipped_without_error()
    {
        var c = new Canvas(16, 16);

        c.Fill(Figure.Circle(-5, 8, 12), Color.White);
        c.Fill(Figure.Rect(10, -100, 1000, 1000), Color.White);

        Assert.Equal(1f, c.PixelAt(0, 8).W, 3);
        Assert.Equal(1f, c.PixelAt(15, 0).W, 3);
    }

    [Fact]
    public void The_view_fits_a_design_box_keeping_its_shape()
    {
        var c = new Canvas(200, 100);
        // One design unit becomes one pixel, and the 100 columns left over are split evenly, so
        // the box takes up columns 50 to 149.
        c.View(100, 100); // fits as 100x100 pixels, centred

        c.Fill(Figure.Rect(0, 0, 100, 100), Color.White);

        Assert.Equal(0f, c.PixelAt(49, 50).W, 3);
        Assert.Equal(1f, c.PixelAt(50, 50).W, 3);
        Assert.Equal(1f, c.PixelAt(149, 50).W, 3);
        Assert.Equal(0f, c.PixelAt(150, 50).W, 3);
    }

    [Theory]
    [InlineData(20, 56)]
    [InlineData(7, 9)]
    [InlineData(3, 200)]
    public void Steep_thin_strokes_on_tiny_canvases_stay_inside_the_pixels(int width, int height)
    {
        // A coil of wire drawn at a small scale: edges nearly vertical, ending right on the box's sides.
        var c = new Canvas(width, height);
        // Stretching scales each axis by itself. On the 3 by 200 canvas that is about 1.9 pixels
        // per unit across and 43 down, so the wire is far thinner than a pixel and its edges are
        // very steep.
        c.View(1.6f, 4.6f, stretch: true);
        var coil = new Vector2[51];
        for (int i = 0; i < coil.Length; i++)
        {
            float t = i / 50f, a = t * MathF.Tau * 6f;
            coil[i] = new Vector2(0.1f + t * 1.4f + MathF.Cos(a) * 0.06f, 4.38f + MathF.Sin(a) * 0.16f);
        }

        c.Polyline(coil, 0.035f, Color.White);

        // The main check is that painting raises no error from an index outside the buffer; this
        // line adds that something was drawn.
        Assert.True(c.CoveredShare() > 0);
    }

    [Fact]
    public void A_resized_canvas_starts_transparent_with_a_fresh_view_even_when_it_keeps_its_buffer()
    {
        var c = new Canvas(40, 40);
        c.View(2, 2);
        c.Clear(Color.White);

        // The new size needs 300 pixels and the old buffer has 1600, so the buffer can be kept and
        // the white paint in it has to be cleared.
        c.Resize(10, 30);

        Assert.Equal((10, 30), (c.Width, c.Height));
        Assert.Equal(0f, c.CoveredShare());
        c.Fill(Figure.Rect(0, 0, 10, 30), Color.White); // pixel units again: the whole canvas
        Assert.Equal(1f, c.CoveredShare());
    }

    [Fact]
    public void Nested_clips_paint_only_where_both_allow_and_restore_brings_the_outer_one_back()
    {
        var c = new Canvas(20, 10);
        c.Save();
        c.Clip(Figure.Rect(0, 0, 12, 10));
        c.Save();
        c.Clip(Figure.Rect(8, 0, 12, 10));
        // Clear obeys the clip too. The clips span columns 0 to 11 and 8 to 19, so only four
        // columns of ten rows are painted, 40 of 200 pixels.
        c.Clear(Color.White);
        c.Restore();
        Assert.Equal(4f * 10 / 200, c.CoveredShare(), 3); // columns 8 to 11 only

        c.Fill(Figure.Rect(0, 0, 20, 10), Color.White);
        // The fill before this was still held to the outer clip, so coverage grows to 12 columns
        // and not to 20.
        c.Restore();
        Assert.Equal(12f * 10 / 200, c.CoveredShare(), 3);
        Assert.Equal(0f, c.PixelAt(15, 5).W);
    }

    [Fact]
    public void A_pasted_canvas_lands_at_its_pixel_offset_over_what_is_there_cut_to_the_edges_and_the_clip()
    {
        var picture = new Canvas(4, 4);
        picture.Fill(Figure.Rect(0, 0, 4, 4), new Color(255, 0, 0, 128));
        var c = new Canvas(10, 10);
        c.Fill(Figure.Rect(0, 0, 10, 10), Color.White);
        c.Save();
        c.Clip(Figure.Rect(0, 0, 8, 10)); // columns 8 and 9 are kept out

        // The picture would cover columns 7 to 10 and rows -2 to 1. After the edges and the clip,
        // only column 7 in rows 0 and 1 is left. Half red over white keeps red at 1 and brings
        // green down to 0.5.
        c.Paste(picture, 7, -2); // rows -2 and -1 fall off the top
        c.Restore();

        var over = c.PixelAt(7, 0);
        Assert.Equal(1f, over.X, 2); // half red over white
        Assert.Equal(0.5f, over.Y, 2);
        Assert.Equal(1f, over.W, 2);
        Assert.Equal(0.5f, c.PixelAt(7, 1).Y, 2);
        Assert.Equal(1f, c.PixelAt(7, 2).Y, 2); // the picture's last rows were above the canvas
        Assert.Equal(1f, c.PixelAt(8, 0).Y, 2); // clipped
        Assert.Equal(1f, c.PixelAt(6, 0).Y, 2);
        // A canvas cannot be pasted onto itself; the call is refused with an exception.
        Assert.Throws<ArgumentException>(() => c.Paste(c, 0, 0));
    }

    [Fact]
    public void A_radial_fill_runs_from_the_inner_colour_at_the_centre_to_the_outer_one_at_the_radius_and_beyond()
    {
        var c = new Canvas(41, 41);

        c.FillRadial(Figure.Rect(0, 0, 41, 41), new Vector2(20.5f, 20.5f), 20, Color.White, new Color(0, 0, 0, 0));

        // Pixel centres lie at half units, so (20, 20) is exactly at the centre, (30, 20) is 10 of
        // the 20 units out and (40, 20) is on the radius. The corner is about 28 units away and
        // keeps the outer colour.
        Assert.Equal(1f, c.PixelAt(20, 20).W, 2);
        Assert.Equal(0.5f, c.PixelAt(30, 20).W, 1); // half way out
        Assert.Equal(0f, c.PixelAt(0, 0).W, 3);
        Assert.Equal(0f, c.PixelAt(40, 20).W, 2);
    }
}
