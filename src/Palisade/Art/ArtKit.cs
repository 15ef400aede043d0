using System.Numerics;
using Palisade.Engine;

namespace Palisade.Art;

/// <summary>A tiny seeded generator for the painters' variety: the same sprite name always gives the same picture.</summary>
public struct ArtRandom
{
    private uint _s;

    public ArtRandom(int seed) => _s = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 8) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * Float();

    public int Int(int a, int bExclusive) => a + (int)(Next() % (uint)Math.Max(1, bExclusive - a));

    public bool Chance(float p) => Float() < p;
}

/// <summary>Shared shorthands for the painters: light and shade steps, outlined boxes and discs.</summary>
public static class ArtKit
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A step toward the ink, for the shaded side.</summary>
    public static Color Shade(Color c, float t = 0.25f) => Palette.Mix(c, Palette.Ink, t) with { A = c.A };

    /// <summary>A step toward white, for the lit side.</summary>
    public static Color Light(Color c, float t = 0.25f) => Palette.Mix(c, Palette.White, t) with { A = c.A };

    public static void Box(Canvas c, float x, float y, float w, float h, Color fill) => c.Shape(Figure.Rect(x, y, w, h), fill);

    public static void RBox(Canvas c, float x, float y, float w, float h, float r, Color fill) => c.Shape(Figure.RoundedRect(x, y, w, h, r), fill);

    public static void Disc(Canvas c, float x, float y, float r, Color fill) => c.Shape(Figure.Circle(x, y, r), fill);

    public static void FlatBox(Canvas c, float x, float y, float w, float h, Color fill) => c.Fill(Figure.Rect(x, y, w, h), fill);

    public static void Poly(Canvas c, Color fill, params float[] xy) => c.Shape(Figure.Polygon(xy), fill);

    public static void FlatPoly(Canvas c, Color fill, params float[] xy) => c.Fill(Figure.Polygon(xy), fill);
}
