
namespace Palisade.Art;

/// <summary>
/// The program's icon: three pointed stakes of the palisade, lashed with a rope band, standing on a
/// rounded badge in the title's yellow to orange over its dark red edge, all under the heavy ink
/// outline. One picture for the window, the desktop file, the Windows program and the macOS bundle,
/// painted at whatever size is asked for; below 32 pixels the small marks (wood grain, the rope's
/// twists) are left out, so that it still reads as a wall.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes the platforms' icon files carry.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>Paints the icon filling a square canvas.</summary>
    public static void Paint(Canvas c)
    {
        c.View(1, 1);
        bool detailed = c.Width >= 32;
        // The outline grows with the icon but never thins below most of a pixel.
        float ink = MathF.Max(0.028f, c.Pixel * 0.75f);

        Badge(c, ink);
        Stakes(c, ink, detailed);
    }

    /// <summary>The icon at <paramref name="size"/> pixels as straight (not premultiplied) RGBA rows, top to bottom.</summary>
    public static byte[] Rgba(int size)
    {
        var c = new Canvas(size, size);
        Paint(c);
        return Straight(c.ToRgba());
    }

    private static void Badge(Canvas c, float ink)
    {
        var badge = Figure.RoundedRect(0.06f, 0.1f, 0.88f, 0.84f, 0.2f);
        var edge = badge.Offset(0, -0.05f);
        c.Fill(edge.Stroked(ink), Palette.Ink);
        c.Fill(edge, Palette.DarkRed);
        c.Fill(badge.Stroked(ink), Palette.Ink);
        c.FillVertical(badge, Palette.Orange, 0.1f, Palette.Yellow, 0.94f);
        c.Save();
        c.Clip(badge);
        // a lit band at the top, as on the title's letters, and the ground the wall stands on
        c.Fill(Figure.Rect(0, 0.82f, 1, 0.2f), Palette.Alpha(Palette.Cream, 0.45f));
        c.Fill(Figure.Rect(0, 0, 1, 0.24f), Palette.Green);
        c.Fill(Figure.Rect(0, 0, 1, 0.16f), Palette.DarkGreen);
        c.Restore();
        c.Stroke(badge, ink * 1.5f, Palette.Ink);
    }

    /// <summary>Three logs cut to points, the middle one tallest, banded with rope across their lower half.</summary>
    private static void Stakes(Canvas c, float ink, bool detailed)
    {
        (float X, float Top)[] stakes = { (0.2f, 0.74f), (0.39f, 0.86f), (0.58f, 0.78f) };
        const float width = 0.22f, foot = 0.14f, point = 0.16f;
        foreach (var (x, top) in stakes)
        {
            var log = Figure.Polygon(x, foot, x + width, foot, x + width, top - point, x + width * 0.5f, top, x, top - point);
            c.Shape(log, Palette.Wood, Palette.Ink, ink);
            c.Save();
            c.Clip(log);
            c.Fill(Figure.Rect(x + width * 0.66f, 0, width, 1), Palette.DarkWood);
            c.Fill(Figure.Rect(x + width * 0.14f, 0, width * 0.14f, 1), Palette.Hex(0xD49A5E));
            if (detailed)
            {
                c.Fill(Figure.Rect(x + width * 0.34f, top - point - 0.12f, width * 0.22f, 0.018f), Palette.Alpha(Palette.Bark, 0.7f));
                c.Fill(Figure.Rect(x + width * 0.3f, foot + 0.08f, width * 0.24f, 0.018f), Palette.Alpha(Palette.Bark, 0.7f));
            }
            c.Restore();
            c.Stroke(log, ink, Palette.Ink);
        }

        const float bandY = 0.36f, bandH = 0.09f;
        var band = Figure.RoundedRect(0.16f, bandY, 0.68f, bandH, 0.035f);
        c.Shape(band, Palette.Tan, Palette.Ink, ink);
        if (!detailed) return;
        c.Save();
        c.Clip(band);
        for (float x = 0.17f; x < 0.84f; x += 0.06f)
            c.Fill(Figure.Polygon(x, bandY, x + 0.025f, bandY, x + 0.055f, bandY + bandH, x + 0.03f, bandY + bandH), Palette.Hex(0x9C7A48));
        c.Restore();
    }

    /// <summary>Premultiplied RGBA to straight RGBA, as icon files and the windowing system take it.</summary>
    private static byte[] Straight(byte[] premultiplied)
    {
        for (int i = 0; i < premultiplied.Length; i += 4)
        {
            int a = premultiplied[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) premultiplied[i + k] = (byte)Math.Min(255, (premultiplied[i + k] * 255 + a / 2) / a);
        }
        return premultiplied;
    }
}
