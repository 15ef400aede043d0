using System.Numerics;

namespace Palisade.Art;

/// <summary>
/// What a sprite without a painter looks like: a loud striped card with its name written on it,
/// so a missing painter is seen at once and can be named.
/// </summary>
public static class Placeholder
{
    public static void Paint(Canvas c, SpriteKey key)
    {
        c.ViewPixels();
        float w = c.DesignWidth, h = c.DesignHeight;
        float edge = MathF.Max(2, MathF.Min(w, h) * 0.06f);
        c.Fill(Figure.Rect(0, 0, w, h), Palette.Ink);
        c.Fill(Figure.Rect(edge, edge, w - 2 * edge, h - 2 * edge), Palette.Missing);
        var stripes = new Figure();
        float step = MathF.Max(8, MathF.Min(w, h) * 0.25f);
        for (float x = -h; x < w; x += step * 2)
            stripes.Add(Figure.Polygon(new Vector2(x, edge), new Vector2(x + step, edge), new Vector2(x + step + h, h - edge), new Vector2(x + h, h - edge)));
        c.Save();
        c.Clip(Figure.Rect(edge, edge, w - 2 * edge, h - 2 * edge));
        c.Fill(stripes, Palette.Alpha(Palette.Ink, 0.25f));
        c.Restore();

        // The name, one part a line, as large as fits.
        var lines = key.Parts;
        int cols = 1;
        foreach (var l in lines) cols = Math.Max(cols, TinyFont.Columns(l));
        float cell = MathF.Min((w - 4 * edge) / cols, (h - 4 * edge) / (lines.Length * 9f));
        cell = MathF.Max(cell, 0.5f);
        float blockH = lines.Length * 9 * cell - 2 * cell;
        float top = (h + blockH) * 0.5f;
        for (int i = 0; i < lines.Length; i++)
        {
            float lw = TinyFont.Columns(lines[i]) * cell;
            var o = new Vector2((w - lw) * 0.5f, top - 7 * cell - i * 9 * cell);
            c.Fill(Figure.Rect(o.X - cell, o.Y - cell, lw + 2 * cell, 9 * cell), Palette.Alpha(Palette.Ink, 0.8f));
            TinyFont.Draw(c, lines[i], o, cell, Palette.White);
        }
    }
}
