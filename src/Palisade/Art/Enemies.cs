/*
 * Paints the gangsters' sprites and their bullet when the art registry asks for them. A table of
 * looks, built once and not changed afterwards, ties a name such as "city-melee" to a figure, a
 * body kind and whether it shoots. Paint takes the look, clip and frame from the sprite key, gets
 * a pose from PoseFor and hands figure and pose to People.Draw. PoseFor starts from the standing
 * pose and lets Carry, Aim or Strike overwrite parts of it, then often overwrites some again, so
 * the order of assignments matters. Hand positions are in figure units, with x growing in the
 * direction the figure faces.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The gangsters, "enemy/{map}-{kind}/{clip}/{frame}", facing left with their feet at the bottom
/// centre. Each map has its own gang and each kind its own silhouette: melee fighters carry a
/// club or blade, shooters hold a gun out at chest height (the muzzle at the sprite's left edge,
/// where the bullets start), brutes are wide, runners lean into a sprint, bosses come bigger.
/// </summary>
public static class Enemies
{
    /// <summary>Frame size of regular gangsters; the figure is drawn at one unit per figure unit in it.</summary>
    private static readonly Vector2 Regular = new(1.3f, 1.9f);

    /// <summary>
    /// Look names are not checked here: the wildcard accepts any, and an unknown one only fails
    /// when Paint is called for it.
    /// </summary>
    public static void Register(ArtRegistry r)
    {
        r.Add("enemy/*/*/*", Paint);
        r.Add("enemy/bullet", Bullet);
    }

    /// <summary>
    /// Kind only tunes the motion: stride, lean, knee lift, bob, the aiming lean and the runners'
    /// place in the frame. Melee, Shooter and Lieutenant share the default numbers, so they differ
    /// only through their Person and the Shoots flag.
    /// </summary>
    private enum Kind { Melee, Shooter, Brute, Runner, Lieutenant, Boss }

    /// <summary>
    /// Shoots is set apart from both kind and weapon. A new look with a gun must set it, or Carry
    /// falls through to its default case and rests the gun on the shoulder like a club.
    /// </summary>
    private sealed record Gangster(Person Person, Kind Kind, bool Shoots);

    /// <summary>
    /// Built when the class is initialised, so Palette's colours must be usable by then.
    /// </summary>
    private static readonly Dictionary<string, Gangster> Looks = BuildLooks();

    /// <summary>
    /// A view of the table's keys rather than a copy, so a look added in BuildLooks shows up here
    /// by itself.
    /// </summary>
    public static IReadOnlyCollection<string> KnownLooks => Looks.Keys;

    /// <summary>
    /// Properties that a look leaves out keep Person's own defaults, as the skin of "city-melee"
    /// does.
    /// </summary>
    private static Dictionary<string, Gangster> BuildLooks()
    {
        // Names are compared ordinally, so case matters: "City-melee" would not be found.
        var d = new Dictionary<string, Gangster>(StringComparer.Ordinal);
        // The indexer replaces an existing entry without complaint, so a name used twice keeps
        // only the later look.
        void Add(string look, Kind kind, Person p, bool shoots = false) => d[look] = new Gangster(p, kind, shoots);

        // the city: suits and fedoras
        Add("city-melee", Kind.Melee, new Person
        {
            Shirt = Palette.Paper, Jacket = Palette.Hex(0x7A3442), Stripes = true, Pants = Palette.Hex(0x5A2A36), Tie = Palette.Yellow,
            Hat = Headwear.Fedora, HatColour = Palette.Hex(0x3A3D48), HatBand = Palette.Red, Weapon = Arms.Bat,
        });
        Add("city-shooter", Kind.Shooter, new Person
        {
            Shirt = Palette.Hex(0xE8E0C8), Jacket = Palette.Hex(0xB08A52), LongCoat = true, Pants = Palette.Hex(0x6B5034), Tie = Palette.DarkBlue,
            Hat = Headwear.Fedora, HatColour = Palette.Hex(0x6B4A2A), HatBand = Palette.Ink, Weapon = Arms.TommyGun, Skin = Palette.SkinLight,
        }, shoots: true);
        // The brutes are the looks that set HeadLift to zero; a new brute needs the same line to
        // match them.
        Add("city-brute", Kind.Brute, new Person
        {
            HeadLift = 0f,
            Shirt = Palette.Paper, BareArms = true, Pants = Palette.Navy, Bulk = 1.45f, Belly = 0.12f, Moustache = true, Hair = Palette.Bark,
            Hat = Headwear.FlatCap, HatColour = Palette.Hex(0x7A746A), Weapon = Arms.Pipe, Skin = Palette.Hex(0xE8B48A),
        });
        Add("city-boss", Kind.Boss, new Person
        {
            Shirt = Palette.Ink, Jacket = Palette.Paper, Pants = Palette.Paper, Tie = Palette.Red, Shoes = Palette.Hex(0x8A2A20),
            Bulk = 1.3f, Belly = 0.16f, Cigar = true, GoldChain = true, Moustache = true, Hair = Palette.Grey,
            Hat = Headwear.Fedora, HatColour = Palette.Paper, HatBand = Palette.Ink, Weapon = Arms.Cane,
        });

        // Tango: loud shirts, straw hats and blades
        Add("tango-melee", Kind.Melee, new Person
        {
            Shirt = Palette.Teal, Pants = Palette.Tan, Hat = Headwear.Bandana, HatColour = Palette.Red, Weapon = Arms.Machete,
            Skin = Palette.Hex(0xC98A5C), Hair = Palette.Ink, Moustache = true, Belt = Palette.Bark,
        });
        Add("tango-shooter", Kind.Shooter, new Person
        {
            Shirt = Palette.Paper, Vest = true, VestColour = Palette.DarkGreen, Pants = Palette.Hex(0x5C4A8A), Scarf = Palette.Orange,
            Hat = Headwear.StrawHat, HatColour = Palette.Sand, HatBand = Palette.Red, Weapon = Arms.Revolver, Skin = Palette.Hex(0xC98A5C),
        }, shoots: true);
        Add("tango-brute", Kind.Brute, new Person
        {
            HeadLift = 0f,
            Shirt = Palette.Purple, BareArms = true, Pants = Palette.Charcoal, Bulk = 1.5f, Belly = 0.1f, Beard = true, Hair = Palette.Ink,
            Hat = Headwear.None, Weapon = Arms.Club, Skin = Palette.SkinDark,
        });
        Add("tango-runner", Kind.Runner, new Person
        {
            Shirt = Palette.Yellow, Pants = Palette.Blue, Bulk = 0.82f, Hat = Headwear.BackCap, HatColour = Palette.Red,
            Weapon = Arms.Knife, Skin = Palette.Hex(0xC98A5C), Shoes = Palette.Paper,
        });
        // A boss that shoots, as "jikly-boss" does, while the city and warehouse bosses do not:
        // the flag decides it, not the kind.
        Add("tango-boss", Kind.Boss, new Person
        {
            Shirt = Palette.Ink, Jacket = Palette.Red, Pants = Palette.Ink, Bulk = 1.25f, Belly = 0.08f, Shades = true, Moustache = true, GoldChain = true,
            Hat = Headwear.TopHat, HatColour = Palette.Ink, HatBand = Palette.Gold, Weapon = Arms.GoldPistol, Skin = Palette.Hex(0xC98A5C),
        }, shoots: true);

        // the warehouse: work clothes and tools
        Add("warehouse-melee", Kind.Melee, new Person
        {
            Shirt = Palette.Orange, Pants = Palette.DarkOrange, Belt = Palette.Charcoal, Hat = Headwear.HardHat, HatColour = Palette.Yellow,
            Weapon = Arms.Wrench,
        });
        Add("warehouse-shooter", Kind.Shooter, new Person
        {
            Shirt = Palette.Hex(0x4F7A52), Pants = Palette.Hex(0x3E5E8E), Hat = Headwear.Beanie, HatColour = Palette.Red,
            Weapon = Arms.Shotgun, Beard = true, Hair = Palette.Bark, Skin = Palette.SkinLight,
        }, shoots: true);
        Add("warehouse-brute", Kind.Brute, new Person
        {
            HeadLift = 0f,
            Shirt = Palette.DarkBlue, BareArms = true, Pants = Palette.Hex(0x3E5E8E), Bulk = 1.5f, Belly = 0.14f,
            Hat = Headwear.Beanie, HatColour = Palette.Grey, Beard = true, Hair = Palette.DarkOrange, Weapon = Arms.Hammer, Skin = Palette.SkinLight,
        });
        Add("warehouse-lieutenant", Kind.Lieutenant, new Person
        {
            Shirt = Palette.Red, Jacket = Palette.Hex(0x2A2630), Pants = Palette.Charcoal, Shades = true, Hair = Palette.Ink,
            Bulk = 1.1f, Weapon = Arms.Chain, GoldChain = true,
        });
        Add("warehouse-boss", Kind.Boss, new Person
        {
            Shirt = Palette.Hex(0x6E4E3A), Jacket = Palette.Hex(0x8A6A42), LongCoat = true, Pants = Palette.DarkWood, Bulk = 1.45f, Belly = 0.12f,
            EyePatch = true, Beard = true, Hair = Palette.DarkGrey, Hat = Headwear.None, Weapon = Arms.Sledge,
        });

        // Jikly: jungle fighters
        Add("jikly-melee", Kind.Melee, new Person
        {
            Shirt = Palette.Hex(0xC2A868), Pants = Palette.DarkOlive, Hat = Headwear.Headband, HatColour = Palette.Red,
            Weapon = Arms.Machete, Skin = Palette.SkinDark, BareArms = true, Shoes = Palette.Bark,
        });
        Add("jikly-shooter", Kind.Shooter, new Person
        {
            Shirt = Palette.Hex(0x7A8A50), Camo = true, Pants = Palette.Hex(0x5A6438), Hat = Headwear.Boonie, HatColour = Palette.Olive,
            Weapon = Arms.Rifle, Skin = Palette.Skin, Shoes = Palette.Bark,
        }, shoots: true);
        Add("jikly-brute", Kind.Brute, new Person
        {
            HeadLift = 0f,
            Shirt = Palette.Hex(0x8A6242), BareArms = true, Pants = Palette.Hex(0x4C5426), Bulk = 1.55f, Belly = 0.08f, Camo = true,
            Hat = Headwear.Beret, HatColour = Palette.Ink, Weapon = Arms.Club, Skin = Palette.SkinDark, Moustache = true,
        });
        Add("jikly-runner", Kind.Runner, new Person
        {
            Shirt = Palette.Hex(0x8A9A5A), Pants = Palette.DarkOlive, Bulk = 0.82f, Mask = true, HatColour = Palette.DarkGreen,
            Hat = Headwear.Headband, Weapon = Arms.Spear, Skin = Palette.Skin, BareArms = true, Shoes = Palette.Bark,
        });
        Add("jikly-boss", Kind.Boss, new Person
        {
            Shirt = Palette.Hex(0x5A6438), Jacket = Palette.Olive, Pants = Palette.DarkOlive, Bulk = 1.4f, Belly = 0.1f, Medals = true,
            Moustache = true, Shades = true, Hat = Headwear.PeakedCap, HatColour = Palette.Olive, HatBand = Palette.Red, Weapon = Arms.Minigun,
        }, shoots: true);
        return d;
    }

    /// <summary>
    /// For "enemy/city-melee/walk/2", part 1 is the look, part 2 the clip and part 3 the frame
    /// number.
    /// </summary>
    private static void Paint(Canvas c, SpriteKey key)
    {
        string look = key.Part(1), clip = key.Part(2);
        int frame = key.Number(3);
        // A wrong look stops with an exception that names it. A wrong clip does not: PoseFor has
        // no case for it and returns the plain standing pose.
        if (!Looks.TryGetValue(look, out var g)) throw new KeyNotFoundException($"No gangster look '{look}'.");
        // the frame keeps the regular frame's shape; bigger frames draw the same figure bigger
        c.View(Regular.X, Regular.Y, stretch: true);
        var pose = PoseFor(g, clip, frame, out bool dropped);
        // Drawn before the figure, so the body covers the weapon where the two overlap.
        if (dropped) DroppedWeapon(c, g.Person.Weapon);
        // The with expression makes a changed copy. The Person in the table is shared by all
        // frames of the look and has to keep its weapon.
        var person = dropped ? g.Person with { Weapon = Arms.None } : g.Person;
        float size = 1f;
        // The figure stands at half the frame's width, 0.65, and 0.03 above its bottom edge.
        // Runners are set at 0.70, which leaves their forward lean more room on the left.
        People.Draw(c, person, pose, Regular.X * 0.5f + (g.Kind == Kind.Runner ? 0.05f : 0f), 0.03f, size, faceLeft: true);
    }

    private static void DroppedWeapon(Canvas c, Arms w)
    {
        if (w == Arms.None) return;
        // Save and Restore keep the shift to the ground spot from moving the figure that Paint
        // draws next.
        c.Save();
        c.Translate(0.12f, 0.08f);
        People.DrawWeapon(c, w, Vector2.Zero, 8, false, 0, behind: false);
        c.Restore();
    }

    /// <summary>
    /// Distance from the gripping hand to the muzzle, in figure units. PoseFor subtracts it from
    /// 0.6, so a tommy gun's hand sits at -0.02 and a revolver's at 0.24, yet both muzzles end at
    /// 0.6. If a gun is drawn longer, its number here must grow by as much.
    /// </summary>
    private static float TipLength(Arms w) => w switch
    {
        Arms.TommyGun or Arms.Shotgun => 0.62f,
        Arms.Rifle or Arms.Minigun => 0.64f,
        Arms.Revolver or Arms.GoldPistol => 0.36f,
        Arms.Smg => 0.42f,
        _ => 0.3f,
    };

    /// <summary>
    /// Sets dropped when the weapon has left the hand, which tells Paint to draw it on the ground
    /// and the figure without it.
    /// </summary>
    private static Pose PoseFor(Gangster g, string clip, int frame, out bool dropped)
    {
        dropped = false;
        var p = Pose.Stand;
        var k = g.Kind;
        float stride = k switch { Kind.Runner => 38, Kind.Brute => 18, Kind.Boss => 20, _ => 26 };
        float lean = k switch { Kind.Runner => 16, Kind.Brute => 7, _ => 3 };
        // where the hands hold a gun so that its muzzle ends at the frame's edge, at chest height
        var gunHand = new Vector2(0.6f - TipLength(g.Person.Weapon), -0.17f);

        switch (clip)
        {
            case "walk":
            {
                // Four frames make one full cycle, so frame 4 would equal frame 0. The sine runs
                // 0, 1, 0, -1: the legs are furthest apart in frames 1 and 3 and pass each other
                // in frames 0 and 2.
                float phi = frame / 4f * MathF.Tau;
                float s = MathF.Sin(phi);
                p.Lean = lean;
                p.FrontThigh = stride * s;
                p.BackThigh = -stride * s;
                // Max cuts off half of the cosine, so one knee lifts at a time and neither bends
                // less than 6 degrees. With the default numbers, frame 0 gives the front knee 6
                // and the back knee 36, and frame 2 the reverse.
                p.FrontKnee = 6 + (k == Kind.Runner ? 50 : 30) * MathF.Max(0, -MathF.Cos(phi));
                p.BackKnee = 6 + (k == Kind.Runner ? 50 : 30) * MathF.Max(0, MathF.Cos(phi));
                // The absolute sine lowers the body at both wide steps, twice per cycle: by 0.035,
                // or 0.049 for a brute.
                p.Bob = -0.035f * MathF.Abs(s) * (k == Kind.Brute ? 1.4f : 1f);
                Carry(g, ref p, gunHand, s);
                break;
            }
            case "idle":
                p.Lean = lean * 0.4f;
                Carry(g, ref p, gunHand, 0);
                // Has to follow Carry, which sets the back hand too. Shooters keep Carry's
                // position.
                if (!g.Shoots) p.BackHand = new Vector2(0.02f, -0.48f);
                break;
            case "strike":
                Strike(g, ref p, frame);
                break;
            case "shoot":
                // Aim resets lean and weapon angle, so the recoil below must come after it. Frame
                // 1 fires with a flash and the full kick, frame 2 keeps half of the shift, and
                // other frames hold the plain aim.
                Aim(g, ref p, gunHand);
                if (frame == 1)
                {
                    p.Flash = true;
                    p.Shift = new Vector2(-0.03f, 0);
                    p.WeaponAngle = 4;
                    p.Lean -= 3;
                }
                if (frame == 2) p.Shift = new Vector2(-0.015f, 0);
                break;
            case "die":
                Carry(g, ref p, gunHand, 0);
                p.EyesShut = true;
                switch (frame)
                {
                    case 0:
                        // hit: thrown back, the weapon slipping from the hand
                        p.Fall = 14;
                        p.FrontHand = new Vector2(0.08f, -0.42f);
                        p.BackHand = new Vector2(-0.22f, 0.12f);
                        // The weapon is still in the hand in this frame; it is drawn on the ground
                        // from frame 1 on.
                        p.WeaponAngle = -95;
                        p.FrontThigh = 16; p.FrontKnee = 10; p.BackThigh = -6;
                        break;
                    case 1:
                        // the knees give way
                        p.Fall = 20;
                        // The body sinks by 0.2 to go with the sharply bent knees.
                        p.Bob = -0.2f;
                        p.Lean = -5;
                        p.Shift = new Vector2(0.22f, 0f);
                        p.FrontThigh = 60; p.FrontKnee = 90; p.BackThigh = 40; p.BackKnee = 70;
                        p.FrontHand = new Vector2(-0.12f, 0.22f);
                        p.BackHand = new Vector2(-0.24f, 0.05f);
                        dropped = true;
                        break;
                    // Any frame number past 1 shows the body lying, so a longer clip simply holds
                    // this pose.
                    default:
                        // flat on the back, knees up, the hip a little in from the left edge
                        p.Fall = 90;
                        p.FallAboutHip = true;
                        // The vertical part takes away the leg length less 0.02 and adds 0.19
                        // times the bulk, so that wide bodies lie higher. A bulk of 1.5 gives
                        // 0.285; the runners' 0.82 is raised to 1 and gives 0.19.
                        p.Shift = new Vector2(0.5f, 0.19f * MathF.Max(1f, g.Person.Bulk) - (People.Thigh + People.Shin - 0.02f));
                        p.FrontThigh = 75; p.FrontKnee = 95; p.BackThigh = 55; p.BackKnee = 75;
                        // arms laid along the body, on the ground behind the back
                        p.FrontHand = new Vector2(-0.14f, -0.45f);
                        p.BackHand = new Vector2(-0.22f, -0.36f);
                        dropped = true;
                        break;
                }
                break;
        }
        return p;
    }

    /// <summary>How a weapon is carried on the move.</summary>
    private static void Carry(Gangster g, ref Pose p, Vector2 gunHand, float swing)
    {
        // The swing argument is the walk's sine, from -1 to 1, and 0 when standing still. A tommy
        // gun at rest has its front hand at (-0.06, -0.21) and the back hand further along the gun
        // at (0.2, -0.22).
        if (g.Shoots)
        {
            // guns stay pointed ahead, a little lower than when firing
            p.FrontHand = gunHand + new Vector2(-0.04f, -0.04f + 0.01f * swing);
            p.BackHand = gunHand + new Vector2(0.22f, -0.05f);
            p.WeaponAngle = -6;
            // Pistols need no second hand on the barrel, so this replaces the grip set above with
            // a free arm that swings with the step.
            if (g.Person.Weapon is Arms.Revolver or Arms.GoldPistol) p.BackHand = new Vector2(-0.1f - 0.12f * swing, -0.46f);
            return;
        }
        switch (g.Person.Weapon)
        {
            case Arms.Knife or Arms.Spear:
                p.FrontHand = new Vector2(0.22f, -0.22f);
                p.WeaponAngle = g.Person.Weapon == Arms.Spear ? 8 : 20;
                p.BackHand = new Vector2(-0.2f - 0.15f * swing, -0.38f);
                break;
            case Arms.Chain:
                p.FrontHand = new Vector2(0.12f + 0.05f * swing, -0.42f);
                p.WeaponAngle = -60;
                p.BackHand = new Vector2(-0.12f - 0.1f * swing, -0.46f);
                break;
            default:
                // a club or tool resting on the shoulder
                p.FrontHand = new Vector2(0.12f, -0.3f);
                // Sways between 138 and 146 degrees over a walk cycle.
                p.WeaponAngle = 142 + 4 * swing;
                p.BackHand = new Vector2(-0.1f - 0.14f * swing, -0.46f);
                break;
        }
    }

    private static void Aim(Gangster g, ref Pose p, Vector2 gunHand)
    {
        p.Lean = g.Kind == Kind.Boss ? 0 : 2;
        p.FrontThigh = 16; p.FrontKnee = 8; p.BackThigh = -16; p.BackKnee = 6;
        p.FrontHand = gunHand;
        // Long guns are held by both hands at the same height, the back one 0.24 nearer the
        // muzzle.
        p.BackHand = gunHand + new Vector2(0.24f, 0.0f);
        p.WeaponAngle = 0;
        if (g.Person.Weapon is Arms.Revolver or Arms.GoldPistol)
        {
            // one gun in each hand, both held out: the two bullets of a volley
            p.BackHand = gunHand + new Vector2(0.02f, 0.1f);
            // The hands end up 0.16 apart in height: for a revolver the back one is at (0.26,
            // -0.07) and the front one at (0.24, -0.23).
            p.FrontHand = gunHand + new Vector2(0.0f, -0.06f);
        }
    }

    /// <summary>
    /// Frame 0 winds up, frame 1 lands the blow and later frames follow through. Knives and spears
    /// thrust along a nearly level line; other weapons swing from 130 degrees down to -45 and on to
    /// -70.
    /// </summary>
    private static void Strike(Gangster g, ref Pose p, int frame)
    {
        bool thrust = g.Person.Weapon is Arms.Knife or Arms.Spear;
        // Reaches are kept inside the frame: the blow ends at its left edge, where it lands.
        float reach = g.Person.Weapon == Arms.Spear ? 0.72f : 0.34f;
        p.FrontThigh = 18; p.BackThigh = -18; p.BackKnee = 10;
        switch (frame)
        {
            case 0:
                p.Lean = -6;
                p.FrontHand = thrust ? new Vector2(-0.12f - reach * 0.3f, -0.12f) : new Vector2(-0.04f, 0.08f);
                p.WeaponAngle = thrust ? 6 : g.Person.Weapon == Arms.Chain ? 155 : 130;
                p.BackHand = new Vector2(0.18f, -0.2f);
                break;
            case 1:
                p.Lean = 8;
                p.FrontThigh = 28; p.FrontKnee = 14;
                p.FrontHand = thrust ? new Vector2(0.5f - reach, -0.1f) : new Vector2(0.2f, -0.05f);
                p.WeaponAngle = thrust ? 0 : -45;
                // Only swung weapons leave a swoosh; a thrust has no arc to show.
                p.Swoosh = thrust ? 0 : 110;
                p.BackHand = new Vector2(-0.22f, -0.32f);
                p.Shift = new Vector2(-0.08f, 0);
                break;
            default:
                p.Lean = 6;
                p.FrontHand = thrust ? new Vector2(0.38f - reach, -0.2f) : new Vector2(0.22f, -0.34f);
                p.WeaponAngle = thrust ? -5 : -70;
                p.BackHand = new Vector2(-0.14f, -0.4f);
                p.Shift = new Vector2(-0.04f, 0);
                break;
        }
        // Must come after the switch, which has just set -45 for swung weapons. The chain is shown
        // stretched out almost level at the blow instead.
        if (g.Person.Weapon == Arms.Chain && frame == 1) p.WeaponAngle = 10;
    }

    /// <summary>The gangsters' bullet: a hot slug with a trail, pointing along +x (it is turned along its path).</summary>
    private static void Bullet(Canvas c, SpriteKey key)
    {
        // All three shapes are centred on y = 0.08, half the view's height, so the bullet stays on
        // its line when turned about its middle.
        c.View(0.45f, 0.16f, stretch: true);
        // The trail starts as a point at x = 0 and widens up to 0.3. The slug is drawn after it,
        // from about 0.216 to 0.414, and hides the blunt end.
        c.Fill(Figure.Polygon(0.0f, 0.08f, 0.3f, 0.035f, 0.3f, 0.125f), Palette.Alpha(Palette.Orange, 0.55f));
        c.Shape(Figure.Capsule(V(0.25f, 0.08f), V(0.38f, 0.08f), 0.034f), Palette.Red);
        c.Fill(Figure.Capsule(V(0.29f, 0.09f), V(0.35f, 0.09f), 0.015f), Palette.Cream);
    }
}
