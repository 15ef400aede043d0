using System.Numerics;

namespace Palisade.Art;

/// <summary>
/// One sprite to paint: its name, its size in pixels, and the art scale it is painted for (window
/// pixels per canvas pixel: 1, 2 or 3), which its outlines and canvas-pixel measures follow.
/// </summary>
public readonly record struct SpriteRequest(string Name, int Width, int Height, int Scale = 1);

/// <summary>
/// The texture atlas in memory: every sprite painted once at start-up and packed onto one sheet
/// of premultiplied RGBA pixels, plus a white block for flat shapes and any extra sheet the host
/// brings (the font's glyphs). Room is kept for sprites first met later.
/// </summary>
public sealed class AtlasImage
{
    public const string WhiteBlock = "\u0001white";

    private readonly Dictionary<string, AtlasRect> _rects = new(StringComparer.Ordinal);
    private readonly ShelfPacker _packer;
    private readonly ArtRegistry _art;

    private AtlasImage(int width, int height, ArtRegistry art)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        _packer = new ShelfPacker(width, height, padding: 2);
        _art = art;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA rows, top to bottom.</summary>
    public byte[] Pixels { get; }

    public IReadOnlyDictionary<string, AtlasRect> Rects => _rects;

    /// <summary>Names painted with the placeholder because no painter knows them.</summary>
    public List<string> Placeholders { get; } = new();

    /// <summary>Rows holding pixels; the rest is room for later sprites.</summary>
    public int UsedHeight => _packer.UsedHeight;

    public bool TryGet(string name, out AtlasRect rect) => _rects.TryGetValue(name, out rect);

    /// <summary>
    /// Paints and packs the sprites (tallest first, in parallel) and any extra sheets; keeps
    /// <paramref name="spareRows"/> free rows for sprites met later.
    /// </summary>
    public static AtlasImage Build(IEnumerable<SpriteRequest> sprites, ArtRegistry art,
        IEnumerable<(string Name, int Width, int Height, byte[] Rgba)>? extras = null,
        int width = 4096, int maxHeight = 8192, int spareRows = 512)
    {
        var list = sprites
            .GroupBy(s => s.Name, StringComparer.Ordinal).Select(g => g.First())
            .OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var extraList = extras?.ToList() ?? new();

        // A dry run of the packer decides the sheet's height.
        var dry = new ShelfPacker(width, maxHeight, 2);
        dry.Insert(4, 4);
        foreach (var e in extraList.OrderByDescending(e => e.Height)) dry.Insert(e.Width, e.Height);
        foreach (var s in list) dry.Insert(Math.Min(s.Width, width - 4), Math.Min(s.Height, maxHeight - 4));
        int height = Math.Min(maxHeight, dry.UsedHeight + spareRows);
        height = (height + 3) & ~3;

        var atlas = new AtlasImage(width, height, art);
        atlas.Place(WhiteBlock, 4, 4, (dst, stride) =>
        {
            for (int y = 0; y < 4; y++) dst.Slice(y * stride, 16).Fill(255);
        });
        foreach (var e in extraList.OrderByDescending(e => e.Height))
        {
            var rgba = e.Rgba;
            int w = e.Width;
            atlas.Place(e.Name, e.Width, e.Height, (dst, stride) =>
            {
                for (int y = 0; y < e.Height; y++) rgba.AsSpan(y * w * 4, w * 4).CopyTo(dst.Slice(y * stride));
            });
        }

        // Painting and the conversion to bytes run in parallel; placing is a row copy.
        var painted = new (int W, int H, byte[] Rgba)[list.Count];
        Parallel.For(0, list.Count, () => new Canvas(1, 1), (i, loop, c) =>
        {
            var s = list[i];
            c.Resize(Math.Clamp(s.Width, 1, width - 4), Math.Clamp(s.Height, 1, maxHeight - 4));
            c.ArtScale = s.Scale;
            PaintSafely(art, c, s.Name, out _);
            painted[i] = (c.Width, c.Height, c.ToRgba());
            return c;
        }, _ => { });
        for (int i = 0; i < list.Count; i++)
        {
            var (w, h, rgba) = painted[i];
            painted[i] = default;
            if (!art.HasPainter(list[i].Name)) atlas.Placeholders.Add(list[i].Name);
            atlas.Place(list[i].Name, w, h, (dst, stride) =>
            {
                for (int y = 0; y < h; y++) rgba.AsSpan(y * w * 4, w * 4).CopyTo(dst.Slice(y * stride));
            });
        }
        return atlas;
    }

    /// <summary>
    /// Paints one more sprite into the room left on the sheet; false when the sheet is full.
    /// The caller uploads the returned rectangle (padding included) to the texture.
    /// </summary>
    public bool TryAdd(SpriteRequest s, out AtlasRect rect)
    {
        if (_rects.TryGetValue(s.Name, out rect)) return true;
        var c = new Canvas(Math.Clamp(s.Width, 1, Width - 4), Math.Clamp(s.Height, 1, Height - 4)) { ArtScale = s.Scale };
        PaintSafely(_art, c, s.Name, out _);
        if (!_art.HasPainter(s.Name)) Placeholders.Add(s.Name);
        var placed = Place(s.Name, c.Width, c.Height, (dst, stride) => c.CopyTo(dst, stride));
        rect = placed ?? default;
        return placed is not null;
    }

    /// <summary>The rectangle with its padding, which is what must be uploaded after <see cref="TryAdd"/>.</summary>
    public AtlasRect Padded(AtlasRect r)
    {
        int p = _packer.Padding;
        return new AtlasRect(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);
    }

    private AtlasRect? Place(string name, int w, int h, SpanFiller fill)
    {
        var placed = _packer.Insert(w, h);
        if (placed is not { } r) return null;
        int stride = Width * 4;
        fill(Pixels.AsSpan(r.Y * stride + r.X * 4), stride);
        Extrude(r);
        _rects[name] = r;
        return r;
    }

    private delegate void SpanFiller(Span<byte> destination, int stride);

    /// <summary>Copies the edge pixels into the padding so that filtering at a sprite's border never picks up a neighbour.</summary>
    private void Extrude(AtlasRect r)
    {
        int p = _packer.Padding;
        int stride = Width * 4;
        var px = Pixels.AsSpan();
        for (int y = r.Y; y < r.Y + r.Height; y++)
        {
            var row = px.Slice(y * stride);
            var left = row.Slice(r.X * 4, 4);
            var right = row.Slice((r.X + r.Width - 1) * 4, 4);
            for (int k = 1; k <= p; k++)
            {
                left.CopyTo(row.Slice((r.X - k) * 4, 4));
                right.CopyTo(row.Slice((r.X + r.Width - 1 + k) * 4, 4));
            }
        }
        var top = px.Slice(r.Y * stride + (r.X - p) * 4, (r.Width + 2 * p) * 4);
        var bottom = px.Slice((r.Y + r.Height - 1) * stride + (r.X - p) * 4, (r.Width + 2 * p) * 4);
        for (int k = 1; k <= p; k++)
        {
            top.CopyTo(px.Slice((r.Y - k) * stride + (r.X - p) * 4));
            bottom.CopyTo(px.Slice((r.Y + r.Height - 1 + k) * stride + (r.X - p) * 4));
        }
    }

    /// <summary>A painter that throws leaves the placeholder instead of taking the start-up down.</summary>
    internal static bool PaintSafely(ArtRegistry art, Canvas c, string name, out Exception? error)
    {
        try
        {
            art.Paint(c, name);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            error = e;
            c.Reset();
            Placeholder.Paint(c, new SpriteKey(name));
            return false;
        }
    }

    /// <summary>
    /// Pixel size of a sprite: world units times pixels per unit, or canvas pixels for HUD art, times
    /// the art scale (window pixels per canvas pixel).
    /// </summary>
    public static SpriteRequest RequestFor(string name, Vector2 size, ArtRegistry art, float pixelsPerUnit, int scale = 1)
    {
        var e = art.Find(name);
        bool pixels = e?.CanvasPixels ?? LooksLikeCanvasPixels(name, size);
        float k = (pixels ? 1f : pixelsPerUnit) * scale;
        int most = SpritePixels.LongestSideAt(scale);
        int w = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.X) * k), 2, most);
        int h = Math.Clamp((int)MathF.Ceiling(MathF.Abs(size.Y) * k), 2, most);
        return new SpriteRequest(name, w, h, scale);
    }

    /// <summary>
    /// For a sprite no painter claims: widget art ("hud/", "ui/") is sized in canvas pixels, and so
    /// is anything bigger than a world sprite could be (the view is 20 units wide).
    /// </summary>
    private static bool LooksLikeCanvasPixels(string name, Vector2 size) =>
        name.StartsWith("hud/", StringComparison.Ordinal)
        || name.StartsWith("ui/", StringComparison.Ordinal)
        || MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)) > 64f;
}
