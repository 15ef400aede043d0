using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The home scene's controls, in canvas pixels: the orange play and round buttons with their white
/// icons, the level tiles with their lock and star rows, and the wide panel. Captions and numbers
/// are drawn over them in white, so every face a text sits on is dark enough for it; the pictures
/// (backdrop, loading screen, map cards) are <see cref="HomeScenery"/>'s, the title
/// <see cref="HomeTitle"/>'s.
/// </summary>
public static class HomeArt
{
    /// <summary>The orange buttons' face: a step toward the dark orange, so white captions keep their contrast.</summary>
    internal static readonly Color ButtonFace = Palette.Mix(Palette.Orange, Palette.DarkOrange, 0.6f);
    private static readonly Color ButtonLip = Shade(Palette.DarkOrange, 0.2f);
    private static readonly Color TileFace = Palette.Hex(0x2E3560);
    private static readonly Color Well = Palette.Hex(0x1A1E36);

    public static void Register(ArtRegistry r)
    {
        void Ui(string name, Painter p) => r.Add(name, p, canvasPixels: true);
        HomeScenery.Register(r);
        Ui("home/title", HomeTitle.Paint);
        Ui("home/play-button", PlayButton);
        Ui("home/round-button", RoundButton);
        Ui("home/icon/shop", (c, k) => Icon(c, Glyph.Shop));
        Ui("home/icon/rate", (c, k) => Icon(c, Glyph.Rate));
        Ui("home/icon/more", (c, k) => Icon(c, Glyph.More));
        Ui("home/icon/share", (c, k) => Icon(c, Glyph.Share));
        Ui("home/icon/exit", (c, k) => Icon(c, Glyph.Exit));
        Ui("home/icon/back", (c, k) => Icon(c, Glyph.Back));
        Ui("home/icon/play", (c, k) => Icon(c, Glyph.Play));
        Ui("home/level-tile", LevelTile);
        Ui("home/lock", Lock);
        Ui("home/stars/*", Stars);
        Ui("home/wide-panel", WidePanel);
    }

    /// <summary>Pixel space with the origin at the bottom-left.</summary>
    private static void Pixels(Canvas c) => c.ViewPixels();

    // ---- buttons ------------------------------------------------------------------------------------

    /// <summary>The battle's button made large and orange: ink rim, a darker lip below, a soft gloss on top.</summary>
    private static void PlayButton(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight, r = 26;
        c.Fill(Figure.RoundedRect(0, 0, w, h, r), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, r - 4), ButtonLip);
        c.Fill(Figure.RoundedRect(4, 12, w - 8, h - 16, r - 4), ButtonFace);
        c.Fill(Figure.RoundedRect(12, h * 0.56f, w - 24, h * 0.28f, r * 0.5f), Palette.Alpha(Palette.White, 0.16f));
        c.Stroke(Figure.RoundedRect(7, 15, w - 14, h - 22, r - 7), 2, Palette.Alpha(Palette.Yellow, 0.35f));
    }

    private static void RoundButton(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight, r = MathF.Min(w, h) * 0.5f;
        var o = V(w * 0.5f, h * 0.5f);
        c.Fill(Figure.Circle(o, r), Palette.Ink);
        c.Fill(Figure.Circle(o, r - 4), ButtonLip);
        c.Fill(Figure.Circle(o + V(0, 3), r - 7), ButtonFace);
        c.Save();
        c.Clip(Figure.Circle(o + V(0, 3), r - 7));
        c.Fill(Figure.Ellipse(o.X, o.Y + r * 0.55f, r * 0.7f, r * 0.32f), Palette.Alpha(Palette.White, 0.16f));
        c.Restore();
        c.Stroke(Figure.Circle(o + V(0, 3), r - 10), 2, Palette.Alpha(Palette.Yellow, 0.35f));
    }

    // ---- icons ---------------------------------------------------------------------------------------

    private enum Glyph { Shop, Rate, More, Share, Exit, Back, Play }

    /// <summary>White glyphs with the ink outline, drawn as the battle's ui icons are, to sit on the orange buttons.</summary>
    private static void Icon(Canvas c, Glyph glyph)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.1f;
        var white = Palette.Paper;
        switch (glyph)
        {
            case Glyph.Shop:
            {
                // a cart: handle, basket, two wheels
                c.Polyline(new[] { V(0.06f, 0.8f), V(0.2f, 0.8f), V(0.32f, 0.34f), V(0.78f, 0.34f) }, 0.08f, white);
                c.Shape(Figure.Polygon(0.22f, 0.72f, 0.92f, 0.72f, 0.82f, 0.42f, 0.3f, 0.42f), white);
                for (int i = 1; i < 4; i++)
                {
                    float x = 0.26f + i * 0.15f;
                    c.Fill(Figure.Polygon(x - 0.02f, 0.66f, x + 0.02f, 0.66f, x + 0.01f - i * 0.004f, 0.48f, x - 0.03f - i * 0.004f, 0.48f), Palette.Ink);
                }
                c.Shape(Figure.Circle(0.38f, 0.2f, 0.08f), white);
                c.Shape(Figure.Circle(0.74f, 0.2f, 0.08f), white);
                break;
            }
            case Glyph.Rate:
                c.Shape(Figure.Star(V(0.5f, 0.47f), 0.42f, 0.19f, 5), white);
                break;
            case Glyph.More:
                for (int i = 0; i < 3; i++) c.Shape(Figure.Circle(0.2f + i * 0.3f, 0.5f, 0.1f), white);
                break;
            case Glyph.Share:
            {
                Vector2 a = V(0.72f, 0.78f), b = V(0.28f, 0.5f), d = V(0.72f, 0.22f);
                c.Line(a, b, 0.08f, white);
                c.Line(d, b, 0.08f, white);
                foreach (var p in new[] { a, b, d }) c.Shape(Figure.Circle(p, 0.14f), white);
                break;
            }
            case Glyph.Exit:
            {
                // the power sign: an open ring with a bar through its gap
                var arc = new Vector2[25];
                for (int i = 0; i < arc.Length; i++)
                {
                    float t = (125 + 290f * i / (arc.Length - 1)) * MathF.PI / 180f;
                    arc[i] = V(0.5f + MathF.Cos(t) * 0.3f, 0.46f + MathF.Sin(t) * 0.3f);
                }
                c.Polyline(arc, 0.12f, white);
                c.Line(V(0.5f, 0.5f), V(0.5f, 0.86f), 0.12f, white);
                break;
            }
            case Glyph.Back:
                c.Shape(Figure.Polygon(0.1f, 0.5f, 0.46f, 0.84f, 0.46f, 0.62f, 0.88f, 0.62f, 0.88f, 0.38f, 0.46f, 0.38f, 0.46f, 0.16f), white);
                break;
            default:
                c.Shape(Figure.Polygon(0.3f, 0.18f, 0.82f, 0.5f, 0.3f, 0.82f), white);
                break;
        }
    }

    // ---- levels ---------------------------------------------------------------------------------------

    private const float TileRadius = 22;

    /// <summary>
    /// A level's button: a dark raised box with the panels' edge, the upper middle kept plain for the
    /// level's number and a dark well at the foot for its star row.
    /// </summary>
    private static void LevelTile(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Fill(Figure.RoundedRect(0, 0, w, h, TileRadius), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, TileRadius - 4), Hud.PanelEdge);
        var face = Figure.RoundedRect(8, 12, w - 16, h - 20, TileRadius - 8);
        c.Fill(Figure.RoundedRect(8, 8, w - 16, h - 16, TileRadius - 8), Shade(Hud.PanelEdge, 0.45f));
        c.FillVertical(face, Hud.PanelFill, 12, TileFace, h - 8);
        c.Fill(Figure.RoundedRect(16, h - 46, w - 32, 26, 12), Palette.Alpha(Palette.White, 0.06f));
        c.Fill(Figure.RoundedRect(19, 18, w - 38, 52, 14), Well);
        c.Stroke(Figure.RoundedRect(19, 18, w - 38, 52, 14), 2, Palette.Alpha(Hud.PanelEdge, 0.7f));
    }

    /// <summary>
    /// Laid over a tile: a translucent dark veil of the tile's shape (the number shows faintly
    /// through) and a big padlock in the middle.
    /// </summary>
    private static void Lock(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Fill(Figure.RoundedRect(0, 0, w, h, TileRadius), Palette.Alpha(Palette.Ink, 0.62f));
        float cx = w * 0.5f, body = 78, bh = 58, by = 74;
        c.OutlineScale = 1.4f;
        // the shackle: a thick steel arch standing in the body
        var arch = new Vector2[19];
        for (int i = 0; i < arch.Length; i++)
        {
            float t = MathF.PI * i / (arch.Length - 1);
            arch[i] = V(cx + MathF.Cos(t) * 24, by + bh + 2 + MathF.Sin(t) * 27);
        }
        var shackle = new Vector2[arch.Length + 2];
        shackle[0] = V(cx + 24, by + bh - 4);
        Array.Copy(arch, 0, shackle, 1, arch.Length);
        shackle[^1] = V(cx - 24, by + bh - 4);
        c.Polyline(shackle, 13, Palette.LightGrey);
        c.Polyline(arch[2..8], 3, Palette.Alpha(Palette.White, 0.6f), outlined: false);
        var lockBody = Figure.RoundedRect(cx - body * 0.5f, by, body, bh, 12);
        c.Shape(lockBody, Palette.Gold);
        c.Save();
        c.Clip(lockBody);
        c.Fill(Figure.Rect(cx + body * 0.22f, by, body, bh), Palette.DarkOrange);
        c.Fill(Figure.Rect(cx - body * 0.5f, by + bh - 14, body, 14), Palette.Alpha(Palette.Yellow, 0.7f));
        c.Restore();
        c.Stroke(lockBody, c.Outline, Palette.Ink);
        c.Fill(Figure.Circle(cx, by + bh * 0.55f, 9), Palette.Ink);
        c.Fill(Figure.Polygon(cx - 5, by + bh * 0.55f, cx + 5, by + bh * 0.55f, cx + 3, by + 12, cx - 3, by + 12), Palette.Ink);
    }

    /// <summary>"home/stars/n": a row of three stars, the first n of them gold, the rest grey and empty.</summary>
    private static void Stars(Canvas c, SpriteKey key)
    {
        Pixels(c);
        c.OutlineScale = 1.1f;
        int gold = Math.Clamp(key.Number(2), 0, 3);
        float w = c.DesignWidth, h = c.DesignHeight, step = w / 3f;
        for (int i = 0; i < 3; i++)
        {
            var o = V(step * (i + 0.5f), h * 0.5f - 1);
            float r = MathF.Min(step, h) * 0.46f;
            var star = Figure.Star(o, r, r * 0.48f, 5);
            if (i < gold)
            {
                c.Shape(star, Palette.Gold);
                c.Fill(Figure.Star(o + V(0, 1), r * 0.62f, r * 0.3f, 5), Palette.Yellow);
                c.Fill(Figure.Ellipse(o.X - r * 0.3f, o.Y + r * 0.3f, r * 0.16f, r * 0.1f), Palette.Cream);
            }
            else
            {
                c.Shape(star, Palette.Alpha(Palette.Charcoal, 0.8f));
                c.Stroke(Figure.Star(o, r * 0.78f, r * 0.36f, 5), 2.5f, Palette.DarkGrey);
            }
        }
    }

    /// <summary>The battle's panel, wide: the same rim, fill, title band and studs, with a plain inset for what it holds.</summary>
    private static void WidePanel(Canvas c, SpriteKey key)
    {
        Hud.Panel(c, key);
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Stroke(Figure.RoundedRect(24, 24, w - 48, h - 124, 14), 2, Palette.Alpha(Hud.PanelEdge, 0.5f));
    }
}
