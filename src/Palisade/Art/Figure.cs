using System.Numerics;

namespace Palisade.Art;

/// <summary>
/// A shape made of contours of points in design units. Closed contours enclose area (non-zero
/// winding: a contour wound the other way cuts a hole); open ones only make sense stroked.
/// </summary>
public sealed class Figure
{
    private readonly List<Vector2[]> _contours = new();
    private readonly List<bool> _closed = new();

    public IReadOnlyList<Vector2[]> Contours => _contours;

    public Figure Add(Vector2[] points, bool closed = true)
    {
        if (points.Length >= 2)
        {
            _contours.Add(points);
            _closed.Add(closed);
        }
        return this;
    }

    /// <summary>Adds every contour of another path.</summary>
    public Figure Add(Figure other)
    {
        for (int i = 0; i < other._contours.Count; i++) Add(other._contours[i], other._closed[i]);
        return this;
    }

    /// <summary>Adds a contour wound the other way, so that it cuts a hole in shapes wound the usual way.</summary>
    public Figure AddHole(Figure other)
    {
        foreach (var c in other._contours)
        {
            var r = (Vector2[])c.Clone();
            Array.Reverse(r);
            Add(r, true);
        }
        return this;
    }

    // ---- builders ------------------------------------------------------------------------------

    public static Figure Polygon(params Vector2[] points) => new Figure().Add(Oriented((Vector2[])points.Clone()));

    public static Figure Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(pts);
    }

    public static Figure Rect(float x, float y, float w, float h) =>
        Polygon(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h));

    /// <summary>A rectangle with rounded corners; the radius is limited to half the shorter side.</summary>
    public static Figure RoundedRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        if (r <= 1e-4f) return Rect(x, y, w, h);
        const int seg = 10;
        var pts = new List<Vector2>(4 * (seg + 1));
        void Corner(float cx, float cy, float start)
        {
            for (int i = 0; i <= seg; i++)
            {
                float a = (start + 90f * i / seg) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(x + w - r, y + r, -90);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, 90);
        Corner(x + r, y + r, 180);
        return new Figure().Add(Oriented(pts.ToArray()));
    }

    public static Figure Circle(Vector2 c, float r, int segments = 0) => Ellipse(c, r, r, segments);

    public static Figure Circle(float x, float y, float r) => Ellipse(new Vector2(x, y), r, r);

    public static Figure Ellipse(Vector2 c, float rx, float ry, int segments = 0)
    {
        if (segments <= 0) segments = 72;
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        }
        return new Figure().Add(pts);
    }

    public static Figure Ellipse(float x, float y, float rx, float ry) => Ellipse(new Vector2(x, y), rx, ry);

    /// <summary>A pie slice from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise, 0 = +x).</summary>
    public static Figure Sector(Vector2 c, float r, float fromDeg, float toDeg)
    {
        int n = Math.Max(3, (int)(MathF.Abs(toDeg - fromDeg) / 5f) + 1);
        var pts = new Vector2[n + 2];
        pts[0] = c;
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
        }
        return new Figure().Add(Oriented(pts));
    }

    /// <summary>A ring between two radii.</summary>
    public static Figure Ring(Vector2 c, float r0, float r1) => Circle(c, r1).AddHole(Circle(c, r0));

    /// <summary>A segment with round ends: the shape of a thick line.</summary>
    public static Figure Capsule(Vector2 a, Vector2 b, float radius)
    {
        var d = b - a;
        float len = d.Length();
        float ang = len < 1e-6f ? 0 : MathF.Atan2(d.Y, d.X);
        const int half = 14;
        var pts = new Vector2[2 * (half + 1)];
        for (int i = 0; i <= half; i++)
        {
            float t = ang - MathF.PI / 2 + MathF.PI * i / half;
            pts[i] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
            float u = ang + MathF.PI / 2 + MathF.PI * i / half;
            pts[half + 1 + i] = a + new Vector2(MathF.Cos(u), MathF.Sin(u)) * radius;
        }
        return new Figure().Add(Oriented(pts));
    }

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static Figure Star(Vector2 c, float rOuter, float rInner, int points, float rotationDeg = 90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? rOuter : rInner;
            float a = (rotationDeg + 180f * i / points) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new Figure().Add(Oriented(pts));
    }

    /// <summary>An open polyline, for strokes.</summary>
    public static Figure OpenPolyline(ReadOnlySpan<Vector2> points) => new Figure().Add(points.ToArray(), closed: false);

    /// <summary>A closed shape through points joined by smooth quadratic curves (Chaikin-style corners).</summary>
    public static Figure Smooth(params Vector2[] points)
    {
        var pts = new List<Vector2>();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var p0 = (points[(i - 1 + n) % n] + points[i]) * 0.5f;
            var p1 = points[i];
            var p2 = (points[i] + points[(i + 1) % n]) * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                float t = k / 8f;
                pts.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * p1 + t * t * p2);
            }
        }
        return new Figure().Add(Oriented(pts.ToArray()));
    }

    /// <summary>Points of a cubic Bezier from p0 to p3.</summary>
    public static IEnumerable<Vector2> Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int steps = 16)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            yield return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
        }
    }

    // ---- operations ------------------------------------------------------------------------------

    /// <summary>The same path moved by an offset.</summary>
    public Figure Offset(float dx, float dy)
    {
        var r = new Figure();
        var d = new Vector2(dx, dy);
        for (int i = 0; i < _contours.Count; i++)
        {
            var c = _contours[i];
            var t = new Vector2[c.Length];
            for (int k = 0; k < c.Length; k++) t[k] = c[k] + d;
            r.Add(t, _closed[i]);
        }
        return r;
    }

    /// <summary>
    /// The band of <paramref name="halfWidth"/> either side of every contour, with round joins and
    /// caps: one quad per edge and one disc per corner, all wound the same way so they merge.
    /// </summary>
    public Figure Stroked(float halfWidth)
    {
        var r = new Figure();
        if (halfWidth <= 0) return r;
        int discSegments = 12;
        for (int ci = 0; ci < _contours.Count; ci++)
        {
            var c = _contours[ci];
            bool closed = _closed[ci];
            int edges = closed ? c.Length : c.Length - 1;
            for (int i = 0; i < edges; i++)
            {
                var a = c[i];
                var b = c[(i + 1) % c.Length];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-6f) continue;
                var nrm = new Vector2(-d.Y, d.X) / len * halfWidth;
                r.Add(Oriented(new[] { a - nrm, b - nrm, b + nrm, a + nrm }));
            }
            for (int i = 0; i < c.Length; i++)
            {
                // Where the path barely turns, the edge quads meet but for a sliver on the outer
                // side: a bevel (two triangles, one per side) closes it with a sixth of a disc's edges.
                bool end = !closed && (i == 0 || i == c.Length - 1);
                if (!end)
                {
                    var din = c[i] - c[(i - 1 + c.Length) % c.Length];
                    var dout = c[(i + 1) % c.Length] - c[i];
                    float lin = din.Length(), lout = dout.Length();
                    if (lin > 1e-6f && lout > 1e-6f)
                    {
                        float cos = Vector2.Dot(din, dout) / (lin * lout);
                        if (cos > 0.94f) // under about 20 degrees
                        {
                            var n1 = new Vector2(-din.Y, din.X) / lin * halfWidth;
                            var n2 = new Vector2(-dout.Y, dout.X) / lout * halfWidth;
                            if (cos < 0.99995f)
                            {
                                r.Add(Oriented(new[] { c[i], c[i] + n1, c[i] + n2 }));
                                r.Add(Oriented(new[] { c[i], c[i] - n1, c[i] - n2 }));
                            }
                            continue;
                        }
                    }
                }
                var disc = new Vector2[discSegments];
                for (int k = 0; k < discSegments; k++)
                {
                    float t = MathF.Tau * k / discSegments;
                    disc[k] = c[i] + new Vector2(MathF.Cos(t), MathF.Sin(t)) * halfWidth;
                }
                r.Add(disc);
            }
        }
        return r;
    }

    /// <summary>Bounding box in design units.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in _contours)
            foreach (var p in c)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        return (min, max);
    }

    /// <summary>Counter-clockwise order (positive area), so that overlapping pieces add up instead of cancelling.</summary>
    private static Vector2[] Oriented(Vector2[] pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) Array.Reverse(pts);
        return pts;
    }
}
