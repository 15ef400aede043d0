using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

/// <summary>
/// A small software painter for the procedural art: anti-aliased fills of paths (exact area
/// coverage, non-zero winding), strokes with round joins, clipping, and a design-space transform
/// with the origin at the bottom-left and y up. Pixels are premultiplied RGBA floats; rows run top
/// to bottom. Pure managed code, so the art can be painted and tested without a window.
/// </summary>
public sealed class Canvas
{
    private float[] _px;
    private float[] _acc = Array.Empty<float>();
    private ClipMask? _clip;
    private readonly Stack<(Matrix3x2 M, ClipMask? Clip)> _saved = new();
    private Matrix3x2 _m = Matrix3x2.Identity;
    private Matrix3x2 _view = Matrix3x2.Identity;
    private float _viewScale = 1f;

    public Canvas(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs at least one pixel, not {width}x{height}.");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
        View(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Design units of the current view: the design box fitted into the canvas.</summary>
    public float DesignWidth { get; private set; }

    public float DesignHeight { get; private set; }

    /// <summary>Pixels per design unit (before any local scale).</summary>
    public float PixelsPerUnit => _viewScale;

    /// <summary>
    /// Width of the standard ink outline in design units: the same number of canvas pixels on every
    /// sprite (at <see cref="ArtScale"/> window pixels each).
    /// </summary>
    public float Outline => Palette.OutlinePixels * OutlineScale * ArtScale / _viewScale;

    /// <summary>Multiplies the outline width for the sprite being painted.</summary>
    public float OutlineScale { get; set; } = 1f;

    /// <summary>
    /// Window pixels per pixel of the 1280x720 canvas that the sprite is painted for: 1, or 2 and 3
    /// for a window drawn at twice or three times the canvas's size. The painter's picture is the
    /// same, with that many times the pixels across.
    /// </summary>
    public float ArtScale { get; set; } = 1f;

    /// <summary>Design units that equal one canvas pixel (<see cref="ArtScale"/> pixels of this canvas).</summary>
    public float Pixel => ArtScale / _viewScale;

    /// <summary>
    /// The view for art measured in canvas pixels (the HUD's, the menus'): one design unit per canvas
    /// pixel, origin bottom-left, y up; <see cref="DesignWidth"/> and <see cref="DesignHeight"/> are
    /// the sprite's size in canvas pixels.
    /// </summary>
    public void ViewPixels() => View(Width / ArtScale, Height / ArtScale, stretch: true);

    /// <summary>
    /// Maps a design box (origin bottom-left, y up) onto the canvas, uniformly, centred, keeping its
    /// aspect; the transform stack is reset.
    /// </summary>
    public void View(float designWidth, float designHeight, bool stretch = false)
    {
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        float sx = Width / designWidth, sy = Height / designHeight;
        if (!stretch) sx = sy = MathF.Min(sx, sy);
        float ox = (Width - designWidth * sx) * 0.5f;
        float oy = (Height - designHeight * sy) * 0.5f;
        // design y up -> pixel rows down
        _view = new Matrix3x2(sx, 0, 0, -sy, ox, Height - oy);
        _viewScale = MathF.Sqrt(sx * sy);
        _m = Matrix3x2.Identity;
        _saved.Clear();
        _clip = null;
    }

    // ---- transform and clip stack --------------------------------------------------------------

    public void Save() => _saved.Push((_m, _clip));

    public void Restore()
    {
        if (_saved.Count == 0) throw new InvalidOperationException("Restore without a matching Save.");
        (_m, _clip) = _saved.Pop();
    }

    public void Translate(float x, float y) => _m = Matrix3x2.CreateTranslation(x, y) * _m;

    public void Translate(Vector2 v) => Translate(v.X, v.Y);

    /// <summary>Rotates counter-clockwise by degrees about the current origin.</summary>
    public void Rotate(float degrees) => _m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * _m;

    public void Scale(float sx, float sy) => _m = Matrix3x2.CreateScale(sx, sy) * _m;

    /// <summary>Further drawing lands only inside the path (intersected with any clip already set) until Restore.</summary>
    public void Clip(Figure path)
    {
        var (x0, y0, x1, y1) = Coverage(path, out int w);
        if (_clip is { } outer)
        {
            // only the overlap of the two boxes can be painted
            int cx0 = Math.Max(x0, outer.X0), cy0 = Math.Max(y0, outer.Y0);
            int cx1 = Math.Min(x1, outer.X1), cy1 = Math.Min(y1, outer.Y1);
            var both = new ClipMask(cx0, cy0, Math.Max(cx0, cx1), Math.Max(cy0, cy1));
            for (int y = both.Y0; y < both.Y1; y++)
            for (int x = both.X0; x < both.X1; x++)
                both.Mask[(y - both.Y0) * both.Width + (x - both.X0)] = _acc[(y - y0) * w + (x - x0)] * outer.At(x, y);
            _clip = both;
            return;
        }
        var mask = new ClipMask(x0, y0, x1, y1);
        for (int y = y0; y < y1; y++)
            Array.Copy(_acc, (y - y0) * w, mask.Mask, (y - y0) * mask.Width, mask.Width);
        _clip = mask;
    }

    /// <summary>Clip coverage over the clip path's pixel box; nothing outside the box is painted.</summary>
    private sealed class ClipMask
    {
        public ClipMask(int x0, int y0, int x1, int y1)
        {
            X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
            Width = Math.Max(0, x1 - x0);
            Mask = new float[Width * Math.Max(0, y1 - y0)];
        }

        public int X0 { get; }
        public int Y0 { get; }
        public int X1 { get; }
        public int Y1 { get; }
        public int Width { get; private set; }
        public float[] Mask { get; }

        public float At(int x, int y) =>
            x < X0 || y < Y0 || x >= X1 || y >= Y1 ? 0f : Mask[(y - Y0) * Width + (x - X0)];
    }

    // ---- painting ---------------------------------------------------------------------------------

    /// <summary>Back to fully transparent pixels and the full-canvas view.</summary>
    public void Reset()
    {
        Array.Clear(_px, 0, Width * Height * 4);
        // A reused canvas must not hand one sprite's outline to the next.
        OutlineScale = 1f;
        View(Width, Height);
    }

    /// <summary>
    /// Makes this a fresh transparent canvas of another size, keeping its buffers when they are big
    /// enough: painting hundreds of sprites one after another then allocates almost nothing.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs at least one pixel, not {width}x{height}.");
        Width = width;
        Height = height;
        if (_px.Length < width * height * 4) _px = new float[width * height * 4];
        Reset();
    }

    /// <summary>Fills the whole canvas (within the clip).</summary>
    public void Clear(Color color) => Fill(Figure.Rect(-1e4f, -1e4f, 2e4f, 2e4f), color);

    /// <summary>Fills a path with a flat colour.</summary>
    public void Fill(Figure path, Color color)
    {
        var (x0, y0, x1, y1) = Coverage(path, out int w);
        Composite(x0, y0, x1, y1, w, Premul(color));
    }

    /// <summary>Fills a path with a vertical gradient from <paramref name="bottom"/> (at design y0) to <paramref name="top"/> (at y1).</summary>
    public void FillVertical(Figure path, Color bottom, float y0, Color top, float y1)
    {
        var (x0, py0, x1, py1) = Coverage(path, out int w);
        float pb = ToPixel(new Vector2(0, y0)).Y, pt = ToPixel(new Vector2(0, y1)).Y;
        var cb = Premul(bottom);
        var ct = Premul(top);
        // The colour depends on the row only: one per row, then flat fills row by row.
        for (int y = py0; y < py1; y++)
        {
            float t = pt == pb ? 0 : Math.Clamp((y + 0.5f - pb) / (pt - pb), 0, 1);
            Composite(x0, py0, x1, py1, w, Mix(cb, ct, t), y, y + 1);
        }
    }

    /// <summary>Fills a path with a radial gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public void FillRadial(Figure path, Vector2 centre, float radius, Color inner, Color outer)
    {
        var (x0, y0, x1, y1) = Coverage(path, out int w);
        var pc = ToPixel(centre);
        float pr = radius * _viewScale * MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
        var ci = Premul(inner);
        var co = Premul(outer);
        CompositeRadial(x0, y0, x1, y1, w, pc, 1f / pr, ci, co);
    }

    /// <summary>Removes paint under the path (destination-out), for holes, chips and cracks.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Erase(Figure path, float strength = 1f)
    {
        var (x0, y0, x1, y1) = Coverage(path, out int w);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            float c = _acc[(y - y0) * w + (x - x0)] * strength;
            int i = y * Width + x;
            if (_clip is not null) c *= _clip.At(x, y);
            if (c <= 0) continue;
            float k = 1 - MathF.Min(1, c);
            int p = i * 4;
            _px[p] *= k; _px[p + 1] *= k; _px[p + 2] *= k; _px[p + 3] *= k;
        }
    }

    /// <summary>Strokes the outline of a path (closed contours closed) with round joins and caps.</summary>
    public void Stroke(Figure path, float width, Color color) => Fill(path.Stroked(width * 0.5f), color);

    /// <summary>The house style: an ink outline of the standard width just outside the path, then the fill.</summary>
    public void Shape(Figure path, Color fill) => Shape(path, fill, Palette.Ink, Outline);

    public void Shape(Figure path, Color fill, Color ink, float outlineWidth)
    {
        if (outlineWidth > 0) Fill(path.Stroked(outlineWidth), ink);
        Fill(path, fill);
    }

    /// <summary>A thick line with round caps, outlined in ink.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, bool outlined = true)
    {
        var p = Figure.Capsule(a, b, width * 0.5f);
        if (outlined) Shape(p, color);
        else Fill(p, color);
    }

    /// <summary>A polyline with round joins, outlined in ink.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color, bool outlined = true)
    {
        var p = Figure.OpenPolyline(points).Stroked(width * 0.5f);
        if (outlined) Shape(p, color);
        else Fill(p, color);
    }

    /// <summary>
    /// Lays another canvas's pixels over this one (source over), the source's top-left pixel at
    /// pixel (<paramref name="left"/>, <paramref name="top"/>) counted from this canvas's top-left,
    /// through the clip; the transform does not apply. For a picture painted at its own size by its
    /// own painter, such as a map's miniature framed on a card.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Paste(Canvas source, int left, int top)
    {
        if (ReferenceEquals(source, this)) throw new ArgumentException("A canvas cannot be pasted onto itself.", nameof(source));
        int x0 = Math.Max(0, left), y0 = Math.Max(0, top);
        int x1 = Math.Min(Width, left + source.Width), y1 = Math.Min(Height, top + source.Height);
        var src = source._px;
        var px = _px;
        var clip = _clip;
        for (int y = y0; y < y1; y++)
        {
            int srow = (y - top) * source.Width - left;
            for (int x = x0; x < x1; x++)
            {
                int s = (srow + x) * 4;
                float k = clip is null ? 1f : clip.At(x, y);
                float a = src[s + 3] * k;
                if (a <= 0f) continue;
                int p = (y * Width + x) * 4;
                float keep = 1f - a;
                px[p] = src[s] * k + px[p] * keep;
                px[p + 1] = src[s + 1] * k + px[p + 1] * keep;
                px[p + 2] = src[s + 2] * k + px[p + 2] * keep;
                px[p + 3] = a + px[p + 3] * keep;
            }
        }
    }

    // ---- output -------------------------------------------------------------------------------

    /// <summary>Premultiplied RGBA, 8 bits a channel, rows top to bottom.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(Span<byte> rgba, int strideBytes, int dx = 0, int dy = 0)
    {
        for (int y = 0; y < Height; y++)
        {
            var row = rgba.Slice((dy + y) * strideBytes + dx * 4, Width * 4);
            int s = y * Width * 4;
            var px = _px;
            for (int x = 0; x < row.Length; x++)
            {
                float v = px[s + x] * 255f + 0.5f;
                row[x] = v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public byte[] ToRgba()
    {
        var b = new byte[Width * Height * 4];
        var px = _px;
        for (int i = 0; i < b.Length; i++)
        {
            float v = px[i] * 255f + 0.5f;
            b[i] = v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
        }
        return b;
    }

    /// <summary>The premultiplied colour of one pixel (x right, y down), for tests and checks.</summary>
    public Vector4 PixelAt(int x, int y)
    {
        int p = (y * Width + x) * 4;
        return new Vector4(_px[p], _px[p + 1], _px[p + 2], _px[p + 3]);
    }

    /// <summary>Share of pixels with any paint (alpha above 1/255).</summary>
    public float CoveredShare()
    {
        int n = 0;
        for (int i = 3; i < Width * Height * 4; i += 4) if (_px[i] > 1f / 255f) n++;
        return (float)n / (Width * Height);
    }

    // ---- internals ----------------------------------------------------------------------------------

    public Vector2 ToPixel(Vector2 design) => Apply(Apply(design, _m), _view);

    // The library's Vector2.Transform and Vector4.Lerp round differently where the processor has
    // fused multiply-add and the program may use it (the JIT) than where it may not (the native
    // build for any x64), which changed a few pixels by one. Spelt out with explicit fused steps,
    // as the JIT computes them, every build paints the same picture, and shares one art cache.
    private static Vector2 Apply(Vector2 p, Matrix3x2 m) => new(
        MathF.FusedMultiplyAdd(p.Y, m.M21, p.X * m.M11) + m.M31,
        MathF.FusedMultiplyAdd(p.Y, m.M22, p.X * m.M12) + m.M32);

    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => new(
        MathF.FusedMultiplyAdd(a.X, 1 - t, b.X * t),
        MathF.FusedMultiplyAdd(a.Y, 1 - t, b.Y * t),
        MathF.FusedMultiplyAdd(a.Z, 1 - t, b.Z * t),
        MathF.FusedMultiplyAdd(a.W, 1 - t, b.W * t));

    private static Vector4 Premul(Color c)
    {
        float a = c.A / 255f;
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Composite(int x0, int y0, int x1, int y1, int w, Vector4 colour) =>
        Composite(x0, y0, x1, y1, w, colour, y0, y1);

    /// <summary>Composites rows <paramref name="fromRow"/> to <paramref name="toRow"/> of the coverage box (x0, y0)-(x1, y1).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Composite(int x0, int y0, int x1, int y1, int w, Vector4 colour, int fromRow, int toRow)
    {
        // Plain locals and scalar arithmetic: the loop stays quick even where the JIT does not optimise (debug builds).
        var px = _px;
        var acc = _acc;
        var clip = _clip;
        int width = Width;
        float cr = colour.X, cg = colour.Y, cb = colour.Z, ca = colour.W;
        System.Diagnostics.Debug.Assert(fromRow >= y0 && toRow <= y1);
        for (int y = fromRow; y < toRow; y++)
        {
            int arow = (y - y0) * w - x0;
            for (int x = x0; x < x1; x++)
            {
                float c = acc[arow + x];
                if (clip is not null) c *= clip.At(x, y);
                if (c <= 1e-4f) continue;
                if (c > 1f) c = 1f;
                int p = (y * width + x) * 4;
                float a = ca * c, k = 1f - a;
                px[p] = cr * c + px[p] * k;
                px[p + 1] = cg * c + px[p + 1] * k;
                px[p + 2] = cb * c + px[p + 2] * k;
                px[p + 3] = a + px[p + 3] * k;
            }
        }
    }

    /// <summary>
    /// Composites the coverage box with a colour that runs from <paramref name="inner"/> at pixel
    /// <paramref name="centre"/> to <paramref name="outer"/> at 1 / <paramref name="inverseRadius"/>
    /// pixels and beyond. Computed in the loop, not through a per-pixel callback: radial glows and
    /// veils span large pictures.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void CompositeRadial(int x0, int y0, int x1, int y1, int w, Vector2 centre, float inverseRadius, Vector4 inner, Vector4 outer)
    {
        var px = _px;
        var acc = _acc;
        var clip = _clip;
        int width = Width;
        var delta = outer - inner;
        for (int y = y0; y < y1; y++)
        {
            int arow = (y - y0) * w - x0;
            float dy = (y + 0.5f - centre.Y) * inverseRadius;
            for (int x = x0; x < x1; x++)
            {
                float c = acc[arow + x];
                if (clip is not null) c *= clip.At(x, y);
                if (c <= 1e-4f) continue;
                if (c > 1f) c = 1f;
                float dx = (x + 0.5f - centre.X) * inverseRadius;
                float t = MathF.Sqrt(dx * dx + dy * dy);
                if (t > 1f) t = 1f;
                float ca = inner.W + delta.W * t;
                if (ca <= 0f) continue;
                int p = (y * width + x) * 4;
                float a = ca * c, k = 1f - a;
                px[p] = (inner.X + delta.X * t) * c + px[p] * k;
                px[p + 1] = (inner.Y + delta.Y * t) * c + px[p + 1] * k;
                px[p + 2] = (inner.Z + delta.Z * t) * c + px[p + 2] * k;
                px[p + 3] = a + px[p + 3] * k;
            }
        }
    }

    /// <summary>
    /// Rasterises the path's coverage into the scratch buffer over its pixel bounds (clipped to the
    /// canvas); returns the bounds and the scratch row width.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private (int X0, int Y0, int X1, int Y1) Coverage(Figure path, out int w)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var contours = path.Contours;
        var pts = new List<Vector2[]>(contours.Count);
        foreach (var c in contours)
        {
            var t = new Vector2[c.Length];
            for (int i = 0; i < c.Length; i++)
            {
                var p = ToPixel(c[i]);
                t[i] = p;
                if (p.X < minX) minX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.X > maxX) maxX = p.X;
                if (p.Y > maxY) maxY = p.Y;
            }
            pts.Add(t);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        int y1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
        w = Math.Max(0, x1 - x0);
        int h = Math.Max(0, y1 - y0);
        if (w == 0 || h == 0 || pts.Count == 0) return (0, 0, 0, 0);

        int stride = w + 2;
        int need = stride * h;
        if (_acc.Length < need) _acc = new float[Math.Max(need, _acc.Length * 2)];
        Array.Clear(_acc, 0, need);
        foreach (var t in pts)
        {
            for (int i = 0; i < t.Length; i++)
            {
                var a = t[i];
                var b = t[(i + 1) % t.Length];
                AccumulateLine(new Vector2(a.X - x0, a.Y - y0), new Vector2(b.X - x0, b.Y - y0), stride, w, h);
            }
        }
        // Prefix sums give the winding-weighted coverage; |sum| clamped approximates non-zero winding.
        for (int y = 0; y < h; y++)
        {
            float acc = 0;
            int row = y * stride;
            int outRow = y * w;
            var buf = _acc;
            for (int x = 0; x < w; x++)
            {
                acc += buf[row + x];
                float v = acc < 0 ? -acc : acc;
                buf[outRow + x] = v > 1f ? 1f : v;
            }
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Adds the signed area of one edge to the accumulation rows (edges beyond the box are clamped to its sides).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AccumulateLine(Vector2 p0, Vector2 p1, int stride, int w, int h)
    {
        if (MathF.Abs(p0.Y - p1.Y) <= 1e-6f) return;
        float dir;
        if (p0.Y < p1.Y) dir = 1f;
        else
        {
            dir = -1f;
            (p0, p1) = (p1, p0);
        }
        // Clamping x to the box keeps the prefix sums right: area left of the box lands in column 0.
        p0.X = Math.Clamp(p0.X, 0, w);
        p1.X = Math.Clamp(p1.X, 0, w);
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        int ys = (int)MathF.Max(0, MathF.Floor(p0.Y));
        if (p0.Y < 0) x = Math.Clamp(x - p0.Y * dxdy, 0, w);
        int ye = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        for (int y = ys; y < ye; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            // Rounding can carry a steep edge a hair outside the box; the box's sides are where it must stay.
            float xnext = Math.Clamp(x + dxdy * dy, 0, w);
            float d = dy * dir;
            float xa = MathF.Min(x, xnext), xb = MathF.Max(x, xnext);
            float xaf = MathF.Floor(xa);
            int xai = (int)xaf;
            float xbc = MathF.Ceiling(xb);
            int xbi = (int)xbc;
            if (xbi <= xai + 1)
            {
                float xmf = 0.5f * (x + xnext) - xaf;
                _acc[line + xai] += d - d * xmf;
                _acc[line + xai + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (xb - xa);
                float x0f = xa - xaf;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = xb - xbc + 1;
                float am = 0.5f * s * x1f * x1f;
                _acc[line + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    _acc[line + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    _acc[line + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) _acc[line + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    _acc[line + xbi - 1] += d * (1 - a2 - am);
                }
                _acc[line + xbi] += d * am;
            }
            x = xnext;
        }
    }
}
