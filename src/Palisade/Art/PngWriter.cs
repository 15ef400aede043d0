using System.IO.Compression;
using Palisade.Platform;

namespace Palisade.Art;

/// <summary>
/// Writes 8-bit RGBA pixels as a PNG file: the one way the program writes pictures, the painted art
/// (art-sheet) and what the window draws (screenshots, pictures in tests) alike.
/// </summary>
public static class PngWriter
{
    /// <summary>
    /// Writes straight RGBA rows, top to bottom, to a PNG file, replacing what is there. The folder
    /// must exist; <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> tell why the
    /// file could not be written.
    /// </summary>
    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var stream = File.Create(path);
        Write(stream, width, height, rgba);
    }

    /// <summary>Straight (not premultiplied) RGBA rows, top to bottom.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}x{height} pixels cannot be written: both sides must be at least 1.");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        output.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    /// <summary>Premultiplied RGBA (as the atlas holds it) composited over an opaque backdrop colour.</summary>
    public static byte[] OverBackdrop(ReadOnlySpan<byte> premultiplied, byte r, byte g, byte b)
    {
        var o = new byte[premultiplied.Length];
        for (int i = 0; i < premultiplied.Length; i += 4)
        {
            int k = 255 - premultiplied[i + 3];
            o[i] = (byte)Math.Min(255, premultiplied[i] + r * k / 255);
            o[i + 1] = (byte)Math.Min(255, premultiplied[i + 1] + g * k / 255);
            o[i + 2] = (byte)Math.Min(255, premultiplied[i + 2] + b * k / 255);
            o[i + 3] = 255;
        }
        return o;
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        output.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        output.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32.Of(body));
        output.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
