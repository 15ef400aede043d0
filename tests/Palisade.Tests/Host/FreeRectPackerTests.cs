/*
 * Checks where FreeRectPacker places rectangles on a sheet of fixed size, and that Insert returns
 * null when there is no room or the size cannot be used. One test packs pseudo-random sizes and
 * checks the general rules of bounds and spacing, while the others use fixed sizes whose outcome
 * can be worked out by hand.
 */
using Palisade.Art;

namespace Palisade.Tests.Host;

public class FreeRectPackerTests
{
    [Theory]
    [InlineData(512, 4096, 2, 12345u)]
    [InlineData(2048, 2048, 2, 777u)]
    [InlineData(300, 300, 0, 42u)]
    public void Packed_rectangles_never_overlap_and_stay_inside_with_their_padding(int width, int height, int padding, uint seed)
    {
        var packer = new FreeRectPacker(width, height, padding);
        var placed = new List<AtlasRect>();
        uint s = seed;
        for (int i = 0; i < 400; i++)
        {
            // A fixed recurrence on a wrapping uint gives the same sizes for the same seed. The
            // shifts and remainders give widths of 4 to 153 and heights of 4 to 113. Refused
            // inserts are skipped, as a full sheet is expected here.
            s = s * 1664525 + 1013904223;
            if (packer.Insert(4 + (int)(s >> 8) % 150, 4 + (int)(s >> 20) % 110) is { } r) placed.Add(r);
        }

        Assert.NotEmpty(placed);
        foreach (var r in placed)
            Assert.True(r.X >= padding && r.Y >= padding && r.X + r.Width + padding <= width && r.Y + r.Height + padding <= height, $"{r} leaves the sheet");
        // Both rectangles are grown, so a pair passes only with a gap of at least twice the
        // padding in x or y, which is 4 pixels for a padding of 2.
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(Grow(placed[i], padding).Overlaps(Grow(placed[j], padding)), $"{placed[i]} and {placed[j]} are closer than the padding");
    }

    [Fact]
    public void A_battles_first_scene_fits_one_page_beside_the_fonts_sheet()
    {
        // The font's sheet and a battle's first sprites, tallest first, as the start-up uploads them.
        var sizes = new (int W, int H)[]
        {
            (1024, 1024), (4, 4), (1280, 720), (103, 295), (1280, 288), (900, 150), (77, 116), (77, 116), (77, 116), (220, 70),
            (64, 64), (64, 64), (56, 56), (56, 56), (56, 56), (52, 52), (48, 48), (40, 40), (40, 40), (40, 40), (40, 40),
            (103, 39), (96, 36), (360, 34), (360, 34), (348, 24), (348, 24),
        };
        // The page has little to spare. The three largest are too wide to sit side by side, and
        // one above another with padding on both sides they take 1028 + 724 + 292 = 2044 of the
        // 2048 rows.
        var packer = new FreeRectPacker(2048, 2048, 2);

        Assert.All(sizes, s => Assert.NotNull(packer.Insert(s.W, s.H)));
    }

    [Fact]
    public void Small_rectangles_take_the_room_beside_a_tall_one()
    {
        var packer = new FreeRectPacker(100, 100, padding: 0);
        // Leaves a strip 40 wide and 100 high, which the next two fill exactly, so that even a 1
        // by 1 rectangle is then refused.
        Assert.Equal(new AtlasRect(0, 0, 60, 100), packer.Insert(60, 100));

        Assert.Equal(new AtlasRect(60, 0, 40, 50), packer.Insert(40, 50));
        Assert.Equal(new AtlasRect(60, 50, 40, 50), packer.Insert(40, 50));
        Assert.Null(packer.Insert(1, 1));
    }

    [Theory]
    [InlineData(101, 10)]   // wider than the sheet
    [InlineData(10, 101)]   // taller than the sheet
    [InlineData(0, 10)]     // empty
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h)
    {
        Assert.Null(new FreeRectPacker(100, 100, padding: 0).Insert(w, h));
    }

    private static AtlasRect Grow(AtlasRect r, int p) => new(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);
}
