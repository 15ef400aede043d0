/*
 * Checks how Letterbox fits the 1280 by 720 canvas into a window of another size and converts
 * points between the two. Fit takes the smaller of the two side ratios as the scale and splits the
 * spare room evenly into bars. The mapping tests build on that box, and LetterboxPixelTests checks
 * the whole-pixel size the canvas is drawn at once the screen's density is counted in.
 */
using System.Numerics;
using Palisade.Host;

namespace Palisade.Tests.Host;

public class LetterboxTests
{
    /// <summary>
    /// For 640 by 720 the ratios are 0.5 and 1, so the scale is 0.5. The canvas is then 360 high,
    /// and the 360 rows left over give 180 above and 180 below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1)]        // exact fit
    [InlineData(2560, 1440, 0, 0, 2)]       // same shape, twice the size
    [InlineData(1920, 720, 320, 0, 1)]      // wider: bars left and right
    [InlineData(1280, 1000, 0, 140, 1)]     // taller: bars top and bottom
    [InlineData(640, 720, 0, 180, 0.5)]     // narrow window scales down
    public void The_canvas_fits_centred_with_bars_on_the_spare_sides(float w, float h, float x, float y, float scale)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(1280 * scale, box.Width, 3);
        Assert.Equal(720 * scale, box.Height, 3);
    }

    [Theory]
    [InlineData(1920, 720)]
    [InlineData(1280, 1000)]
    [InlineData(800, 600)]
    public void Window_corners_of_the_canvas_map_to_canvas_corners_with_y_up(float w, float h)
    {
        var box = Letterbox.Fit(w, h);

        // The window's y grows downwards and the canvas's upwards, so the top left corner of the
        // box is (0, 720) on the canvas and not (0, 0).
        var topLeft = box.WindowToCanvas(new Vector2(box.X, box.Y));
        var bottomRight = box.WindowToCanvas(new Vector2(box.X + box.Width, box.Y + box.Height));
        var middle = box.WindowToCanvas(new Vector2(w / 2, h / 2));

        Assert.Equal(new Vector2(0, 720), Round(topLeft));
        Assert.Equal(new Vector2(1280, 0), Round(bottomRight));
        Assert.Equal(new Vector2(640, 360), Round(middle));
    }

    [Fact]
    public void A_point_on_a_bar_maps_outside_the_canvas_and_is_not_contained()
    {
        var box = Letterbox.Fit(1920, 720);

        var onBar = new Vector2(100, 360);
        // The left bar is 320 wide at scale 1, so x becomes 100 - 320 = -220. The point is not
        // clamped to the canvas edge.
        var p = box.WindowToCanvas(onBar);

        Assert.False(box.Contains(onBar));
        Assert.True(p.X < 0);
    }

    [Fact]
    public void Canvas_to_window_undoes_window_to_canvas()
    {
        var box = Letterbox.Fit(1000, 900);
        var window = new Vector2(321.5f, 456.25f);

        var back = box.CanvasToWindow(box.WindowToCanvas(window));

        Assert.Equal(window.X, back.X, 3);
        Assert.Equal(window.Y, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_of_zero_size_still_gives_a_usable_mapping()
    {
        var box = Letterbox.Fit(0, 0);

        // A scale of 0 would make the conversion to canvas points divide by zero, so it must stay
        // positive even here.
        Assert.True(box.Scale > 0);
        Assert.False(float.IsNaN(box.WindowToCanvas(Vector2.Zero).X));
    }

    /// <summary>
    /// Rounds to two decimals, so that float error from the scaling does not fail the exact vector
    /// comparisons.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

/// <summary>
/// The size is canvas times scale times density. For 1366 by 768 at 1.5 the height limits the scale
/// to 768 / 720, which gives 1280 * 1.0667 * 1.5 = 2048 wide and 1152 high.
/// </summary>
public class LetterboxPixelTests
{
    [Theory]
    [InlineData(1280, 720, 1, 1280, 720)]      // the canvas's own size
    [InlineData(2560, 1440, 1, 2560, 1440)]    // a large window: drawn at its size
    [InlineData(1280, 720, 2, 2560, 1440)]     // a 1280x720 window on a 200 % screen
    [InlineData(1920, 1200, 1, 1920, 1080)]    // taller: the bars are not drawn into
    [InlineData(1000, 563, 1, 1000, 562)]      // whole pixels: 562.5 rows round to 562
    [InlineData(1366, 768, 1.5f, 2048, 1152)]  // a 150 % laptop screen
    public void The_canvas_is_drawn_at_the_window_s_own_pixel_size(float w, float h, float density, int pixelsWide, int pixelsHigh)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal((pixelsWide, pixelsHigh), box.PixelSize(density));
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a plain range check can let it through. The
    /// result must still be a size that can be drawn at.
    /// </summary>
    [Fact]
    public void A_scale_that_is_no_number_draws_at_the_canvas_s_size() =>
        Assert.Equal((1280, 720), Letterbox.PixelSizeAt(float.NaN));
}
