using System.Numerics;
using Palisade.Art;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// The atlas on the graphics card: one texture holding every sprite, the font's glyphs and a white
/// block for flat shapes. Sprites first met after start-up are painted into its spare room.
/// </summary>
public sealed class GpuAtlas : IDisposable
{
    private readonly AtlasImage _image;
    private readonly ArtRegistry _art;
    private readonly float _pixelsPerUnit;
    private readonly Dictionary<Sprite, Rectangle> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string>? _warn;
    private bool _fullWarned;

    public GpuAtlas(AtlasImage image, ArtRegistry art, float pixelsPerUnit, GameFont font, Action<string>? warn)
    {
        _image = image;
        _art = art;
        _pixelsPerUnit = pixelsPerUnit;
        _warn = warn;
        Font = font;
        Texture = Upload(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
        if (!image.TryGet(AtlasImage.WhiteBlock, out var w)) throw new InvalidOperationException("The atlas has no white block.");
        // The centre of the block, so filtering never reaches its edge.
        White = new Rectangle(w.X + 1, w.Y + 1, 2, 2);
        if (image.TryGet(GameFont.SheetName, out var f)) font.AtlasOffset = (f.X, f.Y);
        // raylib's own shapes (rounded rectangles, circle sectors) sample the same texture.
        Raylib.SetShapesTexture(Texture, White);
    }

    public Texture2D Texture { get; }

    public uint TextureId => Texture.Id;

    public Rectangle White { get; }

    public GameFont Font { get; }

    public AtlasImage Image => _image;

    /// <summary>The sprite's place on the sheet; a sprite not painted yet is painted now.</summary>
    public Rectangle Source(Sprite sprite)
    {
        if (_bySprite.TryGetValue(sprite, out var r)) return r;
        if (!_image.TryGet(sprite.Name, out var a))
        {
            var req = AtlasImage.RequestFor(sprite.Name, sprite.Size, _art, _pixelsPerUnit);
            if (_image.TryAdd(req, out a)) UploadRect(_image.Padded(a));
            else
            {
                if (!_fullWarned) _warn?.Invoke($"The sprite atlas is full; '{sprite.Name}' and later new sprites are drawn as flat boxes.");
                _fullWarned = true;
                r = White;
                _bySprite[sprite] = r;
                return r;
            }
        }
        r = new Rectangle(a.X, a.Y, a.Width, a.Height);
        _bySprite[sprite] = r;
        return r;
    }

    private unsafe void UploadRect(AtlasRect r)
    {
        var data = new byte[r.Width * r.Height * 4];
        int stride = _image.Width * 4;
        for (int y = 0; y < r.Height; y++)
            _image.Pixels.AsSpan((r.Y + y) * stride + r.X * 4, r.Width * 4).CopyTo(data.AsSpan(y * r.Width * 4));
        fixed (byte* p = data) Raylib.UpdateTextureRec(Texture, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
    }

    private static unsafe Texture2D Upload(AtlasImage image)
    {
        fixed (byte* p = image.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>Sprites the game knows at start-up plus every painter's usual sprites, as paint requests.</summary>
    public static List<SpriteRequest> Requests(IEnumerable<Sprite> catalog, ArtRegistry art, float pixelsPerUnit)
    {
        var list = new List<SpriteRequest>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in catalog)
            if (seen.Add(s.Name)) list.Add(AtlasImage.RequestFor(s.Name, s.Size, art, pixelsPerUnit));
        return list;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>Pixels per world unit at which sprites are painted: the main camera's scale on the 720-pixel-high canvas.</summary>
    public static float PixelsPerUnitFor(float orthographicSize) =>
        orthographicSize > 0 ? Letterbox.CanvasHeight / (2f * orthographicSize) : 72f;

    internal static Vector2 Size(Rectangle r) => new(r.Width, r.Height);
}
