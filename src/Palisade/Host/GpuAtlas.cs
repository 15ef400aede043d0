using System.Runtime.InteropServices;
using System.Numerics;
using Palisade.Art;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>Where a sprite lies on the graphics card: its page's texture and its rectangle there.</summary>
public readonly record struct AtlasSpot(Texture2D Texture, Rectangle Rect);

/// <summary>
/// The sprite atlas on the graphics card for one art scale (<see cref="ArtScale"/>), as pages of
/// 2048 x 2048 pixels made when needed: the first holds a white block for flat shapes and the font's
/// glyphs, then sprites in the order they arrive. The sheet is never kept in memory: each sprite is
/// uploaded as it comes (a sprite the cache of painted art holds is read straight into a staging
/// buffer and uploaded from there, its padding beside it), and a sprite first drawn later is
/// fetched then (from the cache, else painted).
/// </summary>
public sealed unsafe class GpuAtlas : IDisposable
{
    public const int PageWidth = 2048;
    public const int PageHeight = 2048;
    public const int Padding = 2;

    private readonly List<Page> _pages = new();
    private readonly ArtSupply _supply;
    private readonly float _pixelsPerUnit;
    private readonly Dictionary<Sprite, AtlasSpot> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, AtlasSpot> _byName = new(StringComparer.Ordinal);
    private readonly Action<string>? _warn;
    private readonly Canvas _canvas = new(1, 1);
    private byte[] _edges = Array.Empty<byte>();
    private readonly EdgePadding.StripTaker _uploadStrip;
    private Texture2D _stripTexture;
    private AtlasRect _stripSprite;
    private byte* _staging;
    private int _stagingLength;
    private bool _fullWarned;

    /// <summary>A staging buffer larger than this is freed once its sprite is up (a background's worth is only needed at the start).</summary>
    public const int KeptStagingBytes = 1 << 20;

    private sealed class Page
    {
        public required Texture2D Texture;
        public required FreeRectPacker Packer;
    }

    /// <param name="artScale">Window pixels per canvas pixel that the sprites (and <paramref name="font"/>) are painted for.</param>
    public GpuAtlas(GameFont font, ArtSupply supply, float pixelsPerUnit, Action<string>? warn, int artScale = 1)
    {
        _supply = supply;
        _pixelsPerUnit = pixelsPerUnit;
        ArtScale = artScale;
        _warn = warn;
        Font = font;
        _uploadStrip = UploadStrip;
        // The font's sheet first and the white block on its shelf: a shelf of its own for the block
        // would leave the first page a few pixels short of the first scene's tallest sprites.
        var f = Add(GameFont.SheetName, font.SheetWidth, font.SheetHeight, font.Sheet);
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var w = Add(new SpritePixels(AtlasImage.WhiteBlock, 4, 4, white)) ?? throw new InvalidOperationException("The atlas has no room for its white block.");
        // The centre of the block, so filtering never reaches its edge.
        White = new AtlasSpot(w.Texture, new Rectangle(w.Rect.X + 1, w.Rect.Y + 1, 2, 2));
        if (f is { } placed)
        {
            font.AtlasOffset = ((int)placed.Rect.X, (int)placed.Rect.Y);
            FontTexture = placed.Texture;
        }
        else
        {
            FontTexture = w.Texture;
        }
        font.ReleaseSheet();
        UseForShapes();
    }

    /// <summary>raylib's own shapes (rounded rectangles, circle sectors) sample this atlas's white block from now on.</summary>
    public void UseForShapes() => Raylib.SetShapesTexture(White.Texture, White.Rect);

    /// <summary>The page raylib's own shapes draw with (the white block's).</summary>
    public Texture2D Texture => White.Texture;

    public uint TextureId => White.Texture.Id;

    public Texture2D FontTexture { get; }

    public AtlasSpot White { get; }

    public GameFont Font { get; }

    public ArtSupply Supply => _supply;

    /// <summary>Window pixels per canvas pixel that the sprites are painted for.</summary>
    public int ArtScale { get; }

    public float PixelsPerUnit => _pixelsPerUnit;

    /// <summary>Every sprite drawn from the atlas so far (what another scale's atlas must paint first).</summary>
    public IEnumerable<Sprite> SpritesDrawn => _bySprite.Keys;

    public int PageCount => _pages.Count;

    /// <summary>Bytes the pages take on the graphics card.</summary>
    public long TextureBytes => _pages.Sum(p => (long)p.Texture.Width * p.Texture.Height * 4);

    /// <summary>Sprites on the pages (the white block and the font included).</summary>
    public int Count => _byName.Count;

    public bool TryGet(string name, out AtlasSpot spot) => _byName.TryGetValue(name, out spot);

    /// <summary>The sprite's place on the pages; a sprite not there yet is fetched now.</summary>
    public AtlasSpot Source(Sprite sprite)
    {
        if (_bySprite.TryGetValue(sprite, out var spot)) return spot;
        if (!_byName.TryGetValue(sprite.Name, out spot))
        {
            var request = AtlasImage.RequestFor(sprite.Name, sprite.Size, _supply.Art, _pixelsPerUnit, ArtScale);
            var added = Add(request);
            if (_stagingLength > KeptStagingBytes) ReleaseStaging();
            if (added is { } placed) spot = placed;
            else
            {
                if (!_fullWarned) _warn?.Invoke($"The sprite '{sprite.Name}' does not fit the atlas; it is drawn as a flat box.");
                _fullWarned = true;
                spot = White;
            }
        }
        _bySprite[sprite] = spot;
        return spot;
    }

    /// <summary>
    /// Puts a sprite on a page and uploads it (with its padding of edge pixels): read from the cache
    /// into the staging buffer when the cache holds it, else painted. A name already there keeps its
    /// place. Null when it is too large for any page.
    /// </summary>
    public AtlasSpot? Add(SpriteRequest request)
    {
        if (_byName.TryGetValue(request.Name, out var known)) return known;
        if (_supply.Holds(request))
        {
            int bytes = ArtSupply.BytesOf(request);
            var staged = Staging(bytes);
            if (_supply.TryRead(request, staged))
                return Add(request.Name, Math.Clamp(request.Width, 1, SpritePixels.MaxSide), Math.Clamp(request.Height, 1, SpritePixels.MaxSide), staged);
        }
        return Add(_supply.Get(request, _canvas));
    }

    /// <summary>
    /// Puts a painted sprite on a page and uploads it (with its padding of edge pixels); a name
    /// already there keeps its place. Null when it is too large for any page.
    /// </summary>
    public AtlasSpot? Add(SpritePixels pixels) => Add(pixels.Name, pixels.Width, pixels.Height, pixels.Rgba);

    /// <summary>Frees the staging buffer (the first scene is up); a later read makes one again.</summary>
    public void ReleaseStaging()
    {
        if (_staging != null) NativeMemory.Free(_staging);
        _staging = null;
        _stagingLength = 0;
    }

    /// <summary>The staging buffer, at least <paramref name="bytes"/> long: outside the managed heap, so that reading the first scene's pixels makes no garbage.</summary>
    private Span<byte> Staging(int bytes)
    {
        if (_stagingLength < bytes)
        {
            ReleaseStaging();
            _staging = (byte*)NativeMemory.Alloc((nuint)bytes);
            _stagingLength = bytes;
        }
        return new Span<byte>(_staging, bytes);
    }

    private AtlasSpot? Add(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException($"'{name}' has {rgba.Length} bytes of pixels, not the {(long)width * height * 4} of {width}x{height}.", nameof(rgba));

        AtlasRect? placed = null;
        Page? page = null;
        foreach (var p in _pages)
        {
            placed = p.Packer.Insert(width, height);
            if (placed is not null)
            {
                page = p;
                break;
            }
        }
        if (placed is null)
        {
            // A sprite larger than a page gets a page of its own size.
            page = NewPage(Math.Max(PageWidth, (width + 2 * Padding + 3) & ~3), Math.Max(PageHeight, (height + 2 * Padding + 3) & ~3));
            placed = page.Packer.Insert(width, height);
            if (placed is null) return null;
        }
        var r = placed.Value;
        Upload(page!.Texture, r, rgba);
        var spot = new AtlasSpot(page.Texture, new Rectangle(r.X, r.Y, r.Width, r.Height));
        _byName[name] = spot;
        return spot;
    }

    /// <summary>An RGBA texture of the size on the graphics card, its pixels not set; its id is 0 when the driver refuses it.</summary>
    internal static Texture2D LoadBlankTexture(int width, int height) => new()
    {
        Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private Page NewPage(int width, int height)
    {
        var texture = LoadBlankTexture(width, height);
        if (texture.Id == 0) throw new InvalidOperationException("The graphics driver refused an atlas page.");
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page { Texture = texture, Packer = new FreeRectPacker(width, height, Padding) };
        _pages.Add(page);
        return page;
    }

    /// <summary>The sprite's pixels as they are, then the strips of its padding round them.</summary>
    private void Upload(Texture2D texture, AtlasRect r, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(texture, new Rectangle(r.X, r.Y, r.Width, r.Height), p);
        _stripTexture = texture;
        _stripSprite = r;
        EdgePadding.ForEachStrip(rgba, r.Width, r.Height, Padding, ref _edges, _uploadStrip);
    }

    private void UploadStrip(EdgePadding.Strip strip, ReadOnlySpan<byte> rgba)
    {
        var at = new Rectangle(_stripSprite.X + strip.X, _stripSprite.Y + strip.Y, strip.Width, strip.Height);
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(_stripTexture, at, p);
    }

    public void Dispose()
    {
        ReleaseStaging();
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    /// <summary>The sprites of <paramref name="catalog"/> as paint requests at a camera scale and an art scale, each name once.</summary>
    public static List<SpriteRequest> Requests(IEnumerable<Sprite> catalog, ArtRegistry art, float pixelsPerUnit, int artScale = 1)
    {
        var list = new List<SpriteRequest>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in catalog)
            if (seen.Add(s.Name)) list.Add(AtlasImage.RequestFor(s.Name, s.Size, art, pixelsPerUnit, artScale));
        return list;
    }

    /// <summary>
    /// The art scale for a frame drawn at <paramref name="pixelScale"/> window pixels per canvas pixel:
    /// the whole number at or above it (a little above a whole number still takes that number), from
    /// 1 to <see cref="SpritePixels.MaxArtScale"/>. Art painted finer than it is shown is filtered
    /// down a little; art painted coarser would be enlarged, which is what this avoids.
    /// </summary>
    public static int ArtScaleFor(float pixelScale) =>
        float.IsFinite(pixelScale) ? Math.Clamp((int)MathF.Ceiling(pixelScale - 0.2f), 1, SpritePixels.MaxArtScale) : 1;

    /// <summary>Pixels per world unit at which sprites are painted: the main camera's scale on the 720-pixel-high canvas.</summary>
    public static float PixelsPerUnitFor(float orthographicSize) =>
        orthographicSize > 0 ? Letterbox.CanvasHeight / (2f * orthographicSize) : 72f;

    internal static Vector2 Size(Rectangle r) => new(r.Width, r.Height);
}
