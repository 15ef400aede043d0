/*
 * Paints the back scenery and the walking ground from flat vector shapes on a Canvas, in world
 * units with y growing upwards. Register ties the painters to sprite names, and the registry then
 * calls them with a canvas and a key. A map painter sets the view, starts a random sequence from a
 * fixed seed and works from back to front: sky or wall, distant shapes, near shapes, Haze, and
 * last a flat fill that hides whatever stands below Horizon. The helpers take the sequence by ref
 * and keep no state of their own, so the order of calls decides both what covers what and which
 * random numbers each shape gets.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The four maps' back backgrounds (20 x 11.25 units, the whole view) and the four ground strips
/// (20 x 4.5 units, the bottom of the view) that cycle with the level. The strip covers the back
/// background below 4.5 units, so each back background puts its horizon there. Backgrounds are
/// muted and outlined thinly so the fighters in front stay the loudest thing on screen.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Horizon must stay equal to the strip height gh in Ground: the strip covers y from 0 to 4.5,
    /// so scenery meant to be seen has to rise above that line.
    /// </summary>
    private const float W = 20f, H = 11.25f, Horizon = 4.5f;

    /// <summary>
    /// Names the painters for the registry. The maps have one name each, while the strips share a
    /// pattern and are told apart later by the number in the key.
    /// </summary>
    public static void Register(ArtRegistry r)
    {
        r.Add("bg/city", City);
        r.Add("bg/tango", Tango);
        r.Add("bg/warehouse", Warehouse);
        r.Add("bg/jikly", Jikly);
        // One painter serves the whole pattern; Ground reduces the key's number to one of its
        // strips, so further level numbers need no entry here.
        r.Add("fg/*", Ground);
    }

    // ---- the city: dusk over a skyline ------------------------------------------------------------

    private static void City(Canvas c, SpriteKey key)
    {
        // All coordinates from here on are units of the 20 x 11.25 view, not pixels, so the
        // picture does not depend on the size of the canvas.
        c.View(W, H, stretch: true);
        c.OutlineScale = 0.7f;
        // The fixed seed gives the same skyline at each painting. Adding or removing a single draw
        // shifts all the later ones, so a small edit near the top rearranges the buildings below
        // it.
        var rnd = new ArtRandom(11);
        var sky = Figure.Rect(0, 0, W, H);
        // The rectangle fills the whole view, but the colours run only from Horizon to the top,
        // because the part below is painted over at the end.
        c.FillVertical(sky, Palette.Hex(0xF3A27C), Horizon, Palette.Hex(0x2E3A70), H);
        c.Fill(Figure.Circle(14.5f, 8.9f, 0.85f), Palette.Hex(0xFFE6B8));
        // The halo has the disc's own colour, so painting it over the disc leaves the disc
        // unchanged and only the ring between radius 0.85 and 1.25 shows.
        c.Fill(Figure.Circle(14.5f, 8.9f, 1.25f), Palette.Hex(0xFFE6B8, 50));
        Clouds(c, ref rnd, 5, 7.5f, 10.5f, Palette.Hex(0xF7C3A6, 120));

        // far skyline: flat silhouettes with a few lit windows
        var far = Palette.Hex(0x7C6A9A);
        // The loop header has no step; x moves on at the end of the body by the tower's width plus
        // a gap. The smallest step is 0.8 - 0.1 = 0.7, so the loop ends. Starting at -0.3 lets the
        // first tower run off the left edge.
        for (float x = -0.3f; x < W;)
        {
            float bw = rnd.Range(0.8f, 1.8f), bh = rnd.Range(1.6f, 4.2f);
            FlatBox(c, x, Horizon, bw, bh, far);
            if (rnd.Chance(0.3f)) FlatBox(c, x + bw * 0.45f, Horizon + bh, 0.06f, rnd.Range(0.3f, 0.8f), far);
            // The limits keep windows inside the tower: the last row starts more than 0.3 below
            // the roof and is 0.18 high, and the last column starts more than 0.2 from the side
            // and is 0.14 wide.
            for (float wy = Horizon + 0.4f; wy < Horizon + bh - 0.3f; wy += 0.45f)
                for (float wx = x + 0.15f; wx < x + bw - 0.2f; wx += 0.35f)
                    if (rnd.Chance(0.18f)) FlatBox(c, wx, wy, 0.14f, 0.18f, Palette.Hex(0xFFD98A, 150));
            // A negative gap makes neighbouring towers overlap, which is harmless here because
            // they are the same flat colour.
            x += bw + rnd.Range(-0.1f, 0.25f);
        }
        // Tints the far skyline only, since the near blocks are painted after it. The band ends at
        // y = 8, so the tops of towers higher than 3.5 units stay clear of it.
        c.Fill(Figure.Rect(0, Horizon, W, 3.5f), Palette.Hex(0xF3A27C, 40));

        // near blocks: brick and concrete, outlined, with window grids
        Color[] walls = { Palette.Hex(0xA9584A), Palette.Hex(0x8C7D78), Palette.Hex(0xB9876A), Palette.Hex(0x6F6A86), Palette.Hex(0x9A5F52) };
        for (float x = -0.4f; x < W;)
        {
            float bw = rnd.Range(2.2f, 3.6f), bh = rnd.Range(2.0f, 3.6f);
            var wall = walls[rnd.Int(0, walls.Length)];
            // The block starts 0.2 below Horizon and is 0.2 higher to make up for it, so its roof
            // stays at Horizon + bh while its foot disappears under the closing ground fill.
            Building(c, ref rnd, x, Horizon - 0.2f, bw, bh + 0.2f, wall);
            x += bw + rnd.Range(0.05f, 0.5f);
        }
        // lamp posts along the kerb
        for (float x = 1.5f; x < W; x += 5f) LampPost(c, x, Horizon - 0.3f);
        // Comes after all the scenery, so that near and far shapes get the same veil, and before
        // the ground fill, which must keep its plain colour.
        Haze(c, Palette.Hex(0x8A7FA8));
        // Has to stay last: it cuts off the feet of the blocks and lamp posts, which were started
        // below Horizon on purpose.
        c.Fill(Figure.Rect(0, 0, W, Horizon), Palette.Hex(0x5A5560));
    }

    /// <summary>
    /// Paints one block with its lower left corner at (x, y). It draws one number per window, so
    /// the size of a block also changes what the following blocks get from the shared sequence.
    /// </summary>
    private static void Building(Canvas c, ref ArtRandom rnd, float x, float y, float w, float h, Color wall)
    {
        c.Shape(Figure.Rect(x, y, w, h), wall);
        c.Fill(Figure.Rect(x + w * 0.78f, y, w * 0.22f, h), Shade(wall, 0.18f));
        // cornice
        Box(c, x - 0.08f, y + h - 0.05f, w + 0.16f, 0.18f, Shade(wall, 0.35f));
        // The tank is 0.6 wide and its left side lies between 0.3 and w - 0.9, which leaves at
        // least 0.3 of roof on either side. Its legs stand at y + h + 0.13, the top of the
        // cornice.
        if (rnd.Chance(0.5f))
        {
            // a water tank on legs
            float tx = x + rnd.Range(0.3f, w - 0.9f), ty = y + h + 0.13f;
            c.Line(V(tx + 0.1f, ty), V(tx + 0.1f, ty + 0.35f), 0.06f, Palette.DarkWood);
            c.Line(V(tx + 0.5f, ty), V(tx + 0.5f, ty + 0.35f), 0.06f, Palette.DarkWood);
            c.Shape(Figure.Polygon(tx, ty + 0.35f, tx + 0.6f, ty + 0.35f, tx + 0.6f, ty + 0.85f, tx + 0.3f, ty + 1.0f, tx, ty + 0.85f), Palette.Wood);
        }
        var glass = Palette.Hex(0x3E4A78);
        var lit = Palette.Hex(0xFFD98A);
        // Whole columns of about 0.6 units, at least two. A width of 2.5 gives (int)4.17 = 4
        // columns of 0.625, and the division by cols spreads them over the full wall.
        int cols = Math.Max(2, (int)(w / 0.6f));
        float cw = w / cols;
        // A window is 0.42 high and starts more than 0.5 below the roof line, so its top ends just
        // under the cornice, which reaches down 0.05.
        for (float wy = y + 0.45f; wy < y + h - 0.5f; wy += 0.7f)
            for (int i = 0; i < cols; i++)
            {
                // Each window takes the middle half of its column: a quarter is left free before
                // it and a quarter after it.
                float wx = x + i * cw + cw * 0.25f;
                bool on = rnd.Chance(0.3f);
                Box(c, wx, wy, cw * 0.5f, 0.42f, on ? lit : glass);
                c.Fill(Figure.Rect(wx, wy + 0.19f, cw * 0.5f, 0.03f), Palette.Alpha(Palette.Ink, 0.5f));
            }
    }

    /// <summary>
    /// Paints a post whose foot is at (x, y), with an arm to the right. The translucent glow goes
    /// down before the bulb, so the bulb keeps its full colour.
    /// </summary>
    private static void LampPost(Canvas c, float x, float y)
    {
        c.Line(V(x, y), V(x, y + 2.3f), 0.09f, Palette.Charcoal);
        c.Line(V(x, y + 2.3f), V(x + 0.35f, y + 2.45f), 0.07f, Palette.Charcoal);
        c.Fill(Figure.Circle(x + 0.4f, y + 2.3f, 0.45f), Palette.Hex(0xFFE6A0, 60));
        Disc(c, x + 0.4f, y + 2.36f, 0.11f, Palette.Hex(0xFFE6A0));
    }

    /// <summary>A veil of the air's colour over the finished back background, pushing it behind the fighters.</summary>
    private static void Haze(Canvas c, Color air) => c.Fill(Figure.Rect(0, Horizon - 0.5f, W, H), Palette.Alpha(air, 0.16f));

    /// <summary>
    /// Scatters n clouds with centres between y0 and y1; a centre may lie at the very side of the
    /// view, where the cloud is cut off. The size s scales the three ellipses and their offsets
    /// together, so the shape stays the same.
    /// </summary>
    private static void Clouds(Canvas c, ref ArtRandom rnd, int n, float y0, float y1, Color colour)
    {
        for (int i = 0; i < n; i++)
        {
            float cx = rnd.Range(0, W), cy = rnd.Range(y0, y1), s = rnd.Range(0.6f, 1.2f);
            // The ellipses are filled as one figure. Three separate fills of a translucent colour
            // would show darker or denser patches where they overlap.
            var f = new Figure();
            f.Add(Figure.Ellipse(cx, cy, 1.3f * s, 0.28f * s));
            f.Add(Figure.Ellipse(cx - 0.4f * s, cy + 0.15f * s, 0.6f * s, 0.3f * s));
            f.Add(Figure.Ellipse(cx + 0.35f * s, cy + 0.2f * s, 0.5f * s, 0.32f * s));
            c.Fill(f, colour);
        }
    }

    // ---- Tango: a warm evening over painted houses and palms -----------------------------------------

    private static void Tango(Canvas c, SpriteKey key)
    {
        c.View(W, H, stretch: true);
        c.OutlineScale = 0.7f;
        var rnd = new ArtRandom(23);
        c.FillVertical(Figure.Rect(0, 0, W, H), Palette.Hex(0xFFC977), Horizon, Palette.Hex(0xE8735A), H);
        c.Fill(Figure.Circle(5f, 7.0f, 1.3f), Palette.Hex(0xFFF0B0));
        c.Fill(Figure.Circle(5f, 7.0f, 1.9f), Palette.Hex(0xFFF0B0, 60));
        Clouds(c, ref rnd, 4, 8f, 10.5f, Palette.Hex(0xFFD9A0, 130));
        // hills behind the town
        var hill = new List<Vector2> { V(0, Horizon) };
        // Two sine waves of different length keep the ridge from looking regular. It stays between
        // 2.4 - 0.9 - 0.4 = 1.1 and 3.7 units above Horizon, so the polygon never dips below its
        // base line.
        for (float x = 0; x <= W + 0.01f; x += 0.5f) hill.Add(V(x, Horizon + 2.4f + 0.9f * MathF.Sin(x * 0.45f + 1f) + 0.4f * MathF.Sin(x * 1.3f)));
        hill.Add(V(W, Horizon));
        c.Fill(Figure.Polygon(hill.ToArray()), Palette.Hex(0xC7795F));
        // houses in a row, each its own colour, with balconies and tiled roofs
        Color[] walls = { Palette.Hex(0xF2C14E), Palette.Hex(0x4FB0A5), Palette.Hex(0xE88C6A), Palette.Hex(0x9C7BC9), Palette.Hex(0x7FC36A), Palette.Hex(0xF29CB0) };
        // Counts the houses and picks both wall and roof. With six colours and two roof kinds, a
        // colour keeps its roof: the first colour comes at k = 0, 6, 12, all even, so it has a
        // pointed roof each time.
        int k = 0;
        for (float x = -0.3f; x < W; k++)
        {
            float hw = rnd.Range(1.9f, 2.8f), hh = rnd.Range(1.8f, 2.9f);
            var wall = walls[k % walls.Length];
            float y = Horizon - 0.2f;
            c.Shape(Figure.Rect(x, y, hw, hh), wall);
            c.Fill(Figure.Rect(x + hw * 0.8f, y, hw * 0.2f, hh), Shade(wall, 0.15f));
            // roof
            if (k % 2 == 0) Poly(c, Palette.Brick, x - 0.15f, y + hh, x + hw + 0.15f, y + hh, x + hw * 0.5f, y + hh + 0.7f);
            else Box(c, x - 0.1f, y + hh - 0.05f, hw + 0.2f, 0.22f, Palette.Cream);
            // door and windows with shutters
            RBox(c, x + hw * 0.4f, y, hw * 0.2f, 0.9f, 0.1f, Palette.DarkWood);
            // Two windows, starting at 18% and 68% of the width. On the narrowest house, 1.9 wide,
            // the second starts at 1.29 and its right shutter ends at 1.29 + 0.58 = 1.87, still on
            // the wall.
            for (int i = 0; i < 2; i++)
            {
                float wx = x + hw * (0.18f + i * 0.5f), wy = y + hh - 0.95f;
                Box(c, wx, wy, 0.42f, 0.55f, Palette.Hex(0x3A3350));
                Box(c, wx - 0.16f, wy, 0.14f, 0.55f, Palette.DarkGreen);
                Box(c, wx + 0.44f, wy, 0.14f, 0.55f, Palette.DarkGreen);
            }
            // balcony rail
            c.Line(V(x + hw * 0.1f, y + hh - 1.05f), V(x + hw * 0.9f, y + hh - 1.05f), 0.06f, Palette.Charcoal);
            // The bars start at 1.32 below the roof line and are 0.27 high, so they end exactly at
            // the rail, 1.05 below it.
            for (float bx = x + hw * 0.12f; bx < x + hw * 0.9f; bx += 0.18f)
                c.Fill(Figure.Rect(bx, y + hh - 1.32f, 0.03f, 0.27f), Palette.Charcoal);
            x += hw + rnd.Range(0.0f, 0.3f);
        }
        // string of lights across the street
        var lights = Figure.Cubic(V(0, 8.3f), V(6, 7.1f), V(14, 7.1f), V(20, 8.3f), 40).ToArray();
        c.Polyline(lights, 0.03f, Palette.Charcoal, outlined: false);
        Color[] bulbs = { Palette.Yellow, Palette.Red, Palette.Teal, Palette.Pink };
        // Hangs a bulb just under each odd point of the curve. i / 2 turns 1, 3, 5, 7, 9 into 0,
        // 1, 2, 3, 4, and the remainder brings the fifth bulb back to yellow.
        for (int i = 1; i < lights.Length; i += 2) Disc(c, lights[i].X, lights[i].Y - 0.09f, 0.08f, bulbs[i / 2 % bulbs.Length]);
        // Gives three palms, at 3.2, 9.5 and 15.8. They come after the houses and the lights and
        // so stand in front of both.
        for (float x = 3.2f; x < W; x += 6.3f) Palm(c, x, Horizon - 0.3f, rnd.Range(3.1f, 3.8f));
        Haze(c, Palette.Hex(0xF0A070));
        c.Fill(Figure.Rect(0, 0, W, Horizon), Palette.Hex(0x8A6A58));
    }

    /// <summary>
    /// Builds the trunk as a curve from the foot at (x, y) and hangs six leaves on its last point.
    /// The sideways shift grows with t squared: 0.09 at half height and 0.35 at the top, so the
    /// trunk leaves the ground upright and bends higher up.
    /// </summary>
    private static void Palm(Canvas c, float x, float y, float h)
    {
        var trunk = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            trunk.Add(V(x + 0.35f * t * t, y + h * t));
        }
        c.Polyline(trunk.ToArray(), 0.2f, Palette.Wood);
        for (int i = 1; i < 10; i += 2) c.Fill(Figure.Rect(trunk[i].X - 0.1f, trunk[i].Y, 0.2f, 0.04f), Palette.DarkWood);
        var top = trunk[^1];
        for (int i = 0; i < 6; i++)
        {
            // The leaves fan out from 15 to 165 degrees in steps of 30. Lowering the tip by 0.5
            // and raising the middle by 0.15 makes them arch: the first one ends 1.35 to the side
            // and about 0.34 below the crown.
            float a = (15 + i * 30) * MathF.PI / 180f;
            var tip = top + V(MathF.Cos(a) * 1.4f, MathF.Sin(a) * 0.6f - 0.5f);
            var mid = top + V(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.6f + 0.15f);
            // A vector of length 0.16 at right angles to the leaf, added and subtracted at the
            // middle to give it width. Normalize needs a tip away from top; none of the six angles
            // has a cosine of zero, so that holds.
            var n = Vector2.Normalize(new Vector2(-(tip - top).Y, (tip - top).X)) * 0.16f;
            c.Shape(Figure.Polygon(top, mid + n, tip, mid - n), i % 2 == 0 ? Palette.Green : Palette.DarkGreen);
        }
    }

    // ---- the warehouse: inside, under high windows ----------------------------------------------------

    private static void Warehouse(Canvas c, SpriteKey key)
    {
        c.View(W, H, stretch: true);
        c.OutlineScale = 0.7f;
        var rnd = new ArtRandom(37);
        // corrugated back wall
        c.FillVertical(Figure.Rect(0, 0, W, H), Palette.Hex(0x6F7C84), Horizon, Palette.Hex(0x3E4852), H);
        for (float x = 0; x < W; x += 0.32f)
            c.Fill(Figure.Rect(x, Horizon, 0.1f, H - Horizon), Palette.Hex(0x000000, 28));
        // steel columns and a roof truss
        for (float x = 0.2f; x < W; x += 4.9f)
        {
            // The height H is more than needed: the column starts near the floor and runs out past
            // the top of the view, so no upper end shows.
            Box(c, x, Horizon - 0.3f, 0.35f, H, Palette.DarkSteel);
            c.Fill(Figure.Rect(x + 0.24f, Horizon - 0.3f, 0.11f, H), Shade(Palette.DarkSteel, 0.3f));
        }
        Box(c, -0.2f, 9.9f, W + 0.4f, 0.22f, Palette.DarkSteel);
        for (float x = 0; x < W; x += 1.2f)
        {
            // The pair of struts is as wide as the loop's step, 1.2, so each pair begins where the
            // last one ended and the zigzag is unbroken.
            c.Line(V(x, 9.95f), V(x + 0.6f, 11.2f), 0.07f, Palette.DarkSteel);
            c.Line(V(x + 0.6f, 11.2f), V(x + 1.2f, 9.95f), 0.07f, Palette.DarkSteel);
        }
        // high windows with daylight
        for (float x = 1.2f; x < W - 1; x += 4.9f)
        {
            // The windows share the columns' spacing of 4.9. The first spans 1.2 to 4.2 and fits
            // between the columns at 0.2 and 5.1; change one spacing and the other has to follow.
            Box(c, x, 8.0f, 3.0f, 1.4f, Palette.Hex(0xCFE8EE));
            for (int i = 1; i < 4; i++) c.Fill(Figure.Rect(x + i * 0.75f - 0.03f, 8.0f, 0.06f, 1.4f), Palette.DarkSteel);
            c.Fill(Figure.Rect(x, 8.68f, 3.0f, 0.05f), Palette.DarkSteel);
            // The shaft of light widens from 2.6 units at the sill to 4.8 at the floor. With 4.9
            // between windows, neighbouring shafts do not overlap and their translucent colour is
            // not laid on twice.
            c.Fill(Figure.Polygon(x + 0.2f, 8.0f, x + 2.8f, 8.0f, x + 4.0f, Horizon, x - 0.8f, Horizon), Palette.Hex(0xFFF6D8, 26));
        }
        // a roll-up door
        Box(c, 8.1f, Horizon - 0.3f, 3.6f, 3.2f, Palette.Hex(0x8E9AA0));
        // The door starts 0.3 below Horizon and is 3.2 high, so Horizon + 2.9 is its top; the
        // slats stop there and the yellow edge begins there.
        for (float y = Horizon; y < Horizon + 2.9f; y += 0.22f) c.Fill(Figure.Rect(8.1f, y, 3.6f, 0.04f), Palette.Hex(0x55616A));
        FlatPoly(c, Palette.Yellow, 8.1f, Horizon + 2.9f, 11.7f, Horizon + 2.9f, 11.7f, Horizon + 3.0f, 8.1f, Horizon + 3.0f);
        // hanging lamps
        for (float x = 3.0f; x < W; x += 4.9f)
        {
            // The cord runs from 7.3 up to 9.9, the underside of the truss beam. Moving the beam
            // means changing this length too.
            c.Fill(Figure.Rect(x - 0.01f, 7.3f, 0.03f, 2.6f), Palette.Ink);
            c.Fill(Figure.Circle(x, 7.0f, 0.9f), Palette.Hex(0xFFE9A8, 40));
            Poly(c, Palette.Hex(0x3E6A5A), x - 0.35f, 7.0f, x + 0.35f, 7.0f, x + 0.12f, 7.35f, x - 0.12f, 7.35f);
            c.Fill(Figure.Ellipse(x, 7.0f, 0.22f, 0.06f), Palette.Hex(0xFFF0C0));
        }
        // shelves with crates and barrels in front of the wall
        Shelf(c, ref rnd, 0.8f, 6.4f);
        // The shelves span 0.8 to 7.2 and 13.4 to 19.8, which leaves the door between 8.1 and 11.7
        // free.
        Shelf(c, ref rnd, 13.4f, 6.4f);
        for (float x = 0.6f; x < W; x += rnd.Range(2.8f, 4.2f))
        {
            // Starts no pile in front of the door. The step in the loop header still runs after
            // continue, so x moves on and the random sequence advances.
            if (x > 7.6f && x < 12f) continue;
            Crate(c, x, Horizon - 0.3f, 1.1f);
            // Rests on the crate below: Horizon - 0.3 + 1.1 = Horizon + 0.8. A new size for the
            // lower crate needs a new height here.
            if (rnd.Chance(0.6f)) Crate(c, x + 0.2f, Horizon + 0.8f, 0.8f);
            Barrel(c, x + 1.3f, Horizon - 0.3f, rnd.Chance(0.5f) ? Palette.Hex(0x3E78C2) : Palette.Hex(0xC2503B));
        }
        Haze(c, Palette.Hex(0x5E6A74));
        c.Fill(Figure.Rect(0, 0, W, Horizon), Palette.Hex(0x5A5C5E));
    }

    /// <summary>
    /// Paints three boards, their boxes and then two posts. The gap between box starts is at least
    /// 0.55, the greatest box width, so boxes do not overlap, and a box of at most 0.7 fits into
    /// the 0.95 between two boards.
    /// </summary>
    private static void Shelf(Canvas c, ref ArtRandom rnd, float x, float w)
    {
        float y0 = Horizon - 0.3f;
        for (int level = 0; level < 3; level++)
        {
            float y = y0 + 0.9f + level * 1.05f;
            Box(c, x, y, w, 0.1f, Palette.Orange);
            for (float bx = x + 0.15f; bx < x + w - 0.6f; bx += rnd.Range(0.55f, 0.9f))
                if (rnd.Chance(0.75f)) Box(c, bx, y + 0.1f, rnd.Range(0.4f, 0.55f), rnd.Range(0.35f, 0.7f), Palette.Mix(Palette.Tan, Palette.Sand, rnd.Float()));
        }
        Box(c, x, y0, 0.12f, 4.2f, Palette.Blue);
        Box(c, x + w - 0.12f, y0, 0.12f, 4.2f, Palette.Blue);
    }

    /// <summary>
    /// Paints a square crate from its lower left corner. Battens and brace are fractions of s, so
    /// the small crate on top is a true reduction of the large one.
    /// </summary>
    private static void Crate(Canvas c, float x, float y, float s)
    {
        Box(c, x, y, s, s, Palette.Wood);
        float b = s * 0.12f;
        c.Shape(Figure.Rect(x, y, s, b), Palette.DarkWood);
        c.Shape(Figure.Rect(x, y + s - b, s, b), Palette.DarkWood);
        c.Line(V(x + b, y + b), V(x + s - b, y + s - b), b * 0.8f, Palette.DarkWood);
    }

    private static void Barrel(Canvas c, float x, float y, Color colour)
    {
        RBox(c, x, y, 0.7f, 1.0f, 0.12f, colour);
        c.Fill(Figure.Rect(x + 0.5f, y, 0.2f, 1.0f), Shade(colour, 0.25f));
        c.Fill(Figure.Rect(x, y + 0.28f, 0.7f, 0.05f), Palette.Ink);
        c.Fill(Figure.Rect(x, y + 0.68f, 0.7f, 0.05f), Palette.Ink);
    }

    // ---- Jikly: green hills, a jungle edge and far mountains -----------------------------------------

    private static void Jikly(Canvas c, SpriteKey key)
    {
        c.View(W, H, stretch: true);
        c.OutlineScale = 0.7f;
        var rnd = new ArtRandom(41);
        c.FillVertical(Figure.Rect(0, 0, W, H), Palette.Hex(0xD8F0E0), Horizon, Palette.Hex(0x63B6D8), H);
        Clouds(c, ref rnd, 6, 8.2f, 10.8f, Palette.Hex(0xFFFFFF, 170));
        // far mountains
        var m = new List<Vector2> { V(0, Horizon) };
        // The heights repeat every three units as 4.8, 3.9 and 4.4 above Horizon, each moved by up
        // to 0.3. x grows by exactly 1, so the cast picks the right case. Snow needs more than
        // 4.6, which a 4.8 peak mostly reaches and a 4.4 one only with a high draw.
        for (float x = 0; x <= W + 0.01f; x += 1.0f) m.Add(V(x, Horizon + 3.6f + ((int)x % 3 == 0 ? 1.2f : (int)x % 3 == 1 ? 0.3f : 0.8f) + rnd.Range(-0.3f, 0.3f)));
        m.Add(V(W, Horizon));
        c.Fill(Figure.Polygon(m.ToArray()), Palette.Hex(0x8DB5C4));
        // snow caps on the highest tips
        for (int i = 1; i < m.Count - 1; i++)
            if (m[i].Y > Horizon + 4.6f)
                c.Fill(Figure.Polygon(m[i] + V(-0.3f, -0.35f), m[i], m[i] + V(0.3f, -0.35f)), Palette.Hex(0xEFF7FA));
        // rolling hills, two layers
        HillBand(c, 2.6f, 0.6f, 0.35f, 0f, Palette.Hex(0x7DBE6A));
        // Painted second because it lies in front. It peaks at 1.5 + 0.5 = 2.0, the lowest the
        // back band can fall to (2.6 - 0.6), so the back band stays visible along the whole width.
        HillBand(c, 1.5f, 0.5f, 0.55f, 2f, Palette.Hex(0x5FA052));
        // a hut on stilts
        float hx = 12.6f, hy = Horizon + 0.9f;
        c.Line(V(hx + 0.2f, Horizon - 0.2f), V(hx + 0.2f, hy), 0.1f, Palette.DarkWood);
        c.Line(V(hx + 1.8f, Horizon - 0.2f), V(hx + 1.8f, hy), 0.1f, Palette.DarkWood);
        Box(c, hx, hy, 2.0f, 1.1f, Palette.Wood);
        Box(c, hx + 0.75f, hy, 0.5f, 0.75f, Palette.Bark);
        Poly(c, Palette.Gold, hx - 0.4f, hy + 1.05f, hx + 2.4f, hy + 1.05f, hx + 1.0f, hy + 2.0f);
        // jungle trees at both sides
        for (float x = -0.5f; x < W + 0.5f; x += rnd.Range(1.3f, 2.4f))
        {
            // Keeps trunks away from the hut, whose roof spans 12.2 to 15.0. As with the crates,
            // continue still takes the next random step.
            if (x > 11.6f && x < 15.4f) continue;
            Tree(c, ref rnd, x, Horizon - 0.2f, rnd.Range(2.2f, 3.4f));
        }
        // ferns at the foot
        for (float x = 0; x < W; x += 0.6f)
        {
            float h = rnd.Range(0.3f, 0.7f);
            // The foot is 0.3 below Horizon, so of a fern 0.3 to 0.7 high only the top 0 to 0.4
            // remains after the ground fill.
            c.Shape(Figure.Polygon(x - 0.3f, Horizon - 0.3f, x + 0.3f, Horizon - 0.3f, x + rnd.Range(-0.2f, 0.2f), Horizon - 0.3f + h), Palette.Hex(0x3E8A48));
        }
        Haze(c, Palette.Hex(0xA8D0C8));
        c.Fill(Figure.Rect(0, 0, W, Horizon), Palette.Hex(0x6E8A4A));
    }

    /// <summary>
    /// Paints one band of hills as a sine curve around height, with its base 0.5 below Horizon so
    /// that the ground fill hides the lower outline.
    /// </summary>
    private static void HillBand(Canvas c, float height, float amp, float freq, float phase, Color colour)
    {
        var h = new List<Vector2> { V(0, Horizon - 0.5f) };
        // Adding 0.4 fifty times in floats may not land exactly on 20; the extra 0.01 makes sure
        // the last point at the right edge is not lost.
        for (float x = 0; x <= W + 0.01f; x += 0.4f) h.Add(V(x, Horizon + height + amp * MathF.Sin(x * freq + phase)));
        h.Add(V(W, Horizon - 0.5f));
        c.Shape(Figure.Polygon(h.ToArray()), colour);
    }

    /// <summary>
    /// Paints a trunk and a crown of five random circles gathered into one figure, so the crown
    /// gets one colour and one Shape call. The highlight comes last, on the upper left.
    /// </summary>
    private static void Tree(Canvas c, ref ArtRandom rnd, float x, float y, float h)
    {
        c.Line(V(x, y), V(x + 0.1f, y + h), 0.22f, Palette.Bark);
        var crown = new Figure();
        for (int i = 0; i < 5; i++)
            crown.Add(Figure.Circle(x + rnd.Range(-0.7f, 0.8f), y + h + rnd.Range(-0.3f, 0.5f), rnd.Range(0.5f, 0.8f)));
        var green = rnd.Chance(0.5f) ? Palette.Hex(0x3F8F4A) : Palette.Hex(0x2F7A45);
        c.Shape(crown, green);
        c.Fill(Figure.Circle(x - 0.2f, y + h + 0.35f, 0.35f), Light(green, 0.15f));
    }

    // ---- the ground strips ------------------------------------------------------------------------------

    /// <summary>The walking ground: the back edge (kerb, grass, rail) at the top, the lanes below.</summary>
    private static void Ground(Canvas c, SpriteKey key)
    {
        // The strip has a view of its own, with y = 0 at the bottom of the screen and 4.5 at the
        // back edge; the width and height match W and Horizon.
        const float gw = 20f, gh = 4.5f;
        c.View(gw, gh, stretch: true);
        c.OutlineScale = 0.8f;
        // The remainder of a negative number is negative in C#, so 4 is added and the remainder
        // taken again: 5 gives 1, and -1 gives -1 + 4 = 3. The result is thus 0 to 3 for any
        // number.
        int kind = ((key.Number(1) % 4) + 4) % 4;
        // Seeded by the kind and not by the level, so levels that share a strip get the very same
        // ground.
        var rnd = new ArtRandom(100 + kind);
        switch (kind)
        {
            case 0:
                // asphalt with a kerb and a pavement at the back
                c.FillVertical(Figure.Rect(0, 0, gw, gh), Palette.Hex(0x4A4852), 0, Palette.Hex(0x5C5A64), 3.7f);
                // Starts 0.2 outside the left edge, ends 0.2 beyond the right and reaches past the
                // top, so that only the lower outline falls inside the view.
                c.Shape(Figure.Rect(-0.2f, 3.75f, gw + 0.4f, 0.8f), Palette.Hex(0xA7A39A));
                for (float x = 0; x < gw; x += 1.1f) c.Fill(Figure.Rect(x, 3.78f, 0.04f, 0.72f), Palette.Hex(0x7E7A74));
                // Painted after the pavement, so the kerb's outline lies on top where they meet at
                // 3.75.
                c.Shape(Figure.Rect(-0.2f, 3.55f, gw + 0.4f, 0.2f), Palette.Hex(0xC8C4BA));
                for (float x = 0.4f; x < gw; x += 2.2f) c.Fill(Figure.Rect(x, 2.1f, 1.1f, 0.09f), Palette.Hex(0xE8E2C8, 150));
                Specks(c, ref rnd, gw, 3.5f, 260, Palette.Hex(0x000000, 40), Palette.Hex(0xFFFFFF, 24));
                Crack(c, ref rnd, 6f, 0.8f);
                Crack(c, ref rnd, 15f, 2.8f);
                c.Shape(Figure.Ellipse(11.5f, 0.9f, 0.55f, 0.2f), Palette.Hex(0x3A3840));
                break;
            case 1:
                // packed earth with a grassy back edge
                c.FillVertical(Figure.Rect(0, 0, gw, gh), Palette.Hex(0x9A7652), 0, Palette.Hex(0xB08A60), 3.9f);
                var grass = new List<Vector2> { V(-0.2f, 3.7f) };
                // Walks the uneven lower edge of the grass from left to right; the two points
                // added next lead back above the top of the view and close the polygon.
                for (float x = -0.2f; x <= gw + 0.2f; x += 0.25f) grass.Add(V(x, 3.9f + rnd.Range(-0.1f, 0.1f)));
                grass.Add(V(gw + 0.2f, gh + 0.2f));
                grass.Add(V(-0.2f, gh + 0.2f));
                c.Shape(Figure.Polygon(grass.ToArray()), Palette.Hex(0x6FA74E));
                // The blades point downwards: the base is at 3.8 inside the grass and the tip
                // between 3.45 and 3.6, which breaks up the line between grass and earth.
                for (float x = 0; x < gw; x += 0.35f)
                    c.Fill(Figure.Polygon(x, 3.8f, x + 0.16f, 3.8f, x + 0.05f + rnd.Range(-0.05f, 0.1f), 3.6f - rnd.Range(0, 0.15f)), Palette.Hex(0x5A8E40));
                Specks(c, ref rnd, gw, 3.5f, 200, Palette.Hex(0x5A3A20, 60), Palette.Hex(0xFFF0D0, 40));
                // a few pebbles, close to the earth's colour
                for (int i = 0; i < 12; i++) c.Fill(Figure.Ellipse(rnd.Range(0, gw), rnd.Range(0.2f, 3.3f), rnd.Range(0.06f, 0.12f), 0.045f), Palette.Hex(0x86684A));
                break;
            case 2:
                // concrete slabs with a hazard-striped edge
                c.FillVertical(Figure.Rect(0, 0, gw, gh), Palette.Hex(0x8D8A84), 0, Palette.Hex(0x9F9C95), 3.7f);
                for (float x = 0; x < gw; x += 2.5f) c.Fill(Figure.Rect(x, 0, 0.04f, 3.7f), Palette.Hex(0x6E6A64));
                c.Fill(Figure.Rect(0, 1.85f, gw, 0.04f), Palette.Hex(0x6E6A64));
                c.Shape(Figure.Rect(-0.2f, 3.7f, gw + 0.4f, 0.3f), Palette.Yellow);
                c.Save();
                // Trims the slanted stripes to the yellow band. Save and Restore must enclose it,
                // or everything painted afterwards, the wall edge and the specks included, would
                // be cut to the band as well.
                c.Clip(Figure.Rect(-0.2f, 3.7f, gw + 0.4f, 0.3f));
                for (float x = -0.4f; x < gw; x += 0.6f) c.Fill(Figure.Polygon(x, 3.7f, x + 0.3f, 3.7f, x + 0.6f, 4.0f, x + 0.3f, 4.0f), Palette.Ink);
                c.Restore();
                c.Shape(Figure.Rect(-0.2f, 4.0f, gw + 0.4f, 0.6f), Palette.Hex(0x6E6A64));
                Specks(c, ref rnd, gw, 3.6f, 160, Palette.Hex(0x000000, 30), Palette.Hex(0xFFFFFF, 30));
                // Centres stay 1 unit from the sides and the half width is at most 0.8, so no
                // stain is cut off at the edge.
                for (int i = 0; i < 4; i++) c.Fill(Figure.Ellipse(rnd.Range(1, gw - 1), rnd.Range(0.4f, 3f), rnd.Range(0.4f, 0.8f), rnd.Range(0.12f, 0.2f)), Palette.Hex(0x2A2630, 60));
                break;
            default:
                // cobbles with a low stone wall at the back
                // low contrast between stones and joints, so the fighters stay the loudest thing
                c.Fill(Figure.Rect(0, 0, gw, gh), Palette.Hex(0x6E625C));
                // Odd rows start at -0.3, half a stone to the left, so the joints are staggered.
                // The last row, at y = 3.6, reaches above 3.7 and is trimmed by the wall painted
                // over it.
                int row = 0;
                for (float y = 0; y < 3.7f; y += 0.36f, row++)
                    for (float x = row % 2 == 0 ? 0 : -0.3f; x < gw; x += 0.6f)
                    {
                        var tone = Palette.Mix(Palette.Hex(0x857870), Palette.Hex(0x918479), rnd.Float());
                        // A stone of 0.52 x 0.28 in a cell of 0.6 x 0.36 leaves 0.04 free on each
                        // side, which makes joints 0.08 wide.
                        c.Fill(Figure.RoundedRect(x + 0.04f, y + 0.04f, 0.52f, 0.28f, 0.1f), tone);
                    }
                c.Shape(Figure.Rect(-0.2f, 3.7f, gw + 0.4f, 1.0f), Palette.Hex(0xB9A58C));
                for (float x = 0; x < gw; x += 0.9f) c.Fill(Figure.Rect(x, 3.7f, 0.04f, 0.8f), Palette.Hex(0x8C7A66));
                c.Fill(Figure.Rect(0, 4.1f, gw, 0.04f), Palette.Hex(0x8C7A66));
                break;
        }
        // a soft shade under the back edge, so the lanes read as a floor
        c.Fill(Figure.Rect(0, 3.25f, gw, 0.3f), Palette.Hex(0x000000, 26));
    }

    /// <summary>
    /// Spreads n small ellipses up to height h, the even ones dark and the odd ones light. They are
    /// gathered into two figures, so there are two fills however large n is, and specks of one tone
    /// that overlap are not blended twice.
    /// </summary>
    private static void Specks(Canvas c, ref ArtRandom rnd, float w, float h, int n, Color dark, Color light)
    {
        var d = new Figure();
        var l = new Figure();
        for (int i = 0; i < n; i++)
        {
            var f = Figure.Ellipse(rnd.Range(0, w), rnd.Range(0.05f, h), rnd.Range(0.03f, 0.07f), rnd.Range(0.02f, 0.04f));
            (i % 2 == 0 ? d : l).Add(f.Contours[0]);
        }
        c.Fill(d, dark);
        c.Fill(l, light);
    }

    private static void Crack(Canvas c, ref ArtRandom rnd, float x, float y)
    {
        var pts = new Vector2[5];
        for (int i = 0; i < pts.Length; i++) pts[i] = V(x + i * 0.3f, y + rnd.Range(-0.12f, 0.12f));
        c.Polyline(pts, 0.035f, Palette.Hex(0x2A2830), outlined: false);
    }
}
