/*
 * Draws the small combat sprites in code, one painter for each kind, all listed with an
 * ArtRegistry in Register. A painter gets a canvas and the requested key, sets up a view in its
 * own units, reads the gun, bomb or frame number from the key where it has one, and paints from
 * back to front, so the order of the calls decides what covers what. The painters keep no state
 * between calls: an animation is a set of separate keys, and scattered shapes come from a
 * generator seeded afresh inside the call, so a given key gives the same picture each time.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// Things that fly and flash: the player's bullets (one per gun, pointing along +x, turned along
/// their path), the bombs, the explosion, the muzzle flash, coins, blood, strike sparks, the
/// crosshair and the faint range line.
/// </summary>
public static class Effects
{
    /// <summary>
    /// The star stands for the number a painter reads with key.Number, whose index counts the key's
    /// parts from zero: bullet/2 is read with Number(1), fx/coin/2 with Number(2). Adding a part to
    /// a name here therefore means changing the index in its painter.
    /// </summary>
    public static void Register(ArtRegistry r)
    {
        r.Add("bullet/*", PlayerBullet);
        r.Add("bomb/*", Bomb);
        r.Add("fx/explosion/*", Explosion);
        r.Add("fx/muzzle/*", Muzzle);
        r.Add("fx/coin/*", Coin);
        r.Add("fx/blood/*", Blood);
        r.Add("fx/strike/*", Strike);
        r.Add("battle/crosshair", Crosshair);
        r.Add("battle/range-line", RangeLine);
    }

    /// <summary>Brighter and longer with each gun: brass, hot yellow, cyan tracer, pink heavy tracer (red is the gangsters').</summary>
    private static void PlayerBullet(Canvas c, SpriteKey key)
    {
        const float w = 0.4f, h = 0.14f;
        c.View(w, h, stretch: true);
        // Numbers outside 0 to 3 take the nearest gun's look, so a gun 5 would fire the pink
        // bullet.
        int n = Math.Clamp(key.Number(1), 0, 3);
        (Color trail, Color body, Color core, float len, float r) = n switch
        {
            0 => (Palette.Yellow, Palette.Gold, Palette.Cream, 0.16f, 0.042f),
            1 => (Palette.Orange, Palette.Yellow, Palette.Cream, 0.2f, 0.046f),
            2 => (Palette.Sky, Palette.Teal, Palette.White, 0.24f, 0.05f),
            _ => (Palette.Lilac, Palette.Pink, Palette.White, 0.28f, 0.056f),
        };
        float y = h * 0.5f;
        // a streak the whole length of the sprite, bright at the head, so a fast shot reads as a line
        c.Fill(Figure.Polygon(0.0f, y, w - 0.06f, y - r * 1.05f, w - 0.06f, y + r * 1.05f), Palette.Alpha(trail, 0.35f));
        // The inner streak begins 0.1 behind the bullet's length. The longest, 0.28, starts it at
        // x = 0.02; a length over 0.3 would start it left of the sprite.
        c.Fill(Figure.Polygon(w - len - 0.1f, y, w - 0.06f, y - r * 0.8f, w - 0.06f, y + r * 0.8f), Palette.Alpha(trail, 0.7f));
        // The right end is pulled back by the radius plus 0.012, so the round nose stops just
        // short of the edge whatever the calibre: for gun 3, 0.332 + 0.056 = 0.388 of 0.4.
        c.Shape(Figure.Capsule(V(w - len * 0.6f, y), V(w - r - 0.012f, y), r), body);
        // Set a quarter radius above the axis, the core tops out at 0.63 of the radius and so
        // stays within the body as a highlight.
        c.Fill(Figure.Capsule(V(w - len * 0.5f, y + r * 0.25f), V(w - r - 0.02f, y + r * 0.25f), r * 0.38f), core);
    }

    /// <summary>0 a grenade, 1 a stick of dynamite, 2 a round bomb; all with a lit fuse.</summary>
    private static void Bomb(Canvas c, SpriteKey key)
    {
        c.View(0.5f, 0.5f, stretch: true);
        int n = Math.Clamp(key.Number(1), 0, 2);
        // Below and left of the middle to leave room for the fuse. The round bomb's spark uses all
        // of it: 0.21 + 0.23 + 0.06 = 0.5, the top of the view.
        var centre = V(0.24f, 0.21f);
        switch (n)
        {
            case 0:
                c.Shape(Figure.Ellipse(centre, 0.13f, 0.16f), Palette.Olive);
                for (int i = -1; i <= 1; i++) c.Fill(Figure.Rect(centre.X - 0.13f, centre.Y + i * 0.07f - 0.008f, 0.26f, 0.016f), Palette.DarkOlive);
                c.Fill(Figure.Rect(centre.X - 0.005f, centre.Y - 0.16f, 0.01f, 0.32f), Palette.DarkOlive);
                Box(c, centre.X - 0.05f, centre.Y + 0.14f, 0.1f, 0.07f, Palette.DarkSteel);
                c.Line(V(centre.X + 0.05f, centre.Y + 0.19f), V(centre.X + 0.13f, centre.Y + 0.05f), 0.03f, Palette.Steel);
                c.Shape(Figure.Ring(V(centre.X - 0.08f, centre.Y + 0.2f), 0.02f, 0.04f), Palette.Steel);
                c.Fill(Figure.Ellipse(centre.X - 0.05f, centre.Y + 0.06f, 0.04f, 0.05f), Palette.Alpha(Palette.White, 0.35f));
                break;
            case 1:
                c.Save();
                c.Translate(centre);
                c.Rotate(-25);
                // The spacing equals each stick's height, 0.065, so the three touch and span
                // -0.095 to 0.1; the tan band, from -0.11 to 0.11, wraps them all.
                for (int i = -1; i <= 1; i++) RBox(c, -0.17f, i * 0.065f - 0.03f, 0.34f, 0.065f, 0.02f, Palette.Red);
                Box(c, -0.06f, -0.11f, 0.05f, 0.22f, Palette.Tan);
                c.Polyline(new[] { V(0.17f, 0f), V(0.21f, 0.05f), V(0.2f, 0.1f) }, 0.02f, Palette.Cream);
                c.Restore();
                // Placed after Restore, in unturned units, so it does not follow the sticks: a new
                // angle or fuse shape needs this offset moved by hand.
                Spark(c, centre + V(0.19f, 0.05f), 0.05f);
                break;
            default:
                c.Shape(Figure.Circle(centre, 0.16f), Palette.Charcoal);
                c.Fill(Figure.Ellipse(centre.X - 0.06f, centre.Y + 0.06f, 0.05f, 0.035f), Palette.Alpha(Palette.White, 0.4f));
                Box(c, centre.X + 0.03f, centre.Y + 0.12f, 0.08f, 0.06f, Palette.DarkGrey);
                c.Polyline(new[] { V(centre.X + 0.09f, centre.Y + 0.18f), V(centre.X + 0.13f, centre.Y + 0.22f) }, 0.02f, Palette.Tan);
                Spark(c, V(centre.X + 0.15f, centre.Y + 0.23f), 0.06f);
                break;
        }
        if (n == 0) Spark(c, V(centre.X + 0.14f, centre.Y + 0.04f), 0.0f);
    }

    /// <summary>
    /// Two six-pointed stars, the inner turned 30 degrees further, half the step between points, so
    /// its points fall between the outer ones. A radius of zero or less draws nothing.
    /// </summary>
    private static void Spark(Canvas c, Vector2 at, float r)
    {
        if (r <= 0) return;
        c.Fill(Figure.Star(at, r, r * 0.4f, 6, 10), Palette.Orange);
        c.Fill(Figure.Star(at, r * 0.6f, r * 0.25f, 6, 40), Palette.Yellow);
    }

    /// <summary>Flash, fireball, smoke with embers, fading smoke.</summary>
    private static void Explosion(Canvas c, SpriteKey key)
    {
        c.View(2.6f, 2.6f, stretch: true);
        int f = Math.Clamp(key.Number(2), 0, 3);
        var o = V(1.3f, 1.3f);
        // The fixed seed keeps the cloud from changing between drawings of a frame. Puff takes the
        // generator by ref and moves it on, so reordering the puffs, or changing a lobe count,
        // reshapes whatever is drawn after them.
        var rnd = new ArtRandom(77);
        c.OutlineScale = 1.2f;
        // a cartoon cloud: a core with round lobes on its rim
        Figure Puff(float r, int lobes, float jag, ref ArtRandom rr, Vector2 at)
        {
            // Inside Puff, f is the figure being built, not the frame number.
            var f = new Figure();
            f.Add(Figure.Circle(at, r * 0.72f));
            for (int i = 0; i < lobes; i++)
            {
                float a = MathF.Tau * i / lobes + rr.Range(-0.15f, 0.15f);
                // A lobe is at least 0.3 of the puff's radius and grows with jag: for r = 1.1 and
                // jag = 0.14, between 0.33 and about 0.58.
                float lobe = r * (0.3f + rr.Range(0, jag * 1.6f));
                // Moving the centre in by the lobe's own radius makes big and small lobes alike
                // end no further out than r, so r is the puff's true limit. The 0.92 flattens the
                // cloud slightly.
                var p = at + V(MathF.Cos(a), MathF.Sin(a) * 0.92f) * (r - lobe);
                f.Add(Figure.Circle(p, lobe));
            }
            return f;
        }
        switch (f)
        {
            case 0:
                c.Fill(Figure.Circle(o, 0.75f), Palette.Alpha(Palette.Cream, 0.5f));
                c.Shape(Figure.Star(o, 0.7f, 0.32f, 9, 10), Palette.Yellow);
                c.Fill(Figure.Star(o, 0.42f, 0.2f, 9, 30), Palette.Cream);
                c.Fill(Figure.Circle(o, 0.16f), Palette.White);
                break;
            case 1:
                c.Shape(Puff(1.1f, 9, 0.14f, ref rnd, o), Palette.Orange);
                c.Fill(Puff(0.8f, 8, 0.16f, ref rnd, o + V(0, 0.05f)), Palette.Yellow);
                c.Fill(Puff(0.45f, 7, 0.18f, ref rnd, o + V(-0.05f, 0.1f)), Palette.Cream);
                for (int i = 0; i < 8; i++)
                {
                    float a = MathF.Tau * i / 8 + 0.2f;
                    // The flying bits lie outside the 1.1 fireball and reach 1.15 + 0.07 = 1.22,
                    // inside the 1.3 from centre to edge.
                    var p = o + V(MathF.Cos(a), MathF.Sin(a)) * 1.15f;
                    c.Shape(Figure.Circle(p, 0.07f), Palette.Yellow);
                }
                break;
            case 2:
                c.Shape(Puff(1.05f, 9, 0.16f, ref rnd, o + V(0, 0.1f)), Palette.DarkGrey);
                c.Fill(Puff(0.8f, 8, 0.18f, ref rnd, o + V(0.05f, 0.12f)), Palette.Grey);
                c.Fill(Puff(0.5f, 7, 0.2f, ref rnd, o + V(0, 0.0f)), Palette.Orange);
                c.Fill(Puff(0.28f, 6, 0.2f, ref rnd, o + V(0, -0.02f)), Palette.Yellow);
                for (int i = 0; i < 6; i++) c.Fill(Figure.Circle(o + V(rnd.Range(-1f, 1f), rnd.Range(-0.8f, 1f)), 0.05f), Palette.Orange);
                break;
            default:
                // The smoke is see-through and its puffs sit above the blast's centre, so it seems
                // to rise as it fades.
                c.Fill(Puff(1.1f, 9, 0.18f, ref rnd, o + V(0, 0.25f)), Palette.Alpha(Palette.Grey, 0.55f));
                c.Fill(Puff(0.7f, 8, 0.2f, ref rnd, o + V(0.15f, 0.4f)), Palette.Alpha(Palette.LightGrey, 0.5f));
                c.Fill(Puff(0.4f, 7, 0.2f, ref rnd, o + V(-0.4f, 0.1f)), Palette.Alpha(Palette.LightGrey, 0.45f));
                break;
        }
    }

    /// <summary>A flash pointing along +x from the sprite's left edge, which sits at the muzzle.</summary>
    private static void Muzzle(Canvas c, SpriteKey key)
    {
        c.View(0.5f, 0.35f, stretch: true);
        int f = key.Number(2);
        float y = 0.175f;
        // Any frame but 0 is the smaller flash. The back edges keep their x while the tips shrink,
        // 0.48 to about 0.31, so the flash draws back towards the muzzle.
        float k = f == 0 ? 1f : 0.65f;
        c.Fill(Figure.Polygon(0.0f, y - 0.09f * k, 0.48f * k, y, 0.0f, y + 0.09f * k), Palette.Orange);
        c.Fill(Figure.Polygon(0.08f, y - 0.14f * k, 0.22f * k + 0.06f, y, 0.08f, y + 0.14f * k), Palette.Orange);
        c.Fill(Figure.Polygon(0.0f, y - 0.05f * k, 0.34f * k, y, 0.0f, y + 0.05f * k), Palette.Yellow);
        c.Fill(Figure.Ellipse(0.06f, y, 0.06f * k, 0.045f * k), Palette.Cream);
    }

    /// <summary>A gold coin turning: face, edge-on, back.</summary>
    private static void Coin(Canvas c, SpriteKey key)
    {
        c.View(0.5f, 0.5f, stretch: true);
        // Wraps rather than clamps, so a running count can go on turning the coin: 4 is the full
        // face again. Frames 1 and 3 are the same half-turned drawing.
        int f = key.Number(2) % 4;
        float sx = f switch { 0 => 1f, 1 => 0.55f, 2 => 0.14f, _ => 0.55f };
        var o = V(0.25f, 0.25f);
        float r = 0.19f;
        if (f == 2)
        {
            c.Shape(Figure.RoundedRect(o.X - 0.035f, o.Y - r, 0.07f, 2 * r, 0.03f), Palette.DarkOrange);
            return;
        }
        c.Shape(Figure.Ellipse(o, r * sx, r), Palette.Gold);
        c.Fill(Figure.Ellipse(o, r * sx * 0.72f, r * 0.72f), Palette.Yellow);
        if (f == 0)
        {
            // a star stamped on the face
            c.Fill(Figure.Star(o, r * 0.45f, r * 0.2f, 5), Palette.Gold);
            c.Fill(Figure.Ellipse(o.X - r * 0.4f, o.Y + r * 0.4f, r * 0.15f, r * 0.1f), Palette.Cream);
        }
        else c.Fill(Figure.Rect(o.X - r * sx * 0.12f, o.Y - r * 0.45f, r * sx * 0.24f, r * 0.9f), Palette.Gold);
    }

    /// <summary>A splash that bursts, spreads and thins out.</summary>
    private static void Blood(Canvas c, SpriteKey key)
    {
        c.View(0.7f, 0.7f, stretch: true);
        int f = Math.Clamp(key.Number(2), 0, 2);
        var o = V(0.35f, 0.35f);
        // Each frame restarts the seed and draws the same count of values in the same order, so
        // the seven drops keep their directions and only move outwards.
        var rnd = new ArtRandom(13);
        // Gives 0.1, 0.15 and 0.2. With a length factor of 1, a drop's centre goes from 0.15 out
        // in frame 0 to 0.29 in frame 2.
        float spread = 0.1f + f * 0.05f;
        var colour = f == 2 ? Palette.Alpha(Palette.Blood, 0.7f) : Palette.Blood;
        var splash = new Figure();
        splash.Add(Figure.Circle(o, 0.09f + f * 0.02f));
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7 + rnd.Range(-0.3f, 0.3f);
            var d = V(MathF.Cos(a), MathF.Sin(a));
            float len = spread * rnd.Range(0.7f, 1.3f);
            splash.Add(Figure.Capsule(o, o + d * len, 0.035f));
            splash.Add(Figure.Circle(o + d * (len + 0.05f + f * 0.02f), 0.03f + rnd.Range(0, 0.02f)));
        }
        if (f < 2) c.Shape(splash, colour);
        else c.Fill(splash, colour);
        c.Fill(Figure.Circle(o + V(-0.03f, 0.03f), 0.03f), Palette.Alpha(Palette.Salmon, 0.7f));
    }

    /// <summary>The spark where a melee blow lands on the barrier.</summary>
    private static void Strike(Canvas c, SpriteKey key)
    {
        c.View(0.9f, 0.9f, stretch: true);
        int f = Math.Clamp(key.Number(2), 0, 2);
        var o = V(0.45f, 0.45f);
        float s = f switch { 0 => 0.6f, 1 => 0.95f, _ => 0.85f };
        if (f < 2)
        {
            c.Shape(Figure.Star(o, 0.36f * s, 0.14f * s, 7, 15), Palette.Yellow);
            c.Fill(Figure.Star(o, 0.2f * s, 0.08f * s, 7, 40), Palette.Cream);
        }
        else
        {
            c.Fill(Figure.Ring(o, 0.26f, 0.33f), Palette.Alpha(Palette.Yellow, 0.8f));
        }
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5 + 0.5f;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            // The rays move out with the frame, covering 0.22 to 0.32, then 0.28 to 0.38, then
            // 0.34 to 0.44. They start just beyond the star's tips in frame 0 and the ring in
            // frame 2, and end inside the 0.45 half-width.
            var from = o + d * (0.22f + 0.06f * f);
            c.Line(from, from + d * 0.1f, 0.035f, Palette.Orange, outlined: f < 2);
        }
    }

    private static void Crosshair(Canvas c, SpriteKey key)
    {
        c.View(0.8f, 0.8f, stretch: true);
        var o = V(0.4f, 0.4f);
        c.OutlineScale = 0.8f;
        c.Shape(Figure.Ring(o, 0.22f, 0.27f), Palette.Red);
        // Each arm crosses the ring. With its round ends it runs from 0.095 to 0.375, leaving a
        // clear gap around the centre dot and staying within the 0.4 half-width.
        foreach (var d in new[] { V(1, 0), V(-1, 0), V(0, 1), V(0, -1) })
            c.Shape(Figure.Capsule(o + d * 0.12f, o + d * 0.35f, 0.025f), Palette.Red);
        c.Shape(Figure.Circle(o, 0.035f), Palette.Cream);
    }

    /// <summary>A faint dashed line: a reader's hint of where the shooters stop, not a wall.</summary>
    private static void RangeLine(Canvas c, SpriteKey key)
    {
        c.View(0.08f, 7f, stretch: true);
        // Dashes of 0.2 with gaps of 0.15. The last starts at 6.7 and ends at 6.9, so none is cut;
        // the limit must follow the view's height.
        for (float y = 0.05f; y < 7f; y += 0.35f)
            c.Fill(Figure.RoundedRect(0.02f, y, 0.04f, 0.2f, 0.02f), Palette.Alpha(Palette.Paper, 0.28f));
    }
}
