namespace Palisade.Art;

/// <summary>One painted sprite: premultiplied RGBA rows, top to bottom, exactly Width x Height.</summary>
public sealed class SpritePixels
{
    public SpritePixels(string name, int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A sprite needs a positive size, not {width}x{height}.");
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}x{height} RGBA pixels take {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Whether this is the picture asked for: the same name and pixel size.</summary>
    public bool Answers(SpriteRequest request) =>
        Name == request.Name && Width == request.Width && Height == request.Height;

    /// <summary>
    /// Paints the sprite on <paramref name="canvas"/> (resized to it; a painter that throws leaves the
    /// placeholder). The size is held to the sheet's limits as the atlas always has.
    /// </summary>
    public static SpritePixels Paint(ArtRegistry art, Canvas canvas, SpriteRequest request)
    {
        canvas.Resize(Math.Clamp(request.Width, 1, MaxSide), Math.Clamp(request.Height, 1, MaxSide));
        canvas.ArtScale = request.Scale;
        AtlasImage.PaintSafely(art, canvas, request.Name, out _);
        return new SpritePixels(request.Name, canvas.Width, canvas.Height, canvas.ToRgba());
    }

    /// <summary>The longest side a sprite is painted at for the 1280x720 canvas.</summary>
    public const int CanvasMaxSide = 2048;

    /// <summary>The longest side a sprite is painted at, at the largest art scale.</summary>
    public const int MaxSide = CanvasMaxSide * MaxArtScale;

    /// <summary>The largest art scale (window pixels per canvas pixel) that sprites are painted for.</summary>
    public const int MaxArtScale = 3;

    /// <summary>The longest side a sprite is painted at for an art scale.</summary>
    public static int LongestSideAt(int scale) => CanvasMaxSide * Math.Clamp(scale, 1, MaxArtScale);

    /// <summary>
    /// The pixels with <paramref name="padding"/> rows and columns around them holding copies of the
    /// edge pixels, so that filtering at the sprite's border never picks up a neighbour on the sheet.
    /// Written into <paramref name="buffer"/> (grown when too small); returns the bytes used.
    /// </summary>
    public int CopyPadded(int padding, ref byte[] buffer)
    {
        int w = Width + 2 * padding, h = Height + 2 * padding, stride = w * 4;
        int length = w * h * 4;
        if (buffer.Length < length) buffer = new byte[length];
        var dst = buffer.AsSpan(0, length);
        var src = Rgba.AsSpan();
        for (int y = 0; y < Height; y++)
        {
            var row = dst.Slice((y + padding) * stride, stride);
            src.Slice(y * Width * 4, Width * 4).CopyTo(row.Slice(padding * 4));
            var left = src.Slice(y * Width * 4, 4);
            var right = src.Slice((y * Width + Width - 1) * 4, 4);
            for (int k = 0; k < padding; k++)
            {
                left.CopyTo(row.Slice(k * 4, 4));
                right.CopyTo(row.Slice((padding + Width + k) * 4, 4));
            }
        }
        var top = dst.Slice(padding * stride, stride);
        var bottom = dst.Slice((padding + Height - 1) * stride, stride);
        for (int k = 0; k < padding; k++)
        {
            top.CopyTo(dst.Slice(k * stride, stride));
            bottom.CopyTo(dst.Slice((padding + Height + k) * stride, stride));
        }
        return length;
    }
}
