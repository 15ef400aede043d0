/*
 * Checks PngWriter by saving pictures to a temporary folder and reading them back with a small
 * decoder written here, so the writer is not tested against itself. Decode walks the chunks,
 * verifies each CRC with Crc32, inflates the image data and strips the filter bytes. xUnit builds
 * a new instance per test case, so each case has its own folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Palisade.Art;

namespace Palisade.Tests.Art;

public sealed class PngWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-png-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Width, height and the RGBA rows of a PNG this writer made (8-bit RGBA, no filters), checking every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png.Take(8));
        int width = 0, height = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined here before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The CRC covers the type and the data but not the length field before them.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(typeAndData), crc);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Length, type and CRC take 4 bytes each, which makes the 12 around the data.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by width * 4 pixel bytes. For a 3x2 picture a
            // row takes 13 bytes, so the second row's filter byte is at 13 and its pixels start at
            // 14.
            Assert.Equal(0, rows[y * (width * 4 + 1)]); // no filter
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    /// <summary>The CRC-32 of PNG chunks, bit by bit (ISO 3309).</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            // Works from the lowest bit up, which is why the polynomial is in its bit-reversed
            // form and the register shifts right.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    public void A_saved_picture_reads_back_pixel_for_pixel(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed depends on the size alone, so a failing case repeats with the same pixels.
        new Random(width * 31 + height).NextBytes(rgba);
        var path = Path.Join(_folder, $"p{width}x{height}.png");

        PngWriter.Save(path, width, height, rgba);

        var (w, h, back) = Decode(File.ReadAllBytes(path));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Saving_again_replaces_the_file()
    {
        var path = Path.Join(_folder, "again.png");
        PngWriter.Save(path, 4, 4, new byte[4 * 4 * 4]);
        // The second picture is smaller on purpose: bytes left over from the first would follow
        // its last chunk and trip Decode.
        PngWriter.Save(path, 1, 1, new byte[] { 1, 2, 3, 4 });

        Assert.Equal(new byte[] { 1, 2, 3, 4 }, Decode(File.ReadAllBytes(path)).Rgba);
    }

    [Fact]
    public void Too_few_pixels_or_an_empty_picture_are_refused_before_anything_is_written()
    {
        var path = Path.Join(_folder, "bad.png");

        Assert.Contains("2x2 pixels need 16 bytes, not 12", Assert.Throws<ArgumentException>(() => PngWriter.Save(path, 2, 2, new byte[12])).Message);
        Assert.Contains("0x5", Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Save(path, 0, 5, new byte[4])).Message);
        // Passes when the file is absent and also when it exists with no bytes in it.
        Assert.False(File.Exists(path) && new FileInfo(path).Length > 0);
    }

    [Fact]
    public void A_missing_folder_is_an_error_naming_the_path()
    {
        var path = Path.Join(_folder, "no", "such", "x.png");

        var e = Assert.Throws<DirectoryNotFoundException>(() => PngWriter.Save(path, 1, 1, new byte[4]));
        Assert.Contains(Path.Join(_folder, "no", "such"), e.Message);
    }
}
