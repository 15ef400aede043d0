/*
 * Checks the game icon first as raw RGBA pixels from IconArt.Rgba, then as the Windows and macOS
 * containers that IconFiles builds. The pixel tests turn coordinates into byte indexes and look at
 * coverage and colour. The container tests walk the binary headers entry by entry and hand each
 * embedded image to PngSize, which proves it is a PNG before returning its dimensions. Byte order
 * matters throughout: the Windows fields are little-endian, while the macOS fields and the PNG
 * header are big-endian.
 */
using System.Buffers.Binary;
using System.Text;
using Palisade.Art;

namespace Palisade.Tests.Art;

public sealed class IconTests
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The width and height a PNG's header gives.</summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature), "not a PNG");
        // After the 8 signature bytes come a 4-byte chunk length and then the chunk's name, hence
        // offset 12. Width and height follow as big-endian integers at 16 and 20.
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_fills_its_square_with_a_clear_margin_at_the_corners(int size)
    {
        var rgba = IconArt.Rgba(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // Pixels lie row by row, four bytes each with alpha last: at size 16, Alpha(15, 0) reads
        // byte 63.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];

        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, 0));
        Assert.Equal(0, Alpha(0, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        int opaque = Enumerable.Range(0, size * size).Count(i => rgba[i * 4 + 3] == 255);
        // At size 16 this allows 154 to 248 fully opaque pixels out of 256. Partly transparent
        // edge pixels do not count as opaque.
        Assert.InRange(opaque / (double)(size * size), 0.6, 0.97);
    }

    [Fact]
    public void The_middle_of_the_badge_above_the_stakes_is_the_titles_yellow_and_the_stakes_are_wood()
    {
        const int size = 256;
        var rgba = IconArt.Rgba(size);
        (int R, int G, int B) At(float x, float y)
        {
            // Takes shares of the picture measured from the bottom left, so y is flipped to reach
            // rows stored from the top. At(0.14, 0.8) gives row 51, column 35 and byte 52364. A y
            // of 0 would land one row past the end.
            int i = ((int)((1 - y) * size) * size + (int)(x * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        // near the badge's top left corner, above the left stake: the lit yellow
        var sky = At(0.14f, 0.8f);
        Assert.True(sky.R > 230 && sky.G > 180 && sky.B < 160, $"sky {sky}");
        // the middle stake below its point: wood, brown and warm
        var wood = At(0.47f, 0.6f);
        Assert.True(wood.R > wood.G && wood.G > wood.B && wood.R is > 120 and < 230, $"wood {wood}");
    }

    [Fact]
    public void The_windows_icon_lists_each_size_with_its_png()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // The first image must start right after the 6-byte header and the 16-byte directory
        // entries. From then on this holds the end of the previous image, so a gap, an overlap or
        // a changed order fails.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFiles.IcoSizes[i];
            // The width field is one byte and cannot hold 256, which is written as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_macos_icon_holds_every_entry_at_its_size_and_its_length_adds_up()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its own 8 bytes of type and length, so the PNG takes
            // length - 8 and the next entry starts length bytes on.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var (width, height) = PngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(width, height);
            found.Add((type, width));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        // Compares types and widths in order, so reordering the entries fails as well as dropping
        // one.
        Assert.Equal(IconFiles.IcnsEntries, found);
    }
}
