/*
 * Paints held weapons as flat shapes on a canvas. A table maps an Arms value to a WeaponArt;
 * DrawWeapon looks the weapon up, moves the origin to the hand, turns the canvas to the weapon's
 * angle and runs the painter. Arm calls DrawWeapon twice: before the arm is painted, for the swing
 * arc and the chain's links, and after the hand, for the weapon itself. The painters therefore
 * work in hand-centred figure units and keep no state between calls. The guns finish with Flash,
 * which adds fire at the muzzle when the pose asks for it.
 */
using System.Collections.Immutable;
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>The weapons people carry, drawn along +x from the hand: one small painter a weapon.</summary>
public static partial class People
{
    /// <summary>Paints a weapon in front of the hand; <c>flash</c> is true on a firing frame.</summary>
    private delegate void WeaponPainter(Canvas c, bool flash);

    /// <summary>
    /// How a weapon is painted: in front of the hand, behind it (a chain's links), and how far a swing
    /// of it reaches (the pale arc behind a swung weapon).
    /// </summary>
    private readonly record struct WeaponArt(WeaponPainter Front, Action<Canvas>? Behind = null, float Reach = 0.5f);

    /// <summary>Reach of the long blunt and bladed weapons.</summary>
    private const float LongReach = 0.68f;

    /// <summary>
    /// Arms.None has no entry, because Arm skips DrawWeapon for it. Entries that give no Reach take
    /// the parameter default of 0.5. The handguns share one painter through lambdas that fix
    /// colours, barrel length and cylinder, and the bomb's lambda drops the flash argument. A new
    /// Arms value needs an entry here, or its weapon is not painted.
    /// </summary>
    private static readonly ImmutableDictionary<Arms, WeaponArt> Weapons = new Dictionary<Arms, WeaponArt>
    {
        [Arms.Bat] = new(Bat, Reach: LongReach),
        [Arms.Club] = new(Club, Reach: LongReach),
        [Arms.Cane] = new(Cane, Reach: LongReach),
        [Arms.Pipe] = new(Pipe, Reach: LongReach),
        [Arms.Machete] = new(Machete, Reach: LongReach),
        [Arms.Knife] = new(Knife),
        [Arms.Spear] = new(Spear),
        [Arms.Hammer] = new(Hammer),
        [Arms.Sledge] = new(Sledge, Reach: LongReach),
        [Arms.Wrench] = new(Wrench),
        [Arms.Chain] = new(ChainWeight, ChainLinks, Reach: 0.7f),
        [Arms.Revolver] = new((c, flash) => Handgun(c, flash, Palette.Steel, Palette.DarkWood, 0.36f, cylinder: true)),
        [Arms.GoldPistol] = new((c, flash) => Handgun(c, flash, Palette.Gold, Palette.Charcoal, 0.36f, cylinder: true)),
        [Arms.Pistol] = new((c, flash) => Handgun(c, flash, Palette.DarkGrey, Palette.Charcoal, 0.3f, cylinder: false)),
        [Arms.TommyGun] = new(TommyGun),
        [Arms.Smg] = new(Smg),
        [Arms.Shotgun] = new(Shotgun),
        [Arms.Rifle] = new(Rifle),
        [Arms.Minigun] = new(Minigun),
        [Arms.Bomb] = new((c, _) => Bomb(c)),
    }.ToImmutableDictionary();

    /// <summary>
    /// The painter's +x axis becomes the weapon's direction, so an angle of -80 points it almost
    /// straight down. Call it with the same hand and angle in both passes, or the arc and chain
    /// links will not line up with the weapon.
    /// </summary>
    public static void DrawWeapon(Canvas c, Arms w, Vector2 hand, float angle, bool flash, float swoosh, bool behind)
    {
        // Paired with the Restore at the end, so the hand's origin and rotation do not carry over
        // to the shapes painted next.
        c.Save();
        c.Translate(hand);
        c.Rotate(angle);
        // A weapon missing from the table leaves art as the struct's default: Front and Behind are
        // null and Reach is 0 rather than 0.5, since a default value skips the constructor. The
        // null checks below rely on this.
        Weapons.TryGetValue(w, out var art);
        if (behind)
        {
            if (swoosh > 0)
            {
                // a pale arc behind a swung weapon
                float reach = art.Front is null ? 0.5f : art.Reach;
                // The arc starts on the weapon's own line, angle 0 here, and opens by swoosh
                // degrees. The hole takes away the inner 55 percent, so a bat with reach 0.68
                // leaves a band between radius 0.374 and 0.68.
                c.Fill(Figure.Sector(Vector2.Zero, reach, 0, swoosh).AddHole(Figure.Circle(Vector2.Zero, reach * 0.55f)), Palette.Alpha(Palette.Paper, 0.3f));
            }
            art.Behind?.Invoke(c);
        }
        else
        {
            art.Front?.Invoke(c, flash);
        }
        c.Restore();
    }

    // ---- blunt and bladed ---------------------------------------------------------------------------

    private static void Bat(Canvas c, bool flash)
    {
        // Points are x, y pairs with the hand at the origin. The handle starts at -0.05, just
        // behind the hand, and the tip at 0.66 stays inside LongReach, so the swing arc covers the
        // whole bat.
        c.Shape(Figure.Polygon(-0.05f, -0.025f, 0.2f, -0.03f, 0.62f, -0.06f, 0.66f, 0f, 0.62f, 0.06f, 0.2f, 0.03f, -0.05f, 0.025f), Palette.Hex(0xD9A866));
        c.Fill(Figure.Rect(-0.05f, -0.03f, 0.12f, 0.06f), Palette.Ink);
    }

    private static void Club(Canvas c, bool flash)
    {
        c.Shape(Figure.Polygon(-0.05f, -0.03f, 0.25f, -0.05f, 0.62f, -0.1f, 0.7f, 0f, 0.62f, 0.11f, 0.25f, 0.05f, -0.05f, 0.03f), Palette.Wood);
        // Three spikes, each 0.1 further along and 0.01 further out than the last, to follow the
        // widening head. Their bases lie inside the club's edge: at x = 0.4 the edge is near 0.074
        // and the base is at 0.06, so no gap shows.
        for (int i = 0; i < 3; i++) Poly(c, Palette.LightGrey, 0.4f + i * 0.1f, 0.06f + i * 0.01f, 0.45f + i * 0.1f, 0.15f + i * 0.01f, 0.48f + i * 0.1f, 0.06f + i * 0.01f);
    }

    private static void Cane(Canvas c, bool flash)
    {
        c.Line(V(-0.02f, 0), V(0.7f, 0), 0.05f, Palette.Ink);
        c.Shape(Figure.Circle(-0.03f, 0, 0.06f), Palette.Gold);
    }

    private static void Pipe(Canvas c, bool flash)
    {
        c.Line(V(-0.05f, 0), V(0.66f, 0), 0.08f, Palette.Steel);
        // The end fitting spans x 0.58 to 0.68 and so covers the end of the pipe at 0.66.
        c.Shape(Figure.Rect(0.58f, -0.06f, 0.1f, 0.12f), Palette.DarkSteel);
    }

    private static void Machete(Canvas c, bool flash)
    {
        c.Shape(Figure.Rect(-0.06f, -0.035f, 0.16f, 0.07f), Palette.DarkWood);
        c.Shape(Figure.Polygon(0.1f, -0.04f, 0.55f, -0.05f, 0.66f, 0.02f, 0.6f, 0.07f, 0.1f, 0.04f), Palette.LightGrey);
        // The pale cutting edge reuses the blade's corners (0.6, 0.07) and (0.1, 0.04); move them
        // together.
        c.Fill(Figure.Polygon(0.1f, 0.02f, 0.6f, 0.04f, 0.6f, 0.07f, 0.1f, 0.04f), Palette.White);
    }

    private static void Knife(Canvas c, bool flash)
    {
        c.Shape(Figure.Rect(-0.05f, -0.03f, 0.12f, 0.06f), Palette.Ink);
        // The blade begins at 0.07, exactly where the handle ends (-0.05 + 0.12).
        c.Shape(Figure.Polygon(0.07f, -0.035f, 0.3f, -0.01f, 0.34f, 0.02f, 0.07f, 0.035f), Palette.LightGrey);
    }

    private static void Spear(Canvas c, bool flash)
    {
        // The shaft runs 0.3 behind the hand, so the spear is held partway along. The head's rear
        // point at 0.5 overlaps the shaft's end at 0.55.
        c.Line(V(-0.3f, 0), V(0.55f, 0), 0.045f, Palette.Wood);
        c.Shape(Figure.Polygon(0.55f, -0.05f, 0.72f, 0f, 0.55f, 0.05f, 0.5f, 0f), Palette.LightGrey);
    }

    private static void Hammer(Canvas c, bool flash)
    {
        c.Line(V(-0.05f, 0), V(0.5f, 0), 0.06f, Palette.Wood);
        c.Shape(Figure.Rect(0.44f, -0.1f, 0.14f, 0.2f), Palette.DarkSteel);
    }

    private static void Sledge(Canvas c, bool flash)
    {
        c.Line(V(-0.2f, 0), V(0.58f, 0), 0.07f, Palette.Wood);
        c.Shape(Figure.RoundedRect(0.5f, -0.16f, 0.2f, 0.32f, 0.03f), Palette.DarkSteel);
        // A lighter strip on the near face of the head, painted after it and inset by 0.02 from
        // its edges.
        c.Fill(Figure.Rect(0.52f, -0.14f, 0.05f, 0.28f), Palette.Steel);
    }

    private static void Wrench(Canvas c, bool flash)
    {
        c.Line(V(-0.05f, 0), V(0.48f, 0), 0.07f, Palette.Steel);
        // The jaw is a notch from the centre to x = 0.66, beyond the rim at 0.61, so the cut
        // reaches right through the rim.
        c.Shape(Figure.Circle(0.52f, 0f, 0.09f).AddHole(Figure.Polygon(0.52f, -0.03f, 0.66f, -0.04f, 0.66f, 0.04f, 0.52f, 0.03f)), Palette.Steel);
    }

    /// <summary>The chain's links hang behind the hand...</summary>
    private static void ChainLinks(Canvas c)
    {
        // Six links step 0.085 outward and 0.02 down. The last sits at (0.505, -0.1), level with
        // the weight at (0.62, -0.1), so changing the count or spacing means moving ChainWeight
        // too.
        for (int i = 0; i < 6; i++) c.Shape(Figure.Ring(V(0.08f + i * 0.085f, -0.02f * i), 0.02f, 0.045f), Palette.LightGrey);
    }

    /// <summary>... and its weight in front.</summary>
    private static void ChainWeight(Canvas c, bool flash) => c.Shape(Figure.Circle(0.62f, -0.1f, 0.07f), Palette.DarkSteel);

    // ---- guns ----------------------------------------------------------------------------------------

    /// <summary>A revolver, a gold pistol or a plain pistol: a grip, a barrel of <paramref name="length"/>, and a revolver's cylinder.</summary>
    private static void Handgun(Canvas c, bool flash, Color metal, Color grip, float length, bool cylinder)
    {
        // The grip hangs below the hand line, and the barrel painted next covers its top.
        c.Shape(Figure.Polygon(-0.04f, -0.02f, 0.03f, -0.15f, 0.1f, -0.15f, 0.07f, 0.0f), grip);
        c.Shape(Figure.Rect(-0.02f, 0.0f, length, 0.07f), metal);
        // At 0.1 high the cylinder is taller than the 0.07 barrel, so it bulges out above and
        // below it.
        if (cylinder) c.Shape(Figure.RoundedRect(0.03f, -0.02f, 0.1f, 0.1f, 0.03f), Shade(metal, 0.2f));
        // The barrel starts at -0.02, so it ends at length - 0.02 and the flash sits 0.02 in front
        // of it; 0.035 is half the barrel's height.
        Flash(c, flash, length, 0.035f, 0.7f);
    }

    private static void TommyGun(Canvas c, bool flash)
    {
        c.Shape(Figure.Polygon(-0.3f, -0.08f, -0.06f, -0.02f, -0.06f, 0.06f, -0.3f, 0.04f), Palette.DarkWood);
        c.Shape(Figure.Rect(-0.08f, -0.02f, 0.4f, 0.1f), Palette.Charcoal);
        c.Shape(Figure.Rect(0.3f, 0.01f, 0.32f, 0.045f), Palette.DarkGrey);
        // Four dark bands across the barrel, from x 0.33 to 0.56, inside its span of 0.3 to 0.62.
        for (int i = 0; i < 4; i++) c.Fill(Figure.Rect(0.33f + i * 0.07f, 0.01f, 0.02f, 0.045f), Palette.Ink);
        c.Shape(Figure.Circle(0.08f, -0.1f, 0.1f), Palette.Charcoal);
        c.Shape(Figure.Polygon(0.24f, -0.02f, 0.3f, -0.14f, 0.36f, -0.14f, 0.33f, -0.02f), Palette.DarkWood);
        // The muzzle is at 0.3 + 0.32 = 0.62; lengthening the barrel means moving this x as well.
        Flash(c, flash, 0.62f, 0.035f, 1f);
    }

    private static void Smg(Canvas c, bool flash)
    {
        c.Shape(Figure.Rect(-0.1f, -0.02f, 0.42f, 0.1f), Palette.DarkGrey);
        c.Shape(Figure.Rect(0.06f, -0.2f, 0.06f, 0.18f), Palette.Charcoal);
        c.Shape(Figure.Rect(0.3f, 0.02f, 0.12f, 0.04f), Palette.Charcoal);
        Flash(c, flash, 0.42f, 0.04f, 0.8f);
    }

    private static void Shotgun(Canvas c, bool flash)
    {
        c.Shape(Figure.Polygon(-0.32f, -0.09f, -0.05f, -0.02f, -0.05f, 0.05f, -0.32f, 0.03f), Palette.Wood);
        c.Shape(Figure.Rect(-0.06f, -0.02f, 0.66f, 0.065f), Palette.DarkGrey);
        c.Shape(Figure.Rect(0.02f, 0.045f, 0.58f, 0.04f), Palette.Charcoal);
        // The wooden fore-end goes on last so that it covers both tubes.
        c.Shape(Figure.Rect(0.22f, -0.05f, 0.18f, 0.06f), Palette.Wood);
        Flash(c, flash, 0.62f, 0.025f, 1.2f);
    }

    private static void Rifle(Canvas c, bool flash)
    {
        c.Shape(Figure.Polygon(-0.34f, -0.1f, -0.05f, -0.02f, -0.05f, 0.06f, -0.34f, 0.03f), Palette.Olive);
        c.Shape(Figure.Rect(-0.06f, -0.02f, 0.5f, 0.09f), Palette.DarkOlive);
        c.Shape(Figure.Rect(0.42f, 0.02f, 0.22f, 0.04f), Palette.Charcoal);
        c.Shape(Figure.Polygon(0.1f, -0.02f, 0.14f, -0.2f, 0.21f, -0.2f, 0.2f, -0.02f), Palette.Charcoal);
        Flash(c, flash, 0.64f, 0.04f, 1f);
    }

    private static void Minigun(Canvas c, bool flash)
    {
        c.Shape(Figure.RoundedRect(-0.2f, -0.1f, 0.4f, 0.22f, 0.05f), Palette.DarkSteel);
        // Barrels 0.04 high at a pitch of 0.05 leave gaps of 0.01. Together they span y -0.06 to
        // 0.08, which the clamp painted next, from -0.08 to 0.1, encloses.
        for (int i = 0; i < 3; i++) c.Shape(Figure.Rect(0.18f, -0.06f + i * 0.05f, 0.46f, 0.04f), Palette.Steel);
        c.Shape(Figure.Rect(0.4f, -0.08f, 0.06f, 0.18f), Palette.DarkSteel);
        c.Shape(Figure.Rect(-0.12f, -0.24f, 0.18f, 0.14f), Palette.Olive);
        Flash(c, flash, 0.64f, 0.0f, 1.3f);
    }

    /// <summary>The bomber's bomb, its fuse alight.</summary>
    private static void Bomb(Canvas c)
    {
        Disc(c, 0.05f, 0.05f, 0.12f, Palette.Charcoal);
        // The fuse starts inside the disc, about 0.112 from its centre against a radius of 0.12,
        // so it joins the bomb without a gap. The spark is painted on every frame, whatever the
        // flash state.
        c.Line(V(0.1f, 0.15f), V(0.15f, 0.24f), 0.03f, Palette.Tan);
        c.Fill(Figure.Star(V(0.16f, 0.26f), 0.07f, 0.03f, 5), Palette.Yellow);
    }

    /// <summary>A star of fire at the muzzle, drawn only on firing frames.</summary>
    private static void Flash(Canvas c, bool on, float x, float y, float size)
    {
        if (!on) return;
        // The layers go from largest to smallest so the hot core stays on top, and their centres
        // move back toward the muzzle as they shrink. At size 1 the orange star is centred 0.12
        // ahead with radius 0.16, so it also laps 0.04 back over the barrel.
        c.Fill(Figure.Star(V(x + 0.12f * size, y), 0.16f * size, 0.07f * size, 7, 0), Palette.Orange);
        c.Fill(Figure.Star(V(x + 0.1f * size, y), 0.1f * size, 0.045f * size, 7, 12), Palette.Yellow);
        c.Fill(Figure.Circle(V(x + 0.07f * size, y), 0.035f * size), Palette.Cream);
    }
}
