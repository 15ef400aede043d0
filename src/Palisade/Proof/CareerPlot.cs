using System.Globalization;
using System.Numerics;
using Palisade.Art;
using Palisade.Engine;

namespace Palisade.Proof;

/// <summary>
/// The career as a picture: levels won (the highest level won plus one, since levels are won in
/// order) against battles played, a stepped line over labelled axes, painted with the art's own
/// canvas and written as a PNG.
/// </summary>
public static class CareerPlot
{
    public const int Width = 800;
    public const int Height = 450;

    private const float Left = 70, Bottom = 60, Right = 24, Top = 40;
    private const float Cell = 2f;

    public static void Save(CareerReport report, string path)
    {
        ArgumentNullException.ThrowIfNull(report);
        var rgba = PngWriter.OverBackdrop(Paint(report).ToRgba(), 255, 255, 255);
        PngWriter.Save(path, Width, Height, rgba);
    }

    public static Canvas Paint(CareerReport report)
    {
        var c = new Canvas(Width, Height);
        c.Clear(Palette.White);
        float plotW = Width - Left - Right, plotH = Height - Bottom - Top;
        int xMax = Math.Max(1, report.Battles.Length);
        int yMax = report.LastLevel + 1;
        Vector2 At(float battles, float won) => new(Left + battles / xMax * plotW, Bottom + won / yMax * plotH);

        var axis = Palette.Ink;
        var grid = Palette.LightGrey;
        var inv = CultureInfo.InvariantCulture;
        foreach (int y in Ticks(yMax))
        {
            c.Fill(Figure.Rect(Left, At(0, y).Y - 0.5f, plotW, 1f), grid);
            string label = y.ToString(inv);
            TinyFont.Draw(c, label, new Vector2(Left - 8 - TinyFont.Columns(label) * Cell, At(0, y).Y - 3.5f * Cell), Cell, axis);
        }
        foreach (int x in Ticks(xMax))
        {
            c.Fill(Figure.Rect(At(x, 0).X - 0.5f, Bottom - 5, 1f, 5), axis);
            string label = x.ToString(inv);
            TinyFont.Draw(c, label, new Vector2(At(x, 0).X - TinyFont.Columns(label) * Cell / 2, Bottom - 10 - 7 * Cell), Cell, axis);
        }
        c.Fill(Figure.Rect(Left - 1, Bottom - 1, plotW + 1, 2), axis);
        c.Fill(Figure.Rect(Left - 1, Bottom - 1, 2, plotH + 1), axis);

        var points = new List<Vector2> { At(0, 0) };
        int won = 0;
        foreach (var b in report.Battles)
        {
            int now = b.HighestWon + 1;
            if (now != won) points.Add(At(b.Number, won));
            won = now;
            points.Add(At(b.Number, won));
        }
        if (points.Count > 1) c.Stroke(Figure.OpenPolyline(points.ToArray()), 3f, Palette.Hex(0x2F6FD0));

        const string xTitle = "BATTLES PLAYED";
        TinyFont.Draw(c, xTitle, new Vector2(Left + plotW / 2 - TinyFont.Columns(xTitle) * Cell / 2, 12), Cell, axis);
        const string yTitle = "LEVELS WON";
        TinyFont.Draw(c, yTitle, new Vector2(Left, Height - Top + 14), Cell, axis);
        return c;
    }

    /// <summary>About five round steps from 0 to <paramref name="max"/>, and <paramref name="max"/> itself where it does not crowd them.</summary>
    private static IEnumerable<int> Ticks(int max)
    {
        int step = 1;
        foreach (int s in new[] { 1, 2, 5, 10, 20, 25, 50, 100, 200, 250, 500, 1000 })
        {
            step = s;
            if (max / s <= 6) break;
        }
        int last = 0;
        for (int v = 0; v <= max; v += step) yield return last = v;
        // The end of the axis is labelled too, unless it would crowd the last round step.
        if (max - last >= (step + 1) / 2) yield return max;
    }
}
