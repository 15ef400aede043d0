/*
 * Describes people and draws them as side-view figures made of flat shapes. A Person holds the
 * looks and a Pose the joint angles and hand offsets; Draw paints a ground shadow, sets a canvas
 * transform for place, scale, facing and fall, and hands over to Body. Body derives hip, neck,
 * shoulders and head from the pose, then paints back arm, legs, torso, head and front arm. Later
 * shapes cover earlier ones, so the order of calls decides what is seen. The painters work in
 * figure units with y upward and keep nothing between calls.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// Hat has a case for each value except None, which paints nothing. Head also tests the value to
/// decide whether hair shows, so a new hat that leaves hair visible must be added there too.
/// </summary>
public enum Headwear { None, Fedora, FlatCap, Bandana, StrawHat, HardHat, Beanie, Boonie, Beret, PeakedCap, Headband, BackCap, Helmet, TopHat }

/// <summary>
/// None comes first and is thus the default of Person.Weapon. The other values are keys of the
/// Weapons table.
/// </summary>
public enum Arms { None, Bat, TommyGun, Machete, Revolver, Hammer, Knife, Wrench, Shotgun, Sledge, Chain, Rifle, Club, Cane, GoldPistol, Minigun, Pipe, Spear, Pistol, Smg, Bomb }

/// <summary>What a person wears and carries: one gangster kind, or one of the defenders.</summary>
public sealed record Person
{
    public Color Skin { get; init; } = Palette.Skin;
    public Color Hair { get; init; } = Palette.Charcoal;
    /// <summary>
    /// Also colours the sleeves when there is no jacket, and is the base from which the camouflage
    /// blotches are shaded.
    /// </summary>
    public Color Shirt { get; init; } = Palette.Paper;
    /// <summary>An open jacket or coat over the shirt; null for shirt sleeves.</summary>
    public Color? Jacket { get; init; }
    /// <summary>
    /// Read only when Jacket is set; it lowers the hem of the jacket polygon.
    /// </summary>
    public bool LongCoat { get; init; }
    public Color Pants { get; init; } = Palette.DarkGrey;
    public Color Shoes { get; init; } = Palette.Ink;
    public Headwear Hat { get; init; }
    /// <summary>
    /// Also the colour of the face mask, so a masked person wears a matching hat.
    /// </summary>
    public Color HatColour { get; init; } = Palette.Charcoal;
    /// <summary>
    /// Used by the fedora, straw hat, peaked cap and top hat; other headwear ignores it.
    /// </summary>
    public Color HatBand { get; init; } = Palette.Ink;
    public Arms Weapon { get; init; }
    /// <summary>Width of the build: 1 regular, above for brutes and bosses, below for runners.</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>
    /// Added to the waist's width factor, and pushes the front out once more. With Bulk 1 and Belly
    /// 0.2 the half waist is 0.21 * 1.12 = 0.235, and the foremost point lies 0.1 beyond it, at
    /// 0.335.
    /// </summary>
    public float Belly { get; init; }
    public Color? Tie { get; init; }
    /// <summary>
    /// Set by default, so a person without a belt must pass null explicitly.
    /// </summary>
    public Color? Belt { get; init; } = Palette.Ink;
    public Color? Scarf { get; init; }
    public bool Stripes { get; init; }
    public bool Camo { get; init; }
    public bool Moustache { get; init; }
    public bool Beard { get; init; }
    /// <summary>
    /// Replaces the eye and brow, and takes precedence over Pose.EyesShut.
    /// </summary>
    public bool Shades { get; init; }
    public bool EyePatch { get; init; }
    public bool Cigar { get; init; }
    public bool GoldChain { get; init; }
    public bool Mask { get; init; }
    /// <summary>
    /// Overrides the jacket and shirt colour on the arms, and leaves out the cuffs.
    /// </summary>
    public bool BareArms { get; init; }
    public bool Medals { get; init; }
    public bool Vest { get; init; }
    /// <summary>Gap between the neck and the head: brutes have none, the defenders' heads sit low to fit their frames.</summary>
    public float HeadLift { get; init; } = 0.04f;
    public Color VestColour { get; init; } = Palette.DarkOlive;
}

/// <summary>
/// A pose of the figure in its own space: feet on y = 0, facing +x, about 1.72 units tall.
/// Leg angles are degrees from straight down, positive forward; hands are points relative to the shoulder.
/// </summary>
public struct Pose
{
    /// <summary>
    /// Degrees the spine tips from upright, positive toward +x. It moves the neck, shoulders and
    /// head but not the hip or legs.
    /// </summary>
    public float Lean;
    /// <summary>
    /// Raises the hip in figure units. The legs hang from the hip, so the feet rise with it unless
    /// the leg angles make up for it.
    /// </summary>
    public float Bob;
    /// <summary>
    /// The knee angle is subtracted from the thigh angle, so a positive knee folds the shin
    /// backward: thigh 30 and knee 40 put the shin at -10.
    /// </summary>
    public float FrontThigh, FrontKnee, BackThigh, BackKnee;
    public Vector2 FrontHand, BackHand;
    /// <summary>Direction the held weapon points, degrees counter-clockwise from +x.</summary>
    public float WeaponAngle;
    public bool Flash;
    /// <summary>Swing blur behind a melee weapon, in degrees of arc (0 for none).</summary>
    public float Swoosh;
    /// <summary>Whole-body turn about the feet, positive falling backward.</summary>
    public float Fall;
    /// <summary>
    /// Offset in figure units, applied inside the scaling, so its x is mirrored along with the
    /// figure. The shadow does not follow it.
    /// </summary>
    public Vector2 Shift;
    /// <summary>The fall turns about the hip instead of the feet: a body laid flat keeps its length inside the frame.</summary>
    public bool FallAboutHip;
    public bool EyesShut;
    /// <summary>Leaves the arms out entirely (the defenders' arms are separate sprites).</summary>
    public bool NoArms;

    /// <summary>
    /// Builds a new value on each read, so a caller can adjust its copy freely. The hands hang
    /// about 0.504 from the shoulder, short of the 0.55 arm length, which leaves the elbows
    /// slightly bent.
    /// </summary>
    public static Pose Stand => new()
    {
        FrontThigh = 4, BackThigh = -4,
        FrontHand = new Vector2(0.06f, -0.5f), BackHand = new Vector2(-0.06f, -0.5f),
        WeaponAngle = -80,
    };
}

/// <summary>Draws people: outlined flat parts, back limbs darker, in the house style.</summary>
public static partial class People
{
    /// <summary>
    /// Bone lengths and head radius in figure units. Upright with Bulk 1 and the default HeadLift,
    /// the hip is at 0.70, the neck at 1.26 and the head's centre at 1.50, with its top at 1.70.
    /// </summary>
    public const float Thigh = 0.37f, Shin = 0.35f, Torso = 0.56f, UpperArm = 0.28f, Forearm = 0.27f, HeadR = 0.2f;

    /// <summary>
    /// Draws a person with feet at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="scale"/>
    /// design units per figure unit, mirrored when <paramref name="faceLeft"/>.
    /// </summary>
    public static void Draw(Canvas c, Person p, Pose pose, float x, float y, float scale, bool faceLeft, bool shadow = true)
    {
        if (shadow)
        {
            // Half-width of the shadow. Past 60 degrees of fall the body counts as lying down and
            // gets a long shadow, moved 0.2 units behind the feet; otherwise it widens with bulk
            // but does not shrink for thin builds.
            float sw = pose.Fall > 60 ? 0.75f : 0.42f * MathF.Max(1f, p.Bulk);
            // Painted before the transform is set, so place, scale and facing are worked out by
            // hand here and the shadow stays flat on the ground while the figure turns.
            c.Fill(Figure.Ellipse(x + (faceLeft ? -1 : 1) * (pose.Fall > 60 ? -0.2f : 0f) * scale, y + 0.01f * scale, sw * scale, 0.07f * scale), Palette.Hex(0x000000, 64));
        }
        c.Save();
        c.Translate(x, y);
        // A negative x scale mirrors the figure, so the code below can assume that it faces +x.
        c.Scale(faceLeft ? -scale : scale, scale);
        c.Translate(pose.Shift);
        if (pose.Fall != 0)
        {
            // Must equal the hip height in Body. Moving up to the hip, turning and moving back
            // down makes the hip the fixed point of the fall; without the two moves the figure
            // turns about its feet.
            float hipY = Thigh + Shin - 0.02f + pose.Bob;
            if (pose.FallAboutHip) c.Translate(0, hipY);
            c.Rotate(pose.Fall);
            if (pose.FallAboutHip) c.Translate(0, -hipY);
        }
        // the ink width is per pixel, not per figure unit
        float keep = c.OutlineScale;
        Body(c, p, pose);
        c.OutlineScale = keep;
        c.Restore();
    }

    /// <summary>
    /// Unit vector for a limb hanging at deg from straight down: 0 gives (0, -1) and 90 gives (1,
    /// 0), which is forward.
    /// </summary>
    private static Vector2 Down(float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>
    /// Unit vector at deg counter-clockwise from +x: 0 points forward and 90 points up.
    /// </summary>
    private static Vector2 Dir(float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Where the front shoulder of a standing, upright figure is, in figure units from its feet.</summary>
    public static Vector2 Shoulder => new(0.02f, Thigh + Shin - 0.02f + Torso - 0.08f);

    /// <summary>Two-bone reach: the elbow (or knee) for a hand at <paramref name="target"/>, bent below the line.</summary>
    public static Vector2 Elbow(Vector2 root, Vector2 target, float a, float b, bool bendDown = true)
    {
        var d = target - root;
        // Kept just short of full stretch so that the triangle can be solved, and above zero
        // because it is divided by below. The target itself is not pulled in, so Arm paints a
        // longer forearm for a hand out of reach.
        float len = Math.Clamp(d.Length(), 1e-4f, a + b - 1e-4f);
        // Normalizing a zero vector would give NaN, so a hand on the shoulder is treated as
        // hanging straight down.
        var u = d.Length() < 1e-4f ? new Vector2(0, -1) : Vector2.Normalize(d);
        // Law of cosines: the distance from the root, along the line to the target, at which the
        // elbow branches off. Bones of 0.28 and 0.27 with a hand 0.5 away give 0.2555, and the
        // step below then gives a sideways offset of about 0.115.
        float along = (a * a - b * b + len * len) / (2 * len);
        // A target nearer than the difference of the bone lengths makes the difference negative;
        // the floor of 0 then puts the elbow on the line instead of yielding NaN.
        float h = MathF.Sqrt(MathF.Max(0, a * a - along * along));
        var n = new Vector2(-u.Y, u.X);
        // the bend goes to whichever side is lower, so elbows hang and do not poke up
        var e1 = root + u * along + n * h;
        var e2 = root + u * along - n * h;
        // When both sides are equally high, as with a hand straight below the root, bendDown picks
        // e2, which there lies behind the figure.
        return bendDown ? (e1.Y < e2.Y ? e1 : e2) : (e1.Y < e2.Y ? e2 : e1);
    }

    /// <summary>
    /// Fixes the skeleton first and then paints from the far side to the near side. Back limbs get
    /// shaded colours so that they stand apart from the front ones.
    /// </summary>
    private static void Body(Canvas c, Person p, Pose pose)
    {
        float bulk = p.Bulk;
        // Limbs thicken with the square root of bulk, slower than the torso: Bulk 1.44 widens the
        // torso by 44 percent but arms and legs by 20.
        float legW = 0.16f * MathF.Sqrt(bulk), armW = 0.13f * MathF.Sqrt(bulk);
        float legLen = Thigh + Shin;
        // The hip sits 0.02 below full leg length; the fall pivot in Draw and the Shoulder
        // property repeat this sum.
        var hip = new Vector2(0, legLen - 0.02f + pose.Bob);
        var up = Dir(90 - pose.Lean);
        var neck = hip + up * Torso;
        // Set 0.08 down the spine from the neck and 0.02 forward. Upright and without bob this is
        // (0.02, 1.18), the value of Shoulder, so change the two together.
        var shoulder = neck - up * 0.08f + new Vector2(up.Y, -up.X) * 0.02f;
        var backShoulder = shoulder + new Vector2(-0.05f, 0.01f);
        var headC = neck + up * (HeadR + p.HeadLift) + new Vector2(0.02f, 0);

        var backPants = Shade(p.Pants, 0.25f);
        var backSkin = Shade(p.Skin, 0.2f);
        // Bare skin wins over the jacket, and the jacket over the shirt.
        var sleeve = p.BareArms ? p.Skin : p.Jacket ?? p.Shirt;

        // back arm, back leg
        if (!pose.NoArms) Arm(c, p, backShoulder, pose.BackHand, armW, p.BareArms ? backSkin : Shade(sleeve, 0.25f), backSkin, back: true, pose);
        Leg(c, p, hip + new Vector2(-0.04f, 0), pose.BackThigh, pose.BackKnee, legW, backPants, Shade(p.Shoes, 0.1f));
        Leg(c, p, hip + new Vector2(0.03f, 0), pose.FrontThigh, pose.FrontKnee, legW, p.Pants, p.Shoes);
        TorsoShape(c, p, hip, up, neck);
        Head(c, p, headC, up, pose);
        // Comes last so that the near arm and its weapon lie over the torso and head.
        if (!pose.NoArms) Arm(c, p, shoulder, pose.FrontHand, armW, sleeve, p.Skin, back: false, pose);
    }

    private static void Leg(Canvas c, Person p, Vector2 hip, float thighDeg, float kneeDeg, float w, Color pants, Color shoes)
    {
        var knee = hip + Down(thighDeg) * Thigh;
        // The shin's angle is measured from the vertical, not from the thigh, hence the
        // subtraction.
        var ankle = knee + Down(thighDeg - kneeDeg) * Shin;
        // One line through hip, knee and ankle, so the knee shows no seam.
        c.Polyline(new[] { hip, knee, ankle }, w, pants);
        // shoe: a rounded wedge pointing forward along the ground line of the shin
        var fwd = Dir(-(thighDeg - kneeDeg) * 0.6f);
        var toe = ankle + fwd * 0.17f + new Vector2(0, -0.02f);
        var heel = ankle - fwd * 0.06f;
        c.Shape(Figure.Capsule(heel, toe, 0.055f), shoes);
    }

    /// <summary>
    /// Paints in layers: rear part of the weapon, sleeve, cuff, hand, front part of the weapon. The
    /// back arm carries no weapon.
    /// </summary>
    private static void Arm(Canvas c, Person p, Vector2 shoulder, Vector2 handRel, float w, Color sleeve, Color skin, bool back, Pose pose)
    {
        // The hand offset is in figure axes and does not turn with the lean; leaning moves the
        // hand just as far as it moves the shoulder.
        var hand = shoulder + handRel;
        var elbow = Elbow(shoulder, hand, UpperArm, Forearm);
        if (!back && p.Weapon != Arms.None) DrawWeapon(c, p.Weapon, hand, pose.WeaponAngle, pose.Flash, pose.Swoosh, behind: true);
        if (p.BareArms) c.Polyline(new[] { shoulder, elbow, hand }, w, sleeve);
        else
        {
            // The sleeve stops a quarter of the forearm short of the hand, where the cuff sits. At
            // full length that is 0.0675, close to the hand's radius of 0.0715 for a regular
            // build, so the hand meets the cuff.
            c.Polyline(new[] { shoulder, elbow, hand + (elbow - hand) * 0.25f }, w, sleeve);
            c.Fill(Figure.Circle(hand + (elbow - hand) * 0.25f, w * 0.52f), Shade(sleeve, 0.2f));
        }
        c.Shape(Figure.Circle(hand, w * 0.55f), skin);
        // The second pass, over the hand, with the same arguments except for behind.
        if (!back && p.Weapon != Arms.None) DrawWeapon(c, p.Weapon, hand, pose.WeaponAngle, pose.Flash, pose.Swoosh, behind: false);
    }

    /// <summary>
    /// Builds the outline from hip to neck and clips to it while clothing is painted, then adds
    /// belt, chain and scarf unclipped. The order of the clipped layers is shirt, camouflage,
    /// stripes, vest, jacket, tie, medals.
    /// </summary>
    private static void TorsoShape(Canvas c, Person p, Vector2 hip, Vector2 up, Vector2 neck)
    {
        var side = new Vector2(up.Y, -up.X); // forward
        float w = 0.21f * p.Bulk;
        float chest = w * 1.05f, waist = w * (0.92f + p.Belly);
        var bl = hip - side * waist + up * -0.04f;
        var br = hip + side * waist + up * -0.04f;
        var tr = neck + side * chest * 0.9f - up * 0.02f;
        var tl = neck - side * chest;
        // Foremost point of the front, 40 percent of the way up the torso; without a belly it lies
        // straight above the waist's front edge.
        var belly = hip + side * (waist + p.Belly * 0.5f) + up * (Torso * 0.4f);
        var torso = Figure.Smooth(bl, br, belly, tr, neck + up * 0.03f, tl);
        var shirt = p.Shirt;
        c.Shape(torso, shirt);
        c.Save();
        // The clothing shapes below are deliberately larger than the body and count on this clip
        // to trim them.
        c.Clip(torso);
        if (p.Camo) Camo(c, hip, up, side, p.Shirt);
        if (p.Stripes)
            for (int i = -4; i <= 4; i++)
            {
                // Nine stripes, 0.06 apart, start 0.1 below the hip and run 0.8 up, past the neck
                // at 0.56; the clip cuts both ends.
                var a = hip + side * (i * 0.06f) - up * 0.1f;
                c.Fill(Figure.Capsule(a, a + up * 0.8f, 0.008f), Palette.Alpha(Palette.Paper, 0.45f));
            }
        // Covers the stripes and camouflage, but stops 0.1 short of the neck so that the shirt
        // shows at the collar.
        if (p.Vest) c.Fill(Figure.Polygon(hip - side * 0.5f - up * 0.1f, hip + side * 0.5f - up * 0.1f, neck + side * 0.5f - up * 0.1f, neck - side * 0.5f - up * 0.1f), p.VestColour);
        if (p.Jacket is { } jacket)
        {
            // an open jacket seen from the side: the back and sleeve side in jacket colour, a shirt strip at the front
            var j = Figure.Polygon(hip - side * 0.6f - up * (p.LongCoat ? 0.5f : 0.12f), hip + side * 0.02f - up * (p.LongCoat ? 0.5f : 0.12f),
                neck + side * 0.1f, neck - side * 0.6f);
            c.Fill(j, jacket);
            if (p.Stripes)
                for (int i = -5; i <= 1; i++)
                {
                    // The jacket has just covered the shirt's stripes, so they are painted again
                    // at the same spacing, this time from the back to just past the jacket's front
                    // edge.
                    var a = hip + side * (i * 0.06f) - up * 0.1f;
                    c.Fill(Figure.Capsule(a, a + up * 0.8f, 0.008f), Palette.Alpha(Palette.Paper, 0.4f));
                }
            c.Stroke(Figure.OpenPolyline(new[] { hip + side * 0.02f - up * 0.12f, neck + side * 0.1f }), c.Outline * 0.9f, Palette.Ink);
            // lapel
            c.Fill(Figure.Polygon(neck + side * 0.1f, neck - up * 0.2f + side * 0.02f, neck + side * 0.02f - up * 0.02f), Shade(jacket, 0.3f));
        }
        // Placed by chest width, between 0.6 and 0.9 of it, which keeps it forward of the jacket's
        // edge on a regular build.
        if (p.Tie is { } tie) c.Fill(Figure.Polygon(neck + side * (chest * 0.8f) - up * 0.03f, neck + side * (chest * 0.9f) - up * 0.34f, neck + side * (chest * 0.7f) - up * 0.38f, neck + side * (chest * 0.6f) - up * 0.04f), tie);
        if (p.Medals)
            for (int i = 0; i < 3; i++) c.Shape(Figure.Circle(neck + side * (0.02f + i * 0.07f - 0.05f) - up * 0.18f, 0.03f), i == 1 ? Palette.Red : Palette.Gold);
        // Ends the clip, because the belt, chain and scarf may reach past the torso's outline.
        c.Restore();
        if (p.Belt is { } belt)
        {
            // The belt overhangs the waist by 0.02 at both ends so that it reads as wrapped around
            // the body.
            var b0 = hip - side * (waist + 0.02f) + up * 0.06f;
            var b1 = hip + side * (waist + p.Belly * 0.4f + 0.02f) + up * 0.06f;
            c.Shape(Figure.Polygon(b0, b1, b1 + up * 0.07f, b0 + up * 0.07f), belt);
            // The buckle sits 55 percent of the way to the belt's front end. It is an upright
            // rectangle and does not tilt with the lean.
            c.Fill(Figure.Rect(hip.X + (b1 - hip).X * 0.55f, hip.Y + 0.055f, 0.06f, 0.09f), Palette.Gold);
        }
        if (p.GoldChain)
            c.Stroke(Figure.OpenPolyline(Figure.Cubic(neck - side * 0.05f, neck - up * 0.18f, neck + side * 0.12f - up * 0.2f, neck + side * 0.16f - up * 0.02f, 10).ToArray()), 0.035f, Palette.Gold);
        if (p.Scarf is { } scarf)
        {
            c.Shape(Figure.Capsule(neck - side * 0.12f, neck + side * 0.1f, 0.06f), scarf);
            c.Shape(Figure.Polygon(neck - side * 0.1f, neck - side * 0.2f - up * 0.25f, neck - side * 0.06f - up * 0.22f), scarf);
        }
    }

    private static void Camo(Canvas c, Vector2 hip, Vector2 up, Vector2 side, Color baseColour)
    {
        // Starting from the same seed on each call keeps the blotches in place on the body from
        // one frame to the next. Adding or reordering Range calls rearranges the pattern.
        var rnd = new ArtRandom(5);
        for (int i = 0; i < 9; i++)
        {
            var at = hip + side * rnd.Range(-0.3f, 0.3f) + up * rnd.Range(-0.1f, 0.7f);
            c.Fill(Figure.Ellipse(at.X, at.Y, rnd.Range(0.05f, 0.1f), rnd.Range(0.03f, 0.06f)), i % 2 == 0 ? Shade(baseColour, 0.35f) : Light(baseColour, 0.2f));
        }
    }

    private static void Head(Canvas c, Person p, Vector2 h, Vector2 up, Pose pose)
    {
        // The head grows much less than the body: Bulk 2 gives a radius of 0.21 against 0.2 for a
        // regular build.
        float r = HeadR * (0.95f + 0.05f * p.Bulk);
        var side = new Vector2(up.Y, -up.X);
        // neck
        c.Shape(Figure.Capsule(h - up * r * 0.6f, h - up * r * 1.25f, r * 0.42f), Shade(p.Skin, 0.15f));
        // head with a nose and a jaw; bulky people get a square jaw
        var head = new Figure();
        // Skull, nose and jaw go into a single figure, so that they are painted as one shape and
        // later serve as one clip.
        head.Add(Figure.Ellipse(h, r * 0.95f, r));
        head.Add(Figure.Ellipse(h + side * r * 0.82f + up * -r * 0.05f, r * 0.24f, r * 0.2f));
        if (p.Bulk > 1.1f) head.Add(Figure.RoundedRect(h.X - r * 0.6f, h.Y - r * 1.05f, r * 1.5f, r * 0.9f, r * 0.3f));
        c.Shape(head, p.Skin);
        c.Save();
        // Hair, beard and mask are drawn oversized and trimmed to the head, so their edges match
        // its outline.
        c.Clip(head);
        // hair at the back and top
        if (p.Hat is Headwear.None or Headwear.Bandana or Headwear.Headband or Headwear.BackCap or Headwear.Beret)
            c.Fill(Figure.Polygon(h - side * r * 1.2f - up * r * 0.2f, h - side * r * 1.2f + up * r * 1.3f, h + side * r * 0.6f + up * r * 1.3f, h + side * r * 0.4f + up * r * 0.55f, h - side * r * 0.3f + up * r * 0.5f, h - side * r * 0.45f - up * r * 0.3f), p.Hair);
        if (p.Beard) c.Fill(Figure.Polygon(h - side * r * 0.4f - up * r * 0.1f, h + side * r * 1.1f - up * r * 0.35f, h + side * r * 0.9f - up * r * 1.3f, h - side * r * 0.4f - up * r * 1.3f), p.Hair);
        // Covers the face from below up to a quarter radius under the head's centre, leaving the
        // eye at 0.18 radius above it free.
        if (p.Mask) c.Fill(Figure.Rect(h.X - 2 * r, h.Y - 2 * r, 4 * r, r * 1.75f), p.HatColour);
        c.Restore();
        // ear
        c.Shape(Figure.Ellipse(h - side * r * 0.15f, r * 0.18f, r * 0.24f), Shade(p.Skin, 0.1f));
        // eye and brow
        var eye = h + side * r * 0.48f + up * r * 0.18f;
        // One of three looks is chosen: shades, a closed lid, or an open eye with its brow. The
        // patch below is separate and lies over whichever was painted.
        if (p.Shades)
        {
            c.Shape(Figure.RoundedRect(eye.X - r * 0.28f, eye.Y - r * 0.2f, r * 0.62f, r * 0.34f, r * 0.1f), Palette.Ink);
            c.Fill(Figure.Rect(eye.X - r * 0.1f, eye.Y + r * 0.02f, r * 0.16f, r * 0.06f), Palette.Alpha(Palette.White, 0.6f));
        }
        else if (pose.EyesShut) c.Stroke(Figure.OpenPolyline(new[] { eye - side * r * 0.14f, eye + side * r * 0.14f }), r * 0.08f, Palette.Ink);
        else
        {
            c.Fill(Figure.Ellipse(eye, r * 0.1f, r * 0.13f), Palette.Ink);
            c.Fill(Figure.Capsule(eye + up * r * 0.24f - side * r * 0.15f, eye + up * r * 0.2f + side * r * 0.18f, r * 0.05f), Palette.Ink);
        }
        if (p.EyePatch)
        {
            c.Fill(Figure.Ellipse(eye, r * 0.2f, r * 0.2f), Palette.Ink);
            c.Stroke(Figure.OpenPolyline(new[] { eye + up * r * 0.2f + side * r * 0.1f, h - side * r * 0.9f + up * r * 0.5f }), r * 0.07f, Palette.Ink);
        }
        if (p.Moustache) c.Shape(Figure.Ellipse(h + side * r * 0.75f - up * r * 0.3f, r * 0.32f, r * 0.1f), p.Hair);
        // mouth
        if (!p.Mask && !p.Beard) c.Stroke(Figure.OpenPolyline(new[] { h + side * r * 0.5f - up * r * 0.5f, h + side * r * 0.78f - up * r * 0.48f }), r * 0.07f, Palette.Ink);
        if (p.Cigar)
        {
            // The cigar starts near the front end of the mouth line, and its ember is centred just
            // beyond the tip.
            var m = h + side * r * 0.8f - up * r * 0.5f;
            c.Shape(Figure.Capsule(m, m + side * r * 0.55f - up * r * 0.1f, r * 0.08f), Palette.DarkWood);
            c.Fill(Figure.Circle(m + side * r * 0.58f - up * r * 0.1f, r * 0.08f), Palette.Orange);
        }
        // Comes last so that the hat covers the hair and the end of the eye patch's strap.
        Hat(c, p, h, up, side, r);
    }

    /// <summary>
    /// Sizes are multiples of the head radius, so hats grow with the head. Shapes built from up and
    /// side tilt with the lean, while the rectangles and ellipses stay level.
    /// </summary>
    private static void Hat(Canvas c, Person p, Vector2 h, Vector2 up, Vector2 side, float r)
    {
        var col = p.HatColour;
        // Shared reference point for the hats, 0.35 radius above the head's centre, about brow
        // height.
        var top = h + up * r * 0.35f;
        switch (p.Hat)
        {
            case Headwear.Fedora:
                c.Shape(Figure.Polygon(top - side * r * 1.55f, top + side * r * 1.6f, top + side * r * 1.5f + up * r * 0.18f, top - side * r * 1.45f + up * r * 0.2f), col);
                c.Shape(Figure.Smooth(top - side * r * 0.85f + up * r * 0.1f, top + side * r * 0.85f + up * r * 0.1f, top + side * r * 0.75f + up * r * 1.0f, top + up * r * 0.8f, top - side * r * 0.8f + up * r * 1.05f), col);
                // The band follows the brim and crown because it has to lie over the crown's base.
                c.Fill(Figure.Polygon(top - side * r * 0.84f + up * r * 0.18f, top + side * r * 0.84f + up * r * 0.18f, top + side * r * 0.82f + up * r * 0.42f, top - side * r * 0.82f + up * r * 0.42f), p.HatBand);
                break;
            case Headwear.FlatCap:
                c.Shape(Figure.Smooth(top - side * r * 1.0f, top + side * r * 1.5f - up * r * 0.1f, top + side * r * 0.6f + up * r * 0.55f, top - side * r * 0.9f + up * r * 0.6f), col);
                break;
            case Headwear.Bandana:
                c.Shape(Figure.Smooth(top - side * r * 1.0f - up * r * 0.2f, top + side * r * 0.95f - up * r * 0.1f, top + side * r * 0.7f + up * r * 0.65f, top - side * r * 0.8f + up * r * 0.7f), col);
                // The knotted end trails behind the head, on the side away from the face; the
                // headband does the same.
                c.Shape(Figure.Polygon(top - side * r * 0.9f, top - side * r * 1.6f - up * r * 0.4f, top - side * r * 1.3f - up * r * 0.7f), col);
                c.Fill(Figure.Circle(top + side * r * 0.1f + up * r * 0.35f, r * 0.08f), Palette.Paper);
                c.Fill(Figure.Circle(top - side * r * 0.4f + up * r * 0.3f, r * 0.08f), Palette.Paper);
                break;
            case Headwear.Headband:
                c.Shape(Figure.Polygon(top - side * r * 1.0f - up * r * 0.15f, top + side * r * 0.98f - up * r * 0.05f, top + side * r * 0.98f + up * r * 0.2f, top - side * r * 1.0f + up * r * 0.1f), col);
                c.Shape(Figure.Polygon(top - side * r * 0.95f, top - side * r * 1.7f - up * r * 0.2f, top - side * r * 1.6f - up * r * 0.45f), col);
                break;
            case Headwear.StrawHat:
                c.Shape(Figure.Ellipse(top + up * r * 0.1f, r * 2.1f, r * 0.28f), col);
                c.Shape(Figure.Smooth(top - side * r * 0.8f + up * r * 0.1f, top + side * r * 0.8f + up * r * 0.1f, top + side * r * 0.6f + up * r * 1.0f, top - side * r * 0.6f + up * r * 1.0f), col);
                c.Fill(Figure.Rect(top.X - r * 0.8f, top.Y + r * 0.22f, r * 1.6f, r * 0.2f), p.HatBand);
                break;
            case Headwear.HardHat:
                c.Shape(Figure.Sector(top, r * 1.1f, 0, 180), col);
                // The brim reaches 1.55 radii forward but 1.15 back, which shows the way the hat
                // faces.
                c.Shape(Figure.Polygon(top - side * r * 1.15f, top + side * r * 1.55f, top + side * r * 1.5f + up * r * 0.16f, top - side * r * 1.15f + up * r * 0.16f), col);
                c.Fill(Figure.Rect(top.X - r * 0.12f, top.Y + r * 0.2f, r * 0.24f, r * 0.85f), Light(col, 0.3f));
                break;
            case Headwear.Helmet:
                // The dome runs from -5 to 185 degrees, slightly more than a half circle, so its
                // rim comes down lower at both sides.
                c.Shape(Figure.Sector(top - up * r * 0.1f, r * 1.2f, -5, 185), col);
                c.Fill(Figure.Rect(top.X - r * 1.2f, top.Y - r * 0.1f, r * 2.4f, r * 0.12f), Shade(col, 0.3f));
                break;
            case Headwear.Beanie:
                c.Shape(Figure.Smooth(top - side * r * 1.0f - up * r * 0.2f, top + side * r * 0.95f - up * r * 0.15f, top + side * r * 0.7f + up * r * 0.9f, top - side * r * 0.7f + up * r * 0.95f), col);
                c.Shape(Figure.RoundedRect(top.X - r * 1.02f, top.Y - r * 0.28f, r * 2.0f, r * 0.35f, r * 0.12f), Shade(col, 0.2f));
                c.Shape(Figure.Circle(top + up * r * 0.92f, r * 0.18f), Light(col, 0.2f));
                break;
            case Headwear.Boonie:
                c.Shape(Figure.Polygon(top - side * r * 1.7f - up * r * 0.15f, top + side * r * 1.7f - up * r * 0.15f, top + side * r * 1.3f + up * r * 0.2f, top - side * r * 1.3f + up * r * 0.2f), col);
                c.Shape(Figure.Smooth(top - side * r * 0.85f + up * r * 0.1f, top + side * r * 0.85f + up * r * 0.1f, top + side * r * 0.7f + up * r * 0.85f, top - side * r * 0.7f + up * r * 0.85f), col);
                c.Fill(Figure.Ellipse(top.X + r * 0.3f, top.Y + r * 0.5f, r * 0.3f, r * 0.15f), Shade(col, 0.3f));
                break;
            case Headwear.Beret:
                // Leans backward: 1.3 radii behind the centre at the top against 0.6 in front.
                c.Shape(Figure.Smooth(top - side * r * 1.1f + up * r * 0.05f, top + side * r * 0.7f - up * r * 0.05f, top + side * r * 0.6f + up * r * 0.5f, top - side * r * 1.3f + up * r * 0.55f), col);
                c.Fill(Figure.Circle(top + side * r * 0.35f + up * r * 0.15f, r * 0.13f), Palette.Gold);
                break;
            case Headwear.PeakedCap:
                c.Shape(Figure.Polygon(top - side * r * 1.1f + up * r * 0.2f, top + side * r * 1.0f + up * r * 0.2f, top + side * r * 1.3f + up * r * 0.75f, top - side * r * 1.2f + up * r * 0.8f), col);
                c.Shape(Figure.Polygon(top + side * r * 0.3f, top + side * r * 1.45f - up * r * 0.1f, top + side * r * 1.1f + up * r * 0.22f, top + side * r * 0.3f + up * r * 0.22f), Palette.Ink);
                c.Fill(Figure.Rect(top.X - r * 1.05f, top.Y + r * 0.2f, r * 2.1f, r * 0.16f), p.HatBand);
                c.Shape(Figure.Circle(top + side * r * 0.3f + up * r * 0.5f, r * 0.14f), Palette.Gold);
                break;
            case Headwear.BackCap:
                c.Shape(Figure.Sector(top + up * r * 0.05f, r * 1.0f, -5, 185), col);
                // The peak is built on the negative side, behind the head, since this cap is worn
                // backward.
                c.Shape(Figure.Polygon(top - side * r * 0.9f, top - side * r * 1.7f - up * r * 0.12f, top - side * r * 1.7f + up * r * 0.12f, top - side * r * 0.9f + up * r * 0.25f), Shade(col, 0.25f));
                break;
            case Headwear.TopHat:
                c.Shape(Figure.Ellipse(top + up * r * 0.15f, r * 1.5f, r * 0.22f), col);
                c.Shape(Figure.Rect(top.X - r * 0.85f, top.Y + r * 0.15f, r * 1.7f, r * 0.95f), col);
                // The band has the crown's exact width, so change both rectangles together.
                c.Fill(Figure.Rect(top.X - r * 0.85f, top.Y + r * 0.3f, r * 1.7f, r * 0.28f), p.HatBand);
                break;
        }
    }
}
