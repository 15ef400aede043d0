using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The home scene's pictures, in canvas pixels: the menu's backdrop (the wall at dusk with the city
/// behind it), the loading screen's night over the same wall, and the map cards, each a framed
/// miniature of its map's battle painted by the battle's own background painters.
/// </summary>
public static class HomeScenery
{
    /// <summary>The colours of one hour over the wall.</summary>
    private sealed record Hour(
        Color SkyLow, Color SkyHigh, Color Glow, Color FarBlocks, Color NearBlocks, Color Window,
        float WindowChance, Color Cloud, float WoodNight, Color Ground, bool Night);

    private static readonly Hour Dusk = new(
        SkyLow: Palette.Hex(0xF3A27C), SkyHigh: Palette.Hex(0x2E3A70), Glow: Palette.Hex(0xFFE6B8),
        FarBlocks: Palette.Hex(0x8A6F9A), NearBlocks: Palette.Hex(0x5E4E78), Window: Palette.Hex(0xFFD98A),
        WindowChance: 0.16f, Cloud: Palette.Hex(0xF7C3A6, 110), WoodNight: 0.12f, Ground: Palette.Hex(0x4A3A34), Night: false);

    private static readonly Hour Midnight = new(
        SkyLow: Palette.Hex(0x2E3A70), SkyHigh: Palette.Night, Glow: Palette.Hex(0xE6ECFF),
        FarBlocks: Palette.Hex(0x2A3160), NearBlocks: Palette.Hex(0x1F2548), Window: Palette.Hex(0xFFD98A),
        WindowChance: 0.1f, Cloud: Palette.Hex(0x6A74B0, 70), WoodNight: 0.55f, Ground: Palette.Hex(0x1E1B2A), Night: true);

    /// <summary>A map's first level: the levels run map by map, in the order of the maps' backgrounds.</summary>
    private static int FirstLevel(int map) => map * (Palisade.Game.GameContent.LevelCount / Palisade.Game.Art.Backgrounds.Length);

    /// <summary>Registers the pictures; the cards paint the battle's sprites through <paramref name="r"/>.</summary>
    public static void Register(ArtRegistry r)
    {
        r.Add("home/bg", (c, k) => Wall(c, Dusk, wallTop: 232), canvasPixels: true);
        r.Add("home/loading-bg", (c, k) => Wall(c, Midnight, wallTop: 190), canvasPixels: true);
        for (int map = 0; map < Palisade.Game.Art.MapCards.Length; map++)
        {
            int m = map;
            r.Add(Palisade.Game.Art.MapCards[m].Name, (c, k) => MapCard(c, r, m), canvasPixels: true);
        }
    }

    private static void Pixels(Canvas c) => c.ViewPixels();

    // ---- the wall under the sky ---------------------------------------------------------------------

    /// <summary>
    /// Sky, skyline and the palisade in front, its stakes' tips at about <paramref name="wallTop"/>
    /// pixels; the middle of the picture is veiled so white captions and the title read over it.
    /// </summary>
    private static void Wall(Canvas c, Hour hour, float wallTop)
    {
        Pixels(c);
        c.OutlineScale = 0.8f;
        float w = c.DesignWidth, h = c.DesignHeight;
        var rnd = new ArtRandom(hour.Night ? 61 : 53);
        float horizon = wallTop - 70;

        c.FillVertical(Figure.Rect(0, 0, w, h), hour.SkyLow, horizon, hour.SkyHigh, h);
        if (hour.Night) NightSky(c, ref rnd, hour, horizon);
        else
        {
            // the sun going down behind the towers, right of the middle so the title keeps the calm part
            var sun = V(w * 0.8f, horizon + 205);
            Glow(c, sun, 190, hour.Glow, 0.4f);
            c.Fill(Figure.Circle(sun, 52), hour.Glow);
        }
        for (int i = 0; i < 6; i++) Cloud(c, rnd.Range(0, w), rnd.Range(horizon + 220, h - 40), rnd.Range(0.8f, 1.5f), hour.Cloud);

        Skyline(c, ref rnd, hour, horizon);
        Stakes(c, ref rnd, hour, foot: 34, wallTop);
        Ground(c, ref rnd, hour, 40);

        // the veil over the middle: one soft dark pool where the menu sits
        Glow(c, V(w * 0.5f, h * 0.52f), 560, Palette.Ink, 0.34f);
    }

    private static void NightSky(Canvas c, ref ArtRandom rnd, Hour hour, float horizon)
    {
        float w = c.DesignWidth, h = c.DesignHeight;
        var stars = new Figure();
        for (int i = 0; i < 90; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(horizon + 120, h);
            stars.Add(Figure.Circle(V(x, y), rnd.Range(0.8f, 2.0f), 8));
        }
        c.Fill(stars, Palette.Alpha(Palette.Paper, 0.75f));
        var moon = V(w * 0.8f, h - 130);
        Glow(c, moon, 150, hour.Glow, 0.22f);
        c.Fill(Figure.Circle(moon, 44), hour.Glow);
        c.Fill(Figure.Circle(moon + V(-14, 8), 9), Palette.Alpha(Palette.LightGrey, 0.5f));
        c.Fill(Figure.Circle(moon + V(12, -14), 6), Palette.Alpha(Palette.LightGrey, 0.5f));
    }

    private static void Cloud(Canvas c, float x, float y, float s, Color colour)
    {
        var f = new Figure();
        f.Add(Figure.Ellipse(x, y, 90 * s, 18 * s));
        f.Add(Figure.Ellipse(x - 28 * s, y + 10 * s, 42 * s, 20 * s));
        f.Add(Figure.Ellipse(x + 24 * s, y + 13 * s, 34 * s, 21 * s));
        c.Fill(f, colour);
    }

    /// <summary>Two rows of towers: flat far ones, outlined near ones with window grids, their feet behind the wall.</summary>
    private static void Skyline(Canvas c, ref ArtRandom rnd, Hour hour, float horizon)
    {
        float w = c.DesignWidth;
        var lit = new Figure();
        var far = new Figure();
        for (float x = -20; x < w;)
        {
            float bw = rnd.Range(50, 110), bh = rnd.Range(110, 260);
            far.Add(Figure.Rect(x, horizon - 40, bw, bh + 40));
            if (rnd.Chance(0.3f)) far.Add(Figure.Rect(x + bw * 0.45f, horizon + bh, 4, rnd.Range(20, 50)));
            for (float wy = horizon + 20; wy < horizon + bh - 20; wy += 26)
                for (float wx = x + 10; wx < x + bw - 14; wx += 20)
                    if (rnd.Chance(hour.WindowChance)) lit.Add(Figure.Rect(wx, wy, 8, 11));
            x += bw + rnd.Range(-6, 14);
        }
        // the far row takes on the air's colour, so the near one stands in front of it
        c.Fill(far, Palette.Mix(hour.FarBlocks, hour.SkyLow, 0.18f));
        c.Fill(lit, Palette.Alpha(hour.Window, 0.45f));

        var windows = new Figure();
        var dark = new Figure();
        for (float x = -30; x < w;)
        {
            float bw = rnd.Range(120, 200), bh = rnd.Range(90, 170);
            var tone = Palette.Mix(hour.NearBlocks, hour.FarBlocks, rnd.Range(0, 0.35f));
            c.Shape(Figure.Rect(x, horizon - 40, bw, bh + 40), tone);
            c.Fill(Figure.Rect(x + bw * 0.78f, horizon - 40, bw * 0.22f, bh + 40), Shade(tone, 0.2f));
            Box(c, x - 5, horizon + bh - 3, bw + 10, 10, Shade(tone, 0.35f));
            int cols = Math.Max(2, (int)(bw / 34));
            float cw = bw / cols;
            for (float wy = horizon + 12; wy < horizon + bh - 26; wy += 36)
                for (int i = 0; i < cols; i++)
                    (rnd.Chance(hour.WindowChance * 1.6f) ? windows : dark).Add(Figure.Rect(x + i * cw + cw * 0.28f, wy, cw * 0.44f, 20));
            x += bw + rnd.Range(4, 40);
        }
        c.Fill(dark, Palette.Alpha(Palette.Ink, 0.28f));
        c.Fill(windows, Palette.Alpha(hour.Window, 0.8f));
    }

    /// <summary>The palisade: pointed log stakes side by side, lashed by two rope bands, as the battle's first barrier is built.</summary>
    private static void Stakes(Canvas c, ref ArtRandom rnd, Hour hour, float foot, float top)
    {
        var night = Palette.Navy;
        var main = Palette.Mix(Palette.Wood, night, hour.WoodNight);
        var dark = Palette.Mix(Palette.DarkWood, night, hour.WoodNight);
        var light = Palette.Mix(Palette.Hex(0xD49A5E), night, hour.WoodNight);
        var grain = Palette.Alpha(Palette.Bark, 0.6f);
        for (float x = -18; x < c.DesignWidth + 18;)
        {
            float sw = rnd.Range(40, 50), tip = top + rnd.Range(-12, 12);
            var log = Figure.Polygon(x, foot, x + sw, foot, x + sw, tip - sw * 0.7f, x + sw * 0.5f, tip, x, tip - sw * 0.7f);
            c.Fill(log, main);
            c.Save();
            c.Clip(log);
            c.Fill(Figure.Rect(x + sw * 0.68f, foot, sw, tip - foot), dark);
            c.Fill(Figure.Rect(x + sw * 0.12f, foot, sw * 0.12f, tip - foot), light);
            var marks = new Figure();
            for (int i = 0; i < 4; i++) marks.Add(Figure.Rect(x + sw * 0.3f, rnd.Range(foot + 20, tip - 40), sw * 0.25f, 2));
            c.Fill(marks, grain);
            c.Restore();
            c.Stroke(log, c.Outline, Palette.Ink);
            x += sw;
        }
        float height = top - foot;
        foreach (float y in new[] { foot + height * 0.22f, foot + height * 0.68f })
        {
            var band = Figure.RoundedRect(-10, y, c.DesignWidth + 20, 14, 5);
            c.Shape(band, Palette.Mix(Palette.Tan, night, hour.WoodNight));
            var twists = new Figure();
            for (float x = -6; x < c.DesignWidth; x += 11) twists.Add(Figure.Polygon(x, y, x + 4, y, x + 9, y + 14, x + 5, y + 14));
            c.Fill(twists, Palette.Mix(Palette.Hex(0x9C7A48), night, hour.WoodNight));
        }
        if (hour.Night)
            foreach (float x in new[] { 170f, c.DesignWidth - 170f }) Torch(c, x, top);
    }

    /// <summary>A torch lashed to a stake, the only warm light of the night.</summary>
    private static void Torch(Canvas c, float x, float top)
    {
        var flame = V(x, top + 24);
        Glow(c, flame, 150, Palette.Orange, 0.35f);
        c.Line(V(x + 4, top - 70), V(x, top + 4), 10, Palette.DarkWood);
        c.Shape(Figure.Polygon(x - 11, top + 10, x + 11, top + 10, x + 8, top - 6, x - 8, top - 6), Palette.DarkSteel);
        c.Shape(Figure.Smooth(V(x - 14, top + 10), V(x + 14, top + 10), V(x + 8, top + 34), V(x + 2, top + 56), V(x - 9, top + 32)), Palette.Orange);
        c.Fill(Figure.Smooth(V(x - 7, top + 12), V(x + 7, top + 12), V(x + 3, top + 32), V(x - 3, top + 24)), Palette.Yellow);
    }

    /// <summary>A soft round light fading out to nothing at <paramref name="radius"/>.</summary>
    private static void Glow(Canvas c, Vector2 at, float radius, Color colour, float strength) =>
        c.FillRadial(Figure.Circle(at, radius), at, radius, Palette.Alpha(colour, strength), Palette.Alpha(colour, 0));

    private static void Ground(Canvas c, ref ArtRandom rnd, Hour hour, float top)
    {
        c.Shape(Figure.Rect(-10, -10, c.DesignWidth + 20, top + 10), hour.Ground);
        var tufts = new Figure();
        for (float x = 0; x < c.DesignWidth; x += rnd.Range(14, 30))
            tufts.Add(Figure.Polygon(x - 6, top - 2, x + 6, top - 2, x + rnd.Range(-3, 3), top + rnd.Range(6, 14)));
        c.Fill(tufts, Palette.Mix(Palette.DarkOlive, hour.Ground, 0.3f));
        var stones = new Figure();
        for (int i = 0; i < 24; i++) stones.Add(Figure.Ellipse(rnd.Range(0, c.DesignWidth), rnd.Range(6, top - 10), rnd.Range(3, 7), 2.5f));
        c.Fill(stones, Palette.Alpha(Palette.Ink, 0.25f));
    }

    // ---- the map cards ----------------------------------------------------------------------------

    private const float CardRadius = 20, Border = 12, BandHeight = 62;

    /// <summary>Each map's ribbon over its card's name band: the colour its battle is remembered by.</summary>
    private static readonly Color[] MapHues = { Palette.Orange, Palette.Pink, Palette.Steel, Palette.Green };

    /// <summary>Pixels per world unit of a card's miniature: the battle's view shrunk to fit the card's width with room to spare.</summary>
    private const float MiniatureScale = 21f;

    /// <summary>
    /// A map card: the map's battle (its back background and its first level's ground) framed in the
    /// upper part, a dark band at the foot where the map's name is written, a ribbon in the map's hue.
    /// </summary>
    private static void MapCard(Canvas c, ArtRegistry art, int map)
    {
        Pixels(c);
        float w = c.DesignWidth, h = c.DesignHeight;
        c.Fill(Figure.RoundedRect(0, 0, w, h, CardRadius), Palette.Ink);
        c.Fill(Figure.RoundedRect(4, 4, w - 8, h - 8, CardRadius - 4), Hud.PanelEdge);
        c.Fill(Figure.RoundedRect(8, 8, w - 16, h - 16, CardRadius - 8), Hud.PanelFill);

        float px = Border, py = Border + BandHeight, pw = w - 2 * Border, ph = h - py - Border;
        var frame = Figure.RoundedRect(px, py, pw, ph, 10);
        c.Save();
        c.Clip(frame);
        Miniature(c, art, map, (int)px, (int)(h - py - ph), (int)pw);
        // the picture darkens toward the band so the two meet softly
        c.FillVertical(Figure.Rect(px, py, pw, 40), Palette.Alpha(Palette.Ink, 0.55f), py, Palette.Alpha(Palette.Ink, 0), py + 40);
        c.Restore();
        c.Stroke(frame, 3, Palette.Ink);

        c.Fill(Figure.Rect(px, py - 6, pw, 5), MapHues[map % MapHues.Length]);
        c.Fill(Figure.RoundedRect(px, Border, pw, BandHeight - 10, 8), Palette.Hex(0x1A1E36));
        c.Fill(Figure.Circle(px + 10, Border + (BandHeight - 10) * 0.5f, 4), Palette.Gold);
        c.Fill(Figure.Circle(px + pw - 10, Border + (BandHeight - 10) * 0.5f, 4), Palette.Gold);
    }

    /// <summary>
    /// The map's battle painted at <see cref="MiniatureScale"/> by the battle's painters and laid,
    /// centred on a box <paramref name="width"/> canvas pixels wide whose top-left canvas pixel is
    /// (left, top); the clip cuts it to the box.
    /// </summary>
    private static void Miniature(Canvas c, ArtRegistry art, int map, int left, int top, int width)
    {
        var back = Palisade.Game.Art.Backgrounds[map];
        // the ground strip cycles with the level, as in battle: the card shows its first level's
        var ground = Palisade.Game.Art.FrontBackgrounds[FirstLevel(map) % Palisade.Game.Art.FrontBackgrounds.Length];
        float k = c.ArtScale;
        int sw = (int)MathF.Ceiling(back.Size.X * MiniatureScale * k), sh = (int)MathF.Ceiling(back.Size.Y * MiniatureScale * k);
        int gh = (int)MathF.Ceiling(ground.Size.Y * MiniatureScale * k);
        // painting a picture at its own size needs a canvas of its own: painters take the whole canvas as their view
        var scratch = new Canvas(sw, sh) { ArtScale = k };
        art.Paint(scratch, back.Name);
        int x = (int)MathF.Round(left * k) - (sw - (int)MathF.Round(width * k)) / 2;
        top = (int)MathF.Round(top * k);
        c.Paste(scratch, x, top);
        scratch.Resize(sw, gh);
        art.Paint(scratch, ground.Name);
        c.Paste(scratch, x, top + sh - gh);
    }
}
