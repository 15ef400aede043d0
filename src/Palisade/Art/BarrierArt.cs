/*
 * Paints a defensive wall procedurally, at a chosen strength and state of damage. Register ties
 * the sprite keys to Paint, which sets the view, lays the shadow, then draws the full-height wall
 * through a clip that cuts it off at the break, so no build needs a broken variant. Damage runs
 * after Wall inside that clip because it erases paint already laid; the broken edge and Rubble
 * follow once the clip is lifted. One random sequence is passed by ref through these steps, so
 * adding or reordering a draw changes what later steps paint.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The barrier, "barrier/{level}/{stage}", 1.6 x 4.6 units, standing on the ground at the foot of
/// the sprite. Each shop level is a sturdier build: a log palisade, a banded plank wall, a brick
/// wall, a steel-plated wall. Stage 0 is intact, 1 chipped and cracked, 2 broken off at about half
/// height, 3 fallen to a stump and rubble.
/// </summary>
public static class BarrierArt
{
    /// <summary>
    /// Foot is the ground line, raised above the canvas bottom to leave room for the shadow and for
    /// rubble lying in front.
    /// </summary>
    private const float W = 1.6f, H = 4.6f, Foot = 0.12f;

    public static void Register(ArtRegistry r) => r.Add("barrier/*/*", Paint);

    private static void Paint(Canvas c, SpriteKey key) => Paint(c, key.Number(1, 1), key.Number(2, 0));

    /// <summary>Barrier level <paramref name="level"/> at damage stage <paramref name="stage"/>, filling the canvas (the shop shows it too).</summary>
    internal static void Paint(Canvas c, int level, int stage)
    {
        // View also empties the transform and clip stack, so a caller's earlier Save, Clip or
        // Translate does not survive this call.
        c.View(W, H, stretch: true);
        level = Math.Clamp(level, 1, 4);
        stage = Math.Clamp(stage, 0, 3);
        // Seeded by level alone, so repeated paints match. Stages 0 and 1 reach Wall with the
        // sequence untouched and share the same planks or bricks; from stage 2 on, Broken draws
        // from it first, so those tones differ.
        var rnd = new ArtRandom(level * 7 + 3);

        // shadow on the ground
        c.Fill(Figure.Ellipse(W * 0.5f, Foot + 0.02f, W * 0.55f, 0.13f), Palette.Hex(0x000000, 70));

        // With H = 4.6 the break lies at about 2.53 for stage 2 and 0.74 for stage 3.
        float top = stage switch { 0 => H, 1 => H, 2 => H * 0.55f, _ => H * 0.16f };
        // The unbroken stages get a rectangle one unit larger on each side, so the clip below cuts
        // nothing away.
        var keep = stage < 2 ? Figure.Rect(-1, -1, W + 2, H + 2) : Broken(ref rnd, top, stage == 3 ? 0.18f : 0.35f);

        c.Save();
        c.Clip(keep);
        Wall(c, level, ref rnd);
        if (stage >= 1) Damage(c, level, stage, ref rnd);
        c.Restore();
        if (stage >= 2)
        {
            // the broken edge gets an ink line of its own, only where there is wall under it
            c.Save();
            c.Clip(Silhouette(level));
            // Stroke centres its width on the line, so twice Outline puts one full outline width
            // on either side, matching the weight Shape gives the wall.
            c.Stroke(BrokenLine(keep), c.Outline * 2f, Palette.Ink);
            c.Restore();
        }
        if (stage >= 2) Rubble(c, level, stage == 3 ? 9 : 4, ref rnd);
    }

    private static (Color Main, Color Dark, Color Light) Colours(int level) => level switch
    {
        1 => (Palette.Wood, Palette.DarkWood, Palette.Hex(0xD49A5E)),
        2 => (Palette.Hex(0xA0784E), Palette.Hex(0x6B4B2E), Palette.Hex(0xC49A66)),
        3 => (Palette.Brick, Palette.DarkBrick, Palette.Hex(0xD07258)),
        _ => (Palette.Steel, Palette.DarkSteel, Palette.Hex(0xB8C8D4)),
    };

    /// <summary>The outer shape of the intact wall, for clipping the broken edge's line.</summary>
    private static Figure Silhouette(int level) => level == 1
        ? Logs(out _)
        : Figure.Rect(0.08f, Foot, W - 0.16f, H - Foot - 0.05f);

    /// <summary>
    /// The combined figure serves as the clip silhouette, while Wall uses the tuples to paint log
    /// by log. Wall repeats the polygon formula, so both must change together or ink lines will
    /// stray from the logs.
    /// </summary>
    private static Figure Logs(out (float X, float W, float Top)[] logs)
    {
        logs = new[] { (0.06f, 0.5f, H - 0.25f), (0.55f, 0.5f, H - 0.05f), (1.04f, 0.5f, H - 0.35f) };
        var f = new Figure();
        foreach (var (x, w, t) in logs) f.Add(Figure.Polygon(x, Foot, x + w, Foot, x + w, t - 0.35f, x + w * 0.5f, t, x, t - 0.35f));
        return f;
    }

    /// <summary>
    /// Draws the intact build at full height whatever the stage; the clip set by Paint does the
    /// breaking.
    /// </summary>
    private static void Wall(Canvas c, int level, ref ArtRandom rnd)
    {
        var (main, dark, light) = Colours(level);
        switch (level)
        {
            case 1:
                Logs(out var logs);
                foreach (var (x, w, t) in logs)
                {
                    var log = Figure.Polygon(x, Foot, x + w, Foot, x + w, t - 0.35f, x + w * 0.5f, t, x, t - 0.35f);
                    c.Shape(log, main);
                    c.Save();
                    c.Clip(log);
                    // The strip is a full log wide and runs past the right side; the clip trims it
                    // to the last 32 percent.
                    c.Fill(Figure.Rect(x + w * 0.68f, 0, w, H), dark);
                    c.Fill(Figure.Rect(x + w * 0.12f, 0, w * 0.12f, H), light);
                    for (int i = 0; i < 5; i++)
                    {
                        // The upper limit keeps grain marks below the pointed tip: the middle log
                        // has t = 4.55, so they stop at 3.95, under its shoulder at 4.2.
                        float gy = rnd.Range(0.4f, t - 0.6f);
                        c.Fill(Figure.Rect(x + w * 0.3f, gy, w * 0.25f, 0.03f), Palette.Alpha(Palette.Bark, 0.7f));
                    }
                    c.Restore();
                    // The shading covered the inner edge of the contour, so the outline is drawn
                    // again on top.
                    c.Stroke(log, c.Outline, Palette.Ink);
                }
                // two rope bands
                foreach (float y in new[] { 1.1f, 3.1f })
                {
                    c.Shape(Figure.RoundedRect(0.02f, y, W - 0.04f, 0.16f, 0.06f), Palette.Tan);
                    for (float x = 0.08f; x < W - 0.05f; x += 0.12f) c.Fill(Figure.Polygon(x, y, x + 0.05f, y, x + 0.1f, y + 0.16f, x + 0.05f, y + 0.16f), Palette.Hex(0x9C7A48));
                }
                break;
            case 2:
            {
                var body = Figure.Rect(0.08f, Foot, W - 0.16f, H - Foot - 0.05f);
                c.Shape(body, main);
                c.Save();
                c.Clip(body);
                // Each plank takes 0.42: a dark seam, a toned face up to 0.39, then a sliver of
                // the main colour. The clip trims the topmost plank.
                for (float y = Foot; y < H; y += 0.42f)
                {
                    var tone = Palette.Mix(main, light, rnd.Range(0, 0.5f));
                    c.Fill(Figure.Rect(0, y + 0.03f, W, 0.36f), tone);
                    c.Fill(Figure.Rect(0, y, W, 0.04f), dark);
                }
                c.Fill(Figure.Rect(W - 0.38f, 0, 0.3f, H), Palette.Alpha(dark, 0.45f));
                c.Restore();
                c.Stroke(body, c.Outline, Palette.Ink);
                // iron bands with bolts
                foreach (float y in new[] { 0.6f, 2.3f, 4.0f })
                {
                    Box(c, 0.02f, y, W - 0.04f, 0.2f, Palette.DarkSteel);
                    Disc(c, 0.22f, y + 0.1f, 0.04f, Palette.Steel);
                    Disc(c, W - 0.22f, y + 0.1f, 0.04f, Palette.Steel);
                }
                // sandbags at the foot
                for (int i = 0; i < 3; i++) c.Shape(Figure.RoundedRect(-0.02f + i * 0.55f, Foot - 0.04f, 0.58f, 0.34f, 0.15f), Palette.Sand);
                // The upper row is shifted by 0.28, about half a bag, and starts at 0.38, slightly
                // below the lower bags' tops at 0.42, so no gap shows.
                for (int i = 0; i < 2; i++) c.Shape(Figure.RoundedRect(0.26f + i * 0.55f, Foot + 0.26f, 0.58f, 0.32f, 0.15f), Palette.Hex(0xD8C090));
                break;
            }
            case 3:
            {
                // The body ends at 4.35, and the coping, which starts at 4.28, hides its top edge.
                var body = Figure.Rect(0.08f, Foot, W - 0.16f, H - Foot - 0.25f);
                // This fill is the mortar: each brick is 0.06 smaller than its 0.6 x 0.3 cell, so
                // the colour shows in the joints.
                c.Shape(body, Palette.Hex(0xCFC2B0));
                c.Save();
                c.Clip(body);
                int row = 0;
                for (float y = Foot; y < H; y += 0.3f, row++)
                    for (float x = row % 2 == 0 ? -0.2f : 0.1f; x < W; x += 0.6f)
                        c.Fill(Figure.Rect(x + 0.03f, y + 0.03f, 0.54f, 0.24f), Palette.Mix(main, rnd.Chance(0.5f) ? dark : light, rnd.Range(0, 0.35f)));
                c.Fill(Figure.Rect(W - 0.36f, 0, 0.3f, H), Palette.Alpha(Palette.Ink, 0.18f));
                c.Restore();
                c.Stroke(body, c.Outline, Palette.Ink);
                // a stone coping on top
                Box(c, -0.02f, H - 0.32f, W + 0.04f, 0.26f, Palette.Concrete);
                c.Fill(Figure.Rect(-0.02f, H - 0.32f, W + 0.04f, 0.07f), Palette.DarkConcrete);
                break;
            }
            default:
            {
                // Stopping at 4.2 leaves headroom for the wire, whose coil swings between 4.22 and
                // 4.54.
                var body = Figure.Rect(0.08f, Foot, W - 0.16f, H - Foot - 0.4f);
                c.Shape(body, main);
                c.Save();
                c.Clip(body);
                c.Fill(Figure.Rect(W - 0.4f, 0, 0.4f, H), dark);
                c.Fill(Figure.Rect(0.14f, 0, 0.1f, H), light);
                c.Restore();
                c.Stroke(body, c.Outline, Palette.Ink);
                // plates with rivets and a hazard band
                for (float y = Foot + 1.1f; y < H - 0.5f; y += 1.1f) c.Fill(Figure.Rect(0.08f, y, W - 0.16f, 0.04f), Palette.Ink);
                for (float y = Foot + 0.2f; y < H - 0.5f; y += 0.55f)
                {
                    Disc(c, 0.24f, y, 0.045f, light);
                    Disc(c, W - 0.26f, y, 0.045f, light);
                }
                var band = Figure.Rect(0.08f, 0.55f, W - 0.16f, 0.3f);
                c.Shape(band, Palette.Yellow);
                c.Save();
                c.Clip(band);
                // Stripes lean 0.3 to the right over the band's height, so they start left of the
                // wall; starting at 0 would leave the upper left corner without its stripe.
                for (float x = -0.4f; x < W; x += 0.3f) c.Fill(Figure.Polygon(x, 0.55f, x + 0.15f, 0.55f, x + 0.45f, 0.85f, x + 0.3f, 0.85f), Palette.Ink);
                c.Restore();
                // barbed wire on top
                Box(c, 0.0f, H - 0.5f, W, 0.14f, Palette.DarkSteel);
                var coil = new List<Vector2>();
                // The bound sits just above 1 so that rounding in the repeated addition cannot
                // drop the last point; the loop yields 51 points.
                for (float t = 0; t <= 1.001f; t += 0.02f)
                {
                    float a = t * MathF.Tau * 6f;
                    // The sideways swing is at times faster than the advance along the wall, so
                    // the line doubles back and forms six loops rather than a plain wave.
                    coil.Add(V(0.1f + t * (W - 0.2f) + MathF.Cos(a) * 0.06f, H - 0.22f + MathF.Sin(a) * 0.16f));
                }
                c.Polyline(coil.ToArray(), 0.035f, Palette.LightGrey);
                break;
            }
        }
    }

    /// <summary>The region below a jagged break at about <paramref name="y"/>.</summary>
    private static Figure Broken(ref ArtRandom rnd, float y, float jag)
    {
        // Vertices run along the bottom and up the right side, then the loop goes right to left;
        // the opposite direction would make the polygon cross itself.
        var pts = new List<Vector2> { V(-1, -1), V(W + 1, -1), V(W + 1, y - jag * 0.6f) };
        for (int i = 6; i >= 0; i--)
        {
            float x = W * i / 6f;
            // Even points dip and odd ones rise, which guarantees a zigzag: for y = 2.53 and jag =
            // 0.35, dips fall in 2.18 to 2.43 and peaks in 2.53 to 2.88.
            pts.Add(V(x, y + (i % 2 == 0 ? rnd.Range(-jag, -jag * 0.3f) : rnd.Range(0.0f, jag))));
        }
        pts.Add(V(-1, y - jag * 0.4f));
        return Figure.Polygon(pts.ToArray());
    }

    private static Figure BrokenLine(Figure keep)
    {
        // Expects a figure made by Broken, whose single contour has only the jagged points between
        // x = 0 and W.
        var c = keep.Contours[0];
        // drop the four box corners far outside; what is left is the jagged top, open
        var top = c.Where(p => p.X >= -0.01f && p.X <= W + 0.01f).ToArray();
        return Figure.OpenPolyline(top);
    }

    private static void Damage(Canvas c, int level, int stage, ref ArtRandom rnd)
    {
        var (_, dark, _) = Colours(level);
        // cracks
        int cracks = stage == 1 ? 3 : 4;
        for (int i = 0; i < cracks; i++)
        {
            // Beyond stage 1 cracks start no higher than 2.3, since the upper half of the wall is
            // gone.
            var p = V(rnd.Range(0.25f, W - 0.25f), rnd.Range(0.8f, stage == 1 ? H - 0.6f : H * 0.5f));
            var pts = new Vector2[4];
            for (int k = 0; k < 4; k++)
            {
                pts[k] = p;
                // Every step goes down by at least 0.15 and drifts at most 0.18 sideways, so a
                // crack always runs downwards.
                p += V(rnd.Range(-0.18f, 0.18f), rnd.Range(-0.32f, -0.15f));
            }
            c.Polyline(pts, 0.05f, Palette.Ink, outlined: false);
        }
        // chips out of the edges and holes
        var chips = new Figure();
        for (int i = 0; i < (stage == 1 ? 3 : 2); i++)
        {
            bool left = rnd.Chance(0.5f);
            float y = rnd.Range(1.0f, stage == 1 ? H - 0.8f : H * 0.45f);
            float x = left ? 0.05f : W - 0.05f;
            // The triangle straddles the wall's side and its tip leans inwards; on the left it
            // spans x = -0.2 to 0.3, biting 0.22 into a body that starts at 0.08.
            var chip = Figure.Polygon(x - 0.25f, y - 0.18f, x + 0.25f, y - 0.1f, x + (left ? 0.18f : -0.18f), y + 0.2f);
            c.Erase(chip);
            // Outlines wait until every chip is cut, because a later Erase could wipe the ink of
            // an overlapping earlier one.
            chips.Add(chip);
        }
        c.Save();
        // Keeps ink off the part of each chip that hangs outside the wall. The silhouette is
        // taller than the brick and steel bodies, but chips end at 4.0, below both tops.
        c.Clip(Silhouette(level));
        c.Stroke(chips, c.Outline * 2f, Palette.Ink);
        c.Restore();
        // The hole has a fixed place, 2.75 to 3.25 high, which a stage 2 break mostly removes, so
        // only stage 1 paints it.
        var hole = Figure.Smooth(V(0.55f, 2.9f), V(0.85f, 2.75f), V(1.0f, 3.0f), V(0.8f, 3.25f), V(0.55f, 3.15f));
        if (stage == 1)
        {
            c.Shape(hole, Shade(dark, 0.5f));
            c.Fill(hole.Offset(0.04f, -0.04f), Palette.Hex(0x000000, 60));
        }
        // soot and scuffs
        for (int i = 0; i < 4; i++) c.Fill(Figure.Ellipse(rnd.Range(0.2f, W - 0.2f), rnd.Range(0.4f, 2.2f), rnd.Range(0.12f, 0.25f), rnd.Range(0.08f, 0.16f)), Palette.Hex(0x1B1726, 50));
    }

    /// <summary>
    /// Runs outside the break's clip, so chunks may overlap the broken edge and spill past the
    /// wall's sides.
    /// </summary>
    private static void Rubble(Canvas c, int level, int n, ref ArtRandom rnd)
    {
        var (main, dark, light) = Colours(level);
        for (int i = 0; i < n; i++)
        {
            // Chunks from the seventh on are raised by 0.2 to form a heap; only stage 3, with nine
            // chunks, gets that far.
            float x = rnd.Range(0.05f, W - 0.05f), y = Foot + rnd.Range(-0.05f, 0.25f) + (i > 5 ? 0.2f : 0);
            float s = rnd.Range(0.12f, 0.24f);
            var chunk = Figure.Polygon(x - s, y - s * 0.5f, x + s, y - s * 0.6f, x + s * 0.8f, y + s * 0.5f, x - s * 0.2f, y + s * 0.7f, x - s * 0.9f, y + s * 0.2f);
            c.Shape(chunk, rnd.Chance(0.5f) ? main : Palette.Mix(dark, light, 0.4f));
        }
    }
}
