/*
 * Checks the packer through the rectangles it returns and the height it reports as used. Larger
 * runs with generated sizes test spacing and waste, while small sheets without padding pin down
 * exact places and refusals, which come back as null and not as exceptions.
 */
using Palisade.Art;

namespace Palisade.Tests.Host;

public class ShelfPackerTests
{
    [Fact]
    public void Packed_rectangles_never_overlap_and_stay_inside_with_their_padding()
    {
        var packer = new ShelfPacker(512, 4096, padding: 2);
        var sizes = new List<(int W, int H)>();
        uint s = 12345;
        for (int i = 0; i < 300; i++)
        {
            // A fixed seed and wrapping uint arithmetic give the same 300 sizes on every run.
            s = s * 1664525 + 1013904223;
            // The shifts leave values that fit a positive int, so widths run from 8 to 127 and
            // heights from 8 to 97.
            sizes.Add((8 + (int)(s >> 8) % 120, 8 + (int)(s >> 20) % 90));
        }
        sizes.Sort((a, b) => b.H.CompareTo(a.H));

        var placed = new List<AtlasRect>();
        foreach (var (w, h) in sizes)
        {
            var r = packer.Insert(w, h);
            Assert.NotNull(r);
            placed.Add(r!.Value);
        }

        foreach (var r in placed)
        {
            // The lower edge is held against UsedHeight, so the reported height must include the
            // padding under the last shelf.
            Assert.True(r.X >= 2 && r.Y >= 2 && r.X + r.Width + 2 <= 512 && r.Y + r.Height + 2 <= packer.UsedHeight);
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                // Only one of the pair grows: that asks for 2 pixels between them, where growing
                // both would ask for 4.
                var a = Grow(placed[i], 2);
                Assert.False(a.Overlaps(placed[j]), $"{placed[i]} and {placed[j]} are closer than the padding");
            }
    }

    [Fact]
    public void Tallest_first_packing_wastes_little_room()
    {
        var packer = new ShelfPacker(1024, 8192, padding: 1);
        long area = 0;
        for (int i = 0; i < 200; i++)
        {
            // Widths run from 20 to 119 and heights fall from 100 to 51, so the input is already
            // tallest first.
            int w = 20 + i * 7 % 100, h = 100 - i / 4;
            // Padding of 1 on both sides counts as used room; 2L makes the sum long.
            area += (w + 2L) * (h + 2);
            Assert.NotNull(packer.Insert(w, h));
        }

        Assert.True(area >= 0.75 * 1024L * packer.UsedHeight, $"only {area * 100 / (1024L * packer.UsedHeight)}% of the used rows hold pixels");
    }

    [Fact]
    public void Later_small_rectangles_fill_the_room_left_on_earlier_shelves()
    {
        var packer = new ShelfPacker(100, 1000, padding: 0);
        packer.Insert(60, 50);
        int used = packer.UsedHeight;

        var small = packer.Insert(30, 20);

        Assert.Equal(used, packer.UsedHeight);
        // The first rectangle leaves a 40x50 gap to its right, so the small one starts at x = 60
        // on the same shelf.
        Assert.Equal(new AtlasRect(60, 0, 30, 20), small);
    }

    [Theory]
    [InlineData(101, 10)]   // wider than the sheet
    [InlineData(10, 1001)]  // taller than the sheet
    [InlineData(0, 10)]     // empty
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new ShelfPacker(100, 1000, padding: 0);

        Assert.Null(packer.Insert(w, h));
    }

    [Fact]
    public void A_full_sheet_refuses_more()
    {
        var packer = new ShelfPacker(100, 100, padding: 0);
        Assert.NotNull(packer.Insert(100, 60));

        Assert.Null(packer.Insert(100, 60));
        // 40 rows remain after the first 60, and the refusal in between must not have used them
        // up.
        Assert.NotNull(packer.Insert(100, 40));
    }

    /// <summary>
    /// Moves the corner out by p and adds 2p to each side, so the centre stays: (60, 0, 30, 20)
    /// grown by 2 is (58, -2, 34, 24).
    /// </summary>
    private static AtlasRect Grow(AtlasRect r, int p) => new(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);
}
