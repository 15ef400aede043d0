using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The shop's sprites, in canvas pixels, in the home menu's hand: the tabs (lit orange with a white
/// glyph when their page shows, dark with a dim glyph when not), the cards its rows sit on, the bars
/// and the two kinds of control. What it sells is painted by the hands that paint it in battle (the
/// leader's guns, the HUD's bombs, the barrier), so the shop shows what the battle will. Names and
/// numbers are texts drawn over the cards in white, so every face they sit on is dark.
/// </summary>
public static class ShopArt
{
    private static readonly Color TabFace = Palette.Hex(0x2E3560);
    private static readonly Color DimGlyph = Palette.Mix(Palette.Paper, TabFace, 0.5f);
    private static readonly Color Band = Palette.Hex(0x1A1E36);

    public static void Register(ArtRegistry r)
    {
        void Ui(string name, Painter p) => r.Add(name, p, canvasPixels: true);
        Ui("shop/tab/*/*", Tab);
        Ui("shop/card", Card);
        Ui("shop/gun/*", (c, k) => Defenders.GunPicture(c, k.Number(2)));
        Ui("shop/bomb/*", (c, k) => Hud.BombIcon(c, k.Number(2)));
        Ui("shop/barrier/*", (c, k) => BarrierArt.Paint(c, k.Number(2, 1), 0));
        // The HUD's bars in the shop's finer cut: a thinner well, no stripes on a rank bar.
        Ui("shop/bar-frame", (c, k) => Hud.BarFrame(c, insetX: 4, insetY: 4));
        Ui("shop/bar/damage", (c, k) => Hud.BarFill(c, Palette.Red, Palette.DarkRed, gloss: 4, stripes: false));
        Ui("shop/bar/reload", (c, k) => Hud.BarFill(c, Palette.Sky, Palette.Blue, gloss: 4, stripes: false));
        Ui("shop/button/buy", (c, k) => Button(c, HomeArt.ButtonFace, Palette.DarkOrange));
        Ui("shop/button/equip", (c, k) => Button(c, Palette.Blue, Palette.DarkBlue));
        Ui("shop/video", Video);
        Ui("shop/coins", CoinHeap);
    }

    /// <summary>Pixel space with the origin at the bottom-left.</summary>
    private static void Pixels(Canvas c) => c.ViewPixels();

    // ---- tabs ----------------------------------------------------------------------------------

    private enum Glyph { Gun, Bomb, Barrier, Coin }

    /// <summary>"shop/tab/{gun|bomb|barrier|coin}/{on|off}": the tab's face with its glyph at the left; the caption is a text on the right.</summary>
    private static void Tab(Canvas c, SpriteKey key)
    {
        Pixels(c);
        bool on = key.Part(3) == "on";
        var glyph = key.Part(2) switch { "bomb" => Glyph.Bomb, "barrier" => Glyph.Barrier, "coin" => Glyph.Coin, _ => Glyph.Gun };
        float w = c.DesignWidth, h = c.DesignHeight, r = 16;
        c.Fill(Figure.RoundedRect(0, 0, w, h, r), Palette.Ink);
        if (on)
        {
            c.Fill(Figure.RoundedRect(3, 3, w - 6, h - 6, r - 3), Shade(Palette.DarkOrange, 0.2f));
            c.Fill(Figure.RoundedRect(3, 8, w - 6, h - 11, r - 3), HomeArt.ButtonFace);
            c.Fill(Figure.RoundedRect(10, h * 0.56f, w - 20, h * 0.26f, r * 0.5f), Palette.Alpha(Palette.White, 0.16f));
            c.Stroke(Figure.RoundedRect(6, 11, w - 12, h - 17, r - 6), 2, Palette.Alpha(Palette.Yellow, 0.35f));
        }
        else
        {
            c.Fill(Figure.RoundedRect(3, 3, w - 6, h - 6, r - 3), Hud.PanelEdge);
            c.Fill(Figure.RoundedRect(6, 6, w - 12, h - 12, r - 6), TabFace);
        }
        float s = h - 16;
        GlyphAt(c, glyph, 14, 8, s, on ? Palette.Paper : DimGlyph);
    }

    /// <summary>A glyph drawn in a unit square placed at (<paramref name="x"/>, <paramref name="y"/>) with side <paramref name="size"/> pixels.</summary>
    private static void GlyphAt(Canvas c, Glyph glyph, float x, float y, float size, Color colour)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(size, size);
        // the outline keeps its pixel width whatever the glyph's scale
        c.OutlineScale = 1.1f / size;
        switch (glyph)
        {
            case Glyph.Gun:
                // a rifle, muzzle to the right: stock, body, barrel, magazine
                c.Shape(Figure.Polygon(0.04f, 0.4f, 0.3f, 0.5f, 0.3f, 0.66f, 0.06f, 0.6f), colour);
                c.Shape(Figure.Polygon(0.42f, 0.46f, 0.5f, 0.46f, 0.45f, 0.22f, 0.36f, 0.24f), colour);
                c.Shape(Figure.Rect(0.28f, 0.46f, 0.42f, 0.2f), colour);
                c.Shape(Figure.Rect(0.68f, 0.52f, 0.28f, 0.08f), colour);
                c.Shape(Figure.Rect(0.4f, 0.66f, 0.2f, 0.07f), colour);
                break;
            case Glyph.Bomb:
                c.Shape(Figure.Circle(0.44f, 0.4f, 0.32f), colour);
                c.Shape(Figure.Rect(0.5f, 0.66f, 0.14f, 0.1f), colour);
                c.Polyline(new[] { V(0.6f, 0.76f), V(0.68f, 0.86f), V(0.8f, 0.84f) }, 0.05f, colour);
                c.Fill(Figure.Star(V(0.84f, 0.86f), 0.1f, 0.04f, 6), Palette.Yellow);
                c.Fill(Figure.Ellipse(0.34f, 0.5f, 0.07f, 0.05f), Palette.Alpha(Palette.Ink, 0.35f));
                break;
            case Glyph.Barrier:
                // a short palisade: pointed logs side by side
                for (int i = 0; i < 4; i++)
                {
                    float lx = 0.1f + i * 0.205f;
                    c.Shape(Figure.Polygon(lx, 0.1f, lx + 0.18f, 0.1f, lx + 0.18f, 0.7f, lx + 0.09f, 0.9f, lx, 0.7f), colour);
                }
                c.Shape(Figure.Rect(0.04f, 0.42f, 0.92f, 0.09f), colour);
                break;
            default:
                // a stack of coins with one standing in front
                for (int i = 0; i < 3; i++) c.Shape(Figure.Ellipse(0.34f, 0.2f + i * 0.12f, 0.26f, 0.09f), colour);
                c.Shape(Figure.Circle(0.66f, 0.44f, 0.26f), colour);
                c.Fill(Figure.Star(V(0.66f, 0.44f), 0.13f, 0.06f, 5), Palette.Alpha(Palette.Ink, 0.35f));
                break;
        }
        c.Restore();
        c.OutlineScale = 1f;
    }

    // ---- cards and bars ------------------------------------------------------------------------

    /// <summary>A raised dark card with the panels' edge and a dark band at the top for the row's name.</summary>
    private static void Card(Canvas c, SpriteKey key)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight, r = 18;
        c.Fill(Figure.RoundedRect(0, 0, w, h, r), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, r - 4), Hud.PanelEdge);
        c.Fill(Figure.RoundedRect(8, 8, w - 16, h - 16, r - 8), Shade(Hud.PanelEdge, 0.45f));
        c.FillVertical(Figure.RoundedRect(8, 12, w - 16, h - 20, r - 8), Hud.PanelFill, 12, TabFace, h - 8);
        c.Fill(Figure.RoundedRect(14, h - 46, w - 28, 34, 12), Band);
        c.Stroke(Figure.RoundedRect(14, h - 46, w - 28, 34, 12), 2, Palette.Alpha(Hud.PanelEdge, 0.7f));
    }

    private static void Button(Canvas c, Color face, Color lip)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight, r = MathF.Min(16, h * 0.32f);
        c.Fill(Figure.RoundedRect(0, 0, w, h, r), Palette.Ink);
        c.Fill(Figure.RoundedRect(3, 3, w - 6, h - 6, r - 3), Shade(lip, 0.2f));
        c.Fill(Figure.RoundedRect(3, 8, w - 6, h - 11, r - 3), face);
        c.Fill(Figure.RoundedRect(9, h * 0.56f, w - 18, h * 0.26f, r * 0.5f), Palette.Alpha(Palette.White, 0.16f));
    }

    // ---- the coin tab's pictures ---------------------------------------------------------------

    /// <summary>A little screen on a stand with a play mark and a coin at its corner: watch a video, earn coins.</summary>
    private static void Video(Canvas c, SpriteKey key)
    {
        c.View(1.3f, 1f, stretch: true);
        c.OutlineScale = 1.2f;
        c.Shape(Figure.Rect(0.55f, 0.06f, 0.2f, 0.14f), Palette.DarkGrey);
        c.Shape(Figure.RoundedRect(0.38f, 0.03f, 0.54f, 0.06f, 0.03f), Palette.DarkGrey);
        var screen = Figure.RoundedRect(0.12f, 0.18f, 1.06f, 0.74f, 0.08f);
        c.Shape(screen, Palette.Charcoal);
        c.FillVertical(Figure.RoundedRect(0.19f, 0.25f, 0.92f, 0.6f, 0.05f), Palette.DarkBlue, 0.25f, Palette.Sky, 0.85f);
        c.Fill(Figure.Ellipse(0.42f, 0.72f, 0.16f, 0.05f), Palette.Alpha(Palette.White, 0.25f));
        c.Shape(Figure.Polygon(0.54f, 0.36f, 0.84f, 0.55f, 0.54f, 0.74f), Palette.Paper);
        Coin(c, V(1.08f, 0.24f), 0.17f);
    }

    /// <summary>A heap of gold coins.</summary>
    private static void CoinHeap(Canvas c, SpriteKey key)
    {
        c.View(1.3f, 1f, stretch: true);
        c.OutlineScale = 1.2f;
        // back row first, so the front coins overlap it
        for (int i = 0; i < 4; i++) c.Shape(Figure.Ellipse(0.3f + i * 0.24f, 0.32f, 0.16f, 0.07f), Palette.Gold);
        for (int i = 0; i < 5; i++) c.Shape(Figure.Ellipse(0.22f + i * 0.22f, 0.16f, 0.16f, 0.07f), Palette.Gold);
        for (int i = 0; i < 3; i++) c.Shape(Figure.Ellipse(0.4f + i * 0.25f, 0.45f - 0.02f * i, 0.15f, 0.065f), Palette.Gold);
        Coin(c, V(0.42f, 0.64f), 0.22f);
        Coin(c, V(0.86f, 0.6f), 0.2f);
    }

    /// <summary>The HUD's coin, standing.</summary>
    private static void Coin(Canvas c, Vector2 o, float r)
    {
        c.Shape(Figure.Circle(o, r), Palette.Gold);
        c.Fill(Figure.Circle(o, r * 0.75f), Palette.Yellow);
        c.Fill(Figure.Star(o, r * 0.42f, r * 0.2f, 5), Palette.Gold);
        c.Fill(Figure.Ellipse(o.X - r * 0.35f, o.Y + r * 0.35f, r * 0.17f, r * 0.12f), Palette.Cream);
    }
}
