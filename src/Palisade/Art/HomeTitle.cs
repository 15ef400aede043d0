using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The game's name as a painted logo: bold rounded letters drawn as thick strokes along their
/// skeletons, yellow to orange under a heavy ink outline with a dark extruded edge, the I cut as a
/// pointed stake, the word nailed to a plank of the palisade.
/// </summary>
public static class HomeTitle
{
    private const string Word = "PALISADE";

    /// <summary>Stroke thickness, in letter heights.</summary>
    private const float Thickness = 0.25f;

    /// <summary>The letters' slant: x moves right by this share of the height at the top.</summary>
    private const float Slant = 0.1f;

    public static void Paint(Canvas c, SpriteKey key)
    {
        c.ViewPixels();
        float w = c.DesignWidth, h = c.DesignHeight;
        float letterHeight = h * 0.5f;
        float gap = letterHeight * (Thickness + 0.16f);
        float wordWidth = -gap;
        foreach (char ch in Word) wordWidth += Width(ch) * letterHeight + gap;
        var origin = V((w - wordWidth - Slant * letterHeight) * 0.5f, h * 0.24f);

        Plank(c, w, h);

        var letters = new Figure();
        float x = origin.X;
        foreach (char ch in Word)
        {
            letters.Add(Letter(ch, V(x, origin.Y), letterHeight));
            x += Width(ch) * letterHeight + gap;
        }

        float ink = Palette.OutlinePixels * 2.2f;
        var depth = letters.Offset(3, -8);
        c.Fill(depth.Stroked(ink), Palette.Ink);
        c.Fill(depth, Palette.DarkRed);
        c.Fill(letters.Stroked(ink), Palette.Ink);
        float top = origin.Y + letterHeight * (1 + Thickness);
        c.FillVertical(letters, Palette.Orange, origin.Y, Palette.Yellow, top);
        // a lit band along the tops, as if the letters were rounded
        c.Save();
        c.Clip(letters);
        c.Fill(Figure.Rect(0, origin.Y + letterHeight * 0.86f, w, letterHeight), Palette.Alpha(Palette.Cream, 0.45f));
        c.Fill(Figure.Rect(0, origin.Y - letterHeight, w, letterHeight * 1.06f), Palette.Alpha(Palette.DarkOrange, 0.35f));
        c.Restore();
    }

    /// <summary>A log of the wall laid across behind the word, lashed at both ends.</summary>
    private static void Plank(Canvas c, float w, float h)
    {
        float y = h * 0.3f, ph = h * 0.36f;
        var plank = Figure.Polygon(4, y + ph * 0.5f, 26, y, w - 26, y, w - 4, y + ph * 0.5f, w - 26, y + ph, 26, y + ph);
        c.OutlineScale = 1.3f;
        c.Shape(plank, Palette.Wood);
        c.Save();
        c.Clip(plank);
        c.Fill(Figure.Rect(0, y, w, ph * 0.3f), Palette.DarkWood);
        c.Fill(Figure.Rect(0, y + ph * 0.72f, w, ph * 0.1f), Palette.Hex(0xD49A5E));
        c.Restore();
        c.Stroke(plank, c.Outline, Palette.Ink);
        foreach (float x in new[] { 22f, w - 34f })
        {
            var rope = Figure.RoundedRect(x, y - 6, 12, ph + 12, 4);
            c.Shape(rope, Palette.Tan);
            c.Fill(Figure.Rect(x, y + ph * 0.3f, 12, 3), Palette.Hex(0x9C7A48));
            c.Fill(Figure.Rect(x, y + ph * 0.65f, 12, 3), Palette.Hex(0x9C7A48));
        }
    }

    /// <summary>Letter widths between the skeleton's outer strokes' centres, in letter heights.</summary>
    private static float Width(char ch) => ch switch
    {
        'P' => 0.56f,
        'A' => 0.76f,
        'L' => 0.5f,
        'I' => 0f,
        'S' => 0.6f,
        'D' => 0.62f,
        'E' => 0.5f,
        _ => 0.6f,
    };

    /// <summary>One letter with the centre of its left stroke's foot at <paramref name="at"/>, <paramref name="size"/> pixels tall between stroke centres.</summary>
    private static Figure Letter(char ch, Vector2 at, float size)
    {
        float half = Thickness * 0.5f;
        var f = new Figure();
        void Stroke(params Vector2[] unitPoints) => f.Add(Figure.OpenPolyline(Place(unitPoints, at, size)).Stroked(half * size));
        switch (ch)
        {
            case 'P':
                Stroke(V(0, 0), V(0, 1));
                Stroke(Join(new[] { V(0, 1) }, Arc(V(0.29f, 0.73f), 0.27f, 0.27f, 90, -90, 14), new[] { V(0, 0.46f) }));
                break;
            case 'A':
                Stroke(V(0, 0), V(0.38f, 1), V(0.76f, 0));
                Stroke(V(0.17f, 0.32f), V(0.59f, 0.32f));
                break;
            case 'L':
                Stroke(V(0, 1), V(0, 0), V(0.5f, 0));
                break;
            case 'I':
            {
                // a stake: square foot, pointed top
                var stake = new[] { V(-half, -half), V(half, -half), V(half, 1), V(0, 1 + half * 1.9f), V(-half, 1) };
                f.Add(Figure.Polygon(Place(stake, at, size)));
                break;
            }
            case 'S':
                Stroke(Join(Arc(V(0.3f, 0.75f), 0.28f, 0.25f, 15, 270, 16), Arc(V(0.3f, 0.25f), 0.3f, 0.25f, 90, -165, 18)));
                break;
            case 'D':
                Stroke(Join(new[] { V(0, 0), V(0, 1), V(0.22f, 1) }, Arc(V(0.22f, 0.5f), 0.4f, 0.5f, 90, -90, 20), new[] { V(0, 0), V(0, 0.5f) }));
                break;
            case 'E':
                Stroke(V(0.5f, 1), V(0, 1), V(0, 0), V(0.5f, 0));
                Stroke(V(0, 0.5f), V(0.4f, 0.5f));
                break;
        }
        return f;
    }

    private static Vector2[] Place(Vector2[] unitPoints, Vector2 at, float size)
    {
        var p = new Vector2[unitPoints.Length];
        for (int i = 0; i < p.Length; i++) p[i] = at + V(unitPoints[i].X + unitPoints[i].Y * Slant, unitPoints[i].Y) * size;
        return p;
    }

    /// <summary>Points on an elliptic arc from one angle to another (degrees, counter-clockwise when <paramref name="to"/> is larger).</summary>
    private static Vector2[] Arc(Vector2 centre, float rx, float ry, float from, float to, int steps)
    {
        var p = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            p[i] = centre + V(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return p;
    }

    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();
}
