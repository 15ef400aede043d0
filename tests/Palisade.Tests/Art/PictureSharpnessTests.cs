/*
 * Pins down PictureSharpness on tiny pictures whose answers can be worked out by hand. OfGrey is
 * expected to average the squared difference over the horizontal and vertical pairs of neighbours,
 * Grey to turn RGBA bytes into weighted brightness, and EnlargeTwice to double both sides.
 * Pictures are flat arrays stored row by row, with width and height passed separately.
 */
using Palisade.Art;

namespace Palisade.Tests.Art;

public class PictureSharpnessTests
{
    [Fact]
    public void A_flat_picture_has_no_sharpness_and_a_checkerboard_the_most()
    {
        var flat = new float[8 * 8];
        Array.Fill(flat, 120f);
        var checker = new float[8 * 8];
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++) checker[y * 8 + x] = (x + y) % 2 == 0 ? 0 : 255;

        Assert.Equal(0, PictureSharpness.OfGrey(flat, 8, 8));
        // Each pair of neighbours in the checkerboard differs by the full 255, so the mean square
        // is 65025, the highest that values from 0 to 255 can give.
        Assert.Equal(255.0 * 255.0, PictureSharpness.OfGrey(checker, 8, 8), 3);
    }

    [Fact]
    public void One_edge_counts_once_for_each_pair_of_neighbours_across_it()
    {
        // Two columns, black then white, two rows: of the four pairs of neighbours, two cross the edge.
        var grey = new float[] { 0, 100, 0, 100 };

        // The two pairs side by side differ by 100 and the two pairs one above the other by 0:
        // 20000 / 4 = 5000.
        Assert.Equal(100.0 * 100.0 * 2 / 4, PictureSharpness.OfGrey(grey, 2, 2), 3);
    }

    [Fact]
    public void Grey_weighs_green_most_and_blue_least()
    {
        // One opaque pixel each of pure red, green and blue, so each grey value shows a single
        // channel's weight.
        var rgba = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255 };

        var grey = PictureSharpness.Grey(rgba, 3, 1);

        Assert.True(grey[1] > grey[0] && grey[0] > grey[2]);
        Assert.Equal(255 * 0.587f, grey[1], 2);
    }

    [Fact]
    public void Enlarging_twice_keeps_a_flat_picture_flat_and_softens_edges()
    {
        // A fixed seed keeps the noise, and so the comparison below, the same from run to run.
        var rng = new Random(5);
        var noise = new float[32 * 16];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.Next(256);
        var flat = new float[4 * 4];
        Array.Fill(flat, 77f);

        var big = PictureSharpness.EnlargeTwice(noise, 32, 16);
        var bigFlat = PictureSharpness.EnlargeTwice(flat, 4, 4);

        Assert.Equal(64 * 32, big.Length);
        Assert.All(bigFlat, v => Assert.Equal(77f, v, 3));
        // Neighbours in the enlargement share their sources: far smoother than the picture itself.
        Assert.True(PictureSharpness.OfGrey(big, 64, 32) < PictureSharpness.OfGrey(noise, 32, 16) / 3);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_given_are_refused()
    {
        // A 2 by 2 picture needs 16 RGBA bytes or 4 grey values; these arrays hold 10 and 3.
        Assert.Throws<ArgumentException>(() => PictureSharpness.Of(new byte[10], 2, 2));
        Assert.Throws<ArgumentException>(() => PictureSharpness.OfGrey(new float[3], 2, 2));
    }
}
