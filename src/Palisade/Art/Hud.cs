/*
 * Binds each HUD and panel sprite name to a painter that draws it from flat figures. Register is
 * the entry point. Each painter first picks its coordinates, real pixels for bars, panels and
 * dialogs, or a unit square with y upwards for icons, and then lays shapes from back to front, so
 * later calls cover earlier ones. Clips sit between Save and Restore, so they end with the detail
 * they trim. Several painters are internal, with sizes or colours as parameters, so that other art
 * can draw the same parts.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The HUD and the panels, in canvas pixels. Texts are drawn over them in white, so every box a
/// text sits on is dark; bars and icons keep the battlefield's ink outline and palette.
/// </summary>
public static class Hud
{
    // The panels' colours, shared with the home scene's panels and tiles so both scenes read as one game.
    internal static readonly Color PanelFill = Palette.Hex(0x232845);
    /// <summary>
    /// Shows in Panel as a ring 6 pixels wide, between the ink at inset 4 and the fill at inset 10.
    /// </summary>
    internal static readonly Color PanelEdge = Palette.Hex(0x4A5590);

    public static void Register(ArtRegistry r)
    {
        // Registers each name below with canvasPixels set, so a new entry should go through here
        // too.
        void Ui(string name, Painter p) => r.Add(name, p, canvasPixels: true);
        // The lambdas drop the key and keep the painter's default arguments; here that means
        // insets of 6 and 5 and one look for both frames.
        Ui("hud/lifebar-frame", (c, k) => BarFrame(c));
        Ui("hud/wavebar-frame", (c, k) => BarFrame(c));
        Ui("hud/lifebar", (c, k) => BarFill(c, Palette.Hex(0x4CC35A), Palette.Hex(0x2E8A44)));
        Ui("hud/wavebar", (c, k) => BarFill(c, Palette.Hex(0xFFB23E), Palette.Hex(0xD9661E)));
        Ui("hud/barrier-icon", BarrierIcon);
        Ui("hud/wave-icon", WaveIcon);
        Ui("hud/coin", CoinIcon);
        // The wildcard leaves the bomb's kind in the name. Painter's signature selects the
        // overload that takes a key, and that one reads the number.
        Ui("hud/bomb/*", BombIcon);
        Ui("hud/pause", Pause);
        Ui("ui/panel", Panel);
        // The sprite is solid white, so any darkening has to come from whoever draws it.
        Ui("ui/dim", (c, k) => c.Clear(Palette.White));
        Ui("ui/button", ButtonFace);
        Ui("ui/dialog", (c, k) => Dialog(c, boss: false));
        Ui("ui/boss-dialog", (c, k) => Dialog(c, boss: true));
        Ui("ui/enemy-icon", EnemyIcon);
        Ui("ui/icon/resume", (c, k) => Icon(c, IconKind.Resume));
        Ui("ui/icon/replay", (c, k) => Icon(c, IconKind.Replay));
        Ui("ui/icon/home", (c, k) => Icon(c, IconKind.Home));
        Ui("ui/icon/next", (c, k) => Icon(c, IconKind.Next));
    }

    /// <summary>Pixel space with the origin at the bottom-left.</summary>
    private static void Pixels(Canvas c) => c.ViewPixels();

    /// <summary>A bar's rounded frame: ink rim, edge, and a dark well inset by <paramref name="insetX"/> and <paramref name="insetY"/>.</summary>
    internal static void BarFrame(Canvas c, float insetX = 6, float insetY = 5)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        // A radius of half the height gives round ends. Each inner layer loses its inset from the
        // radius too, which keeps the ends concentric: at h = 30 and insetY = 5 the radii are 15,
        // 13 and 10. The edge shows only where the insets exceed 2.
        c.Fill(Figure.RoundedRect(0, 0, w, h, h * 0.5f), Palette.Ink);
        c.Fill(Figure.RoundedRect(2, 2, w - 4, h - 4, h * 0.5f - 2), Palette.Hex(0x3A3F5E));
        c.Fill(Figure.RoundedRect(insetX, insetY, w - 2 * insetX, h - 2 * insetY, (h - 2 * insetY) * 0.5f), Palette.Hex(0x14172A));
    }

    /// <summary>
    /// A fill cut from the left by its widget, so it is a full bar with a lit upper half, its gloss inset
    /// by <paramref name="gloss"/>; the HUD's moving bars carry diagonal stripes as well.
    /// </summary>
    internal static void BarFill(Canvas c, Color top, Color bottom, float gloss = 6, bool stripes = true)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        var bar = Figure.RoundedRect(0, 0, w, h, h * 0.5f);
        // FillVertical takes the lower colour and its y first, the reverse of this method's
        // parameter order.
        c.FillVertical(bar, bottom, 0, top, h);
        c.Save();
        // Keeps the stripes inside the rounded ends; without it they would spill over the corners.
        c.Clip(bar);
        c.Fill(Figure.RoundedRect(gloss, h * 0.55f, w - 2 * gloss, h * 0.25f, h * 0.12f), Palette.Alpha(Palette.White, 0.35f));
        // Stripes are 6 pixels wide, lean 8 to the right and repeat every 24, so a longer bar gets
        // more of them, not wider ones. At w = 100 the last starts at 96, reaches 110 and is cut
        // by the clip.
        if (stripes)
            for (float x = 24; x < w; x += 24) c.Fill(Figure.Polygon(x, 0, x + 6, 0, x + 14, h, x + 8, h), Palette.Alpha(Palette.White, 0.1f));
        c.Restore();
    }

    private static void BarrierIcon(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        // a shield with a little wall on it
        var shield = Figure.Polygon(0.14f, 0.82f, 0.5f, 0.94f, 0.86f, 0.82f, 0.82f, 0.4f, 0.5f, 0.06f, 0.18f, 0.4f);
        c.Shape(shield, Palette.Blue);
        c.Save();
        c.Clip(shield);
        // Shades the right half; the clip turns the plain rectangle into half a shield.
        c.Fill(Figure.Rect(0.5f, 0, 0.5f, 1), Palette.DarkBlue);
        c.Restore();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3; i++)
            {
                // Bricks of 0.14 by 0.1 on steps of 0.16 and 0.13 leave thin joints. The odd row
                // moves half a step left, for a running bond.
                float x = 0.27f + i * 0.16f - (row % 2) * 0.08f, y = 0.3f + row * 0.13f;
                // In the middle row x is 0.19, 0.35 and 0.51. Dropping the first leaves two bricks
                // from 0.35 to 0.65, centred between rows of three that run from 0.27 to 0.73.
                if (x < 0.22f || x > 0.7f) continue;
                c.Shape(Figure.Rect(x, y, 0.14f, 0.1f), Palette.Brick);
            }
    }

    private static void WaveIcon(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        // a skull: the gangsters still to come
        c.Shape(Figure.Circle(0.5f, 0.56f, 0.33f).Add(Figure.RoundedRect(0.32f, 0.16f, 0.36f, 0.3f, 0.06f)), Palette.Paper);
        c.Fill(Figure.Ellipse(0.37f, 0.54f, 0.09f, 0.1f), Palette.Ink);
        c.Fill(Figure.Ellipse(0.63f, 0.54f, 0.09f, 0.1f), Palette.Ink);
        c.Fill(Figure.Polygon(0.5f, 0.42f, 0.45f, 0.33f, 0.55f, 0.33f), Palette.Ink);
        // The gaps between the teeth rise from the jaw's lower edge at 0.16 to 0.28, short of the
        // nose, which ends at 0.33.
        for (int i = 0; i < 3; i++) c.Fill(Figure.Rect(0.39f + i * 0.09f, 0.16f, 0.03f, 0.12f), Palette.Ink);
    }

    private static void CoinIcon(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        c.Shape(Figure.Circle(0.5f, 0.5f, 0.4f), Palette.Gold);
        // Fill adds no outline, so only the outer disc has an ink rim and a gold ring 0.1 wide
        // stays visible around the yellow.
        c.Fill(Figure.Circle(0.5f, 0.5f, 0.3f), Palette.Yellow);
        c.Fill(Figure.Star(V(0.5f, 0.5f), 0.17f, 0.08f, 5), Palette.Gold);
        c.Fill(Figure.Ellipse(0.36f, 0.64f, 0.07f, 0.05f), Palette.Cream);
    }

    private static void BombIcon(Canvas c, SpriteKey key) => BombIcon(c, key.Number(2));

    /// <summary>Bomb kind <paramref name="n"/> on its round badge, filling the canvas (the shop shows it too).</summary>
    internal static void BombIcon(Canvas c, int n)
    {
        c.View(1, 1, stretch: true);
        // The number may come straight from a sprite name and indexes the three rims below, so 7
        // becomes 2 and -1 becomes 0 instead of throwing.
        n = Math.Clamp(n, 0, 2);
        Color[] rims = { Palette.Olive, Palette.Red, Palette.Charcoal };
        c.Shape(Figure.Circle(0.5f, 0.5f, 0.45f), PanelFill);
        // Charcoal would hardly stand out from the dark badge, so that kind gets a grey rim.
        c.Stroke(Figure.Circle(0.5f, 0.5f, 0.41f), 0.05f, rims[n] == Palette.Charcoal ? Palette.Grey : rims[n]);
        // the bomb itself, painted by the same hand as the one in flight
        c.Save();
        // Moves before scaling, so the offset itself is not enlarged. The glyph's centre (0.25,
        // 0.22) lands at about (0.505, 0.474), near the badge's middle.
        c.Translate(0.08f, 0.1f);
        c.Scale(1.7f, 1.7f);
        c.OutlineScale = 1.0f;
        BombGlyph(c, n);
        c.Restore();
    }

    /// <summary>
    /// Draws around a fixed centre and sets no view, so the caller must have set the view and any
    /// transform first. Any number other than 0 or 1 gets the round bomb.
    /// </summary>
    private static void BombGlyph(Canvas c, int n)
    {
        var o = V(0.25f, 0.22f);
        switch (n)
        {
            case 0:
                c.Shape(Figure.Ellipse(o, 0.11f, 0.14f), Palette.Olive);
                for (int i = -1; i <= 1; i++) c.Fill(Figure.Rect(o.X - 0.11f, o.Y + i * 0.06f - 0.007f, 0.22f, 0.014f), Palette.DarkOlive);
                Box(c, o.X - 0.045f, o.Y + 0.12f, 0.09f, 0.06f, Palette.DarkSteel);
                c.Line(V(o.X + 0.04f, o.Y + 0.17f), V(o.X + 0.11f, o.Y + 0.05f), 0.025f, Palette.Steel);
                break;
            case 1:
                c.Save();
                // Puts the origin at the bomb's centre, so the bundle turns about itself and its
                // parts are placed around zero. The spark comes after Restore and is therefore
                // placed from o, unturned.
                c.Translate(o);
                c.Rotate(-25);
                for (int i = -1; i <= 1; i++) RBox(c, -0.15f, i * 0.055f - 0.026f, 0.3f, 0.055f, 0.018f, Palette.Red);
                Box(c, -0.05f, -0.095f, 0.045f, 0.19f, Palette.Tan);
                c.Restore();
                c.Fill(Figure.Star(o + V(0.17f, 0.05f), 0.05f, 0.02f, 6), Palette.Yellow);
                break;
            default:
                c.Shape(Figure.Circle(o, 0.14f), Palette.Charcoal);
                c.Fill(Figure.Ellipse(o.X - 0.05f, o.Y + 0.05f, 0.04f, 0.03f), Palette.Alpha(Palette.White, 0.4f));
                Box(c, o.X + 0.03f, o.Y + 0.1f, 0.07f, 0.05f, Palette.DarkGrey);
                c.Fill(Figure.Star(o + V(0.11f, 0.2f), 0.05f, 0.02f, 6), Palette.Yellow);
                break;
        }
    }

    private static void Pause(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        c.Shape(Figure.Circle(0.5f, 0.5f, 0.44f), Palette.Blue);
        // Cutting out the same circle raised by 0.08 leaves a crescent of shade along the bottom,
        // 0.08 thick at its lowest point.
        c.Fill(Figure.Sector(V(0.5f, 0.5f), 0.44f, 200, 340).AddHole(Figure.Circle(0.5f, 0.58f, 0.44f)), Palette.DarkBlue);
        c.Shape(Figure.RoundedRect(0.33f, 0.3f, 0.11f, 0.4f, 0.03f), Palette.Paper);
        c.Shape(Figure.RoundedRect(0.56f, 0.3f, 0.11f, 0.4f, 0.03f), Palette.Paper);
    }

    internal static void Panel(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        // Margins and radii are fixed pixels, so borders and corners look alike at any panel size.
        // The radius shrinks from layer to layer as the inset grows.
        c.Fill(Figure.RoundedRect(0, 0, w, h, 26), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, 22), PanelEdge);
        c.Fill(Figure.RoundedRect(10, 10, w - 20, h - 20, 18), PanelFill);
        // a title band and a soft inner light at the top
        c.Fill(Figure.RoundedRect(10, h - 80, w - 20, 70, 18), Palette.Hex(0x2E3560));
        // A dark rule just under the title band, which ends at h - 80. The panel must be at least
        // 94 pixels tall for the rule to stay within the fill.
        c.Fill(Figure.Rect(10, h - 84, w - 20, 4), Palette.Hex(0x1A1E36));
        c.Fill(Figure.Circle(26, h - 26, 5), Palette.Gold);
        c.Fill(Figure.Circle(w - 26, h - 26, 5), Palette.Gold);
        c.Fill(Figure.Circle(26, 26, 5), Palette.Gold);
        c.Fill(Figure.Circle(w - 26, 26, 5), Palette.Gold);
    }

    /// <summary>The panels' blue button at any size.</summary>
    internal static void ButtonFace(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        // Low buttons get smaller corners: 12 at a height of 40, and the full 18 from 60 upwards.
        float r = MathF.Min(18, h * 0.3f);
        c.Fill(Figure.RoundedRect(0, 0, w, h, r), Palette.Ink);
        c.Fill(Figure.RoundedRect(3, 3, w - 6, h - 6, r - 3), Palette.Hex(0x1F5FA8));
        // Starts 6 pixels higher than the darker layer but ends at the same top, h - 3, which
        // leaves a dark lip along the bottom.
        c.Fill(Figure.RoundedRect(3, 9, w - 6, h - 12, r - 3), Palette.Blue);
        c.Fill(Figure.RoundedRect(9, h * 0.55f, w - 18, h * 0.3f, r * 0.5f), Palette.Alpha(Palette.White, 0.16f));
    }

    private static void Dialog(Canvas c, bool boss)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        var edge = boss ? Palette.Red : Palette.Gold;
        // The fill is slightly translucent and lies over the opaque edge colour, so about a tenth
        // of the gold, or a little less of the red, tints it.
        var fill = boss ? Palette.Hex(0x3A1420, 235) : Palette.Hex(0x1C2140, 230);
        c.Fill(Figure.RoundedRect(0, 0, w, h, 22), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, 18), edge);
        c.Fill(Figure.RoundedRect(9, 9, w - 18, h - 18, 14), fill);
        if (boss)
        {
            // warning stripes along the top and bottom
            foreach (float y in new[] { 9f, h - 21f })
            {
                // Both bands are 12 high and sit 9 from their edge, flush with the fill: 9 to 21
                // and h - 21 to h - 9.
                var band = Figure.Rect(30, y, w - 60, 12);
                c.Save();
                c.Clip(band);
                c.Fill(band, Palette.Yellow);
                // Ink stripes 14 wide every 28 leave equal yellow between them. They start at 10,
                // left of the band, so its slanted pattern already fills the left end; the clip
                // trims the excess.
                for (float x = 10; x < w; x += 28) c.Fill(Figure.Polygon(x, y, x + 14, y, x + 26, y + 12, x + 12, y + 12), Palette.Ink);
                c.Restore();
            }
        }
        else
        {
            c.Fill(Figure.Rect(30, h - 16, w - 60, 3), Palette.Alpha(edge, 0.5f));
            c.Fill(Figure.Rect(30, 13, w - 60, 3), Palette.Alpha(edge, 0.5f));
        }
    }

    private static void EnemyIcon(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        // a gangster's head in a fedora
        c.Shape(Figure.Circle(0.5f, 0.42f, 0.26f), Palette.Skin);
        c.Fill(Figure.RoundedRect(0.3f, 0.38f, 0.4f, 0.1f, 0.04f), Palette.Ink);
        c.Shape(Figure.Ellipse(0.5f, 0.62f, 0.42f, 0.07f), Palette.Charcoal);
        // Drawn after the brim to cover its middle; the point at 0.84 between two at 0.92 makes
        // the dent in the crown.
        c.Shape(Figure.Smooth(V(0.28f, 0.64f), V(0.72f, 0.64f), V(0.68f, 0.92f), V(0.5f, 0.84f), V(0.32f, 0.92f)), Palette.Charcoal);
        c.Fill(Figure.Rect(0.29f, 0.66f, 0.42f, 0.06f), Palette.Red);
        c.Stroke(Figure.OpenPolyline(new[] { V(0.4f, 0.26f), V(0.6f, 0.27f) }), 0.04f, Palette.Ink);
    }

    private enum IconKind { Resume, Replay, Home, Next }

    /// <summary>White glyphs with the ink outline, to sit on the blue buttons.</summary>
    private static void Icon(Canvas c, IconKind kind)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.1f;
        var white = Palette.Paper;
        switch (kind)
        {
            case IconKind.Resume:
                c.Shape(Figure.Polygon(0.3f, 0.18f, 0.82f, 0.5f, 0.3f, 0.82f), white);
                break;
            case IconKind.Next:
                c.Shape(Figure.Polygon(0.16f, 0.2f, 0.52f, 0.5f, 0.16f, 0.8f), white);
                // Overlaps the first triangle by 0.06 and is drawn over its tip, so the two read
                // as one sign.
                c.Shape(Figure.Polygon(0.46f, 0.2f, 0.82f, 0.5f, 0.46f, 0.8f), white);
                break;
            case IconKind.Home:
                c.Shape(Figure.Polygon(0.1f, 0.52f, 0.5f, 0.88f, 0.9f, 0.52f, 0.78f, 0.52f, 0.78f, 0.14f, 0.22f, 0.14f, 0.22f, 0.52f), white);
                // Uses the button face's own blue, so the door looks like an opening in the house.
                c.Fill(Figure.Rect(0.42f, 0.14f, 0.16f, 0.26f), Palette.Blue);
                break;
            default:
            {
                var arc = new List<Vector2>();
                for (int i = 0; i <= 24; i++)
                {
                    // Sweeps 270 degrees from 60 to 330 and leaves a quarter open. The float
                    // factor keeps the steps of 11.25 degrees from being truncated.
                    float a = (60 + 270f * i / 24) * MathF.PI / 180f;
                    arc.Add(V(0.5f + MathF.Cos(a) * 0.3f, 0.5f + MathF.Sin(a) * 0.3f));
                }
                c.Polyline(arc.ToArray(), 0.13f, white);
                // The arrowhead sits on the arc's 60 degree end, about (0.65, 0.76), and points
                // down into the gap, so the sign turns clockwise. It comes after the line to cover
                // its cut end.
                var end = arc[0];
                c.Shape(Figure.Polygon(end.X - 0.14f, end.Y + 0.1f, end.X + 0.14f, end.Y + 0.06f, end.X, end.Y - 0.16f), white);
                break;
            }
        }
    }
}
