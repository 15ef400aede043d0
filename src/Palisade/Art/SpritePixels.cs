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
}
