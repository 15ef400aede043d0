/*
 * Builds display models out of simple solids (boxes, rods, drums, rings, balls, spikes) from the
 * model kit. Gun, Bomb and Barrier are the ways in: each makes a named root group under the
 * caller's parent, picks a private builder by number and returns the root. Guns and bombs go into
 * a scaled "Model" group inside that root, so their stand or pedestal keeps unscaled sizes, while
 * barrier parts hang straight on the root. Nothing is kept between calls, only constants and
 * read-only tables are shared, so models can be built in any order. Neighbouring parts often
 * overlap by a hair to close gaps and keep faces from lying level.
 */
using System.Numerics;
using Palisade.Engine;
using static Palisade.Game.ModelKit;

namespace Palisade.Game;

/// <summary>
/// The arsenal as 3D models, each in the colours of its battle art: the leader's guns, the
/// bomber's bombs and the barrier's four builds. Every model stands on its own origin (y up),
/// faces its front toward -z and is about as large as it is worth looking at on the turntable.
/// Guns point along +x.
/// </summary>
internal static class ShowcaseModels
{
    /// <summary>The colours of the battle art's palette that the models use.</summary>
    internal static class Tone
    {
        public static readonly Color Ink = Hex(0x1B1726);
        public static readonly Color Charcoal = Hex(0x2E2B36);
        public static readonly Color DarkGrey = Hex(0x4F4C58);
        public static readonly Color LightGrey = Hex(0xBDBAC0);
        public static readonly Color Paper = Hex(0xF4F1EA);
        public static readonly Color Red = Hex(0xE5483B);
        public static readonly Color DarkRed = Hex(0xA12F2A);
        public static readonly Color Orange = Hex(0xF4962F);
        public static readonly Color Yellow = Hex(0xFFD447);
        public static readonly Color Gold = Hex(0xE9A825);
        public static readonly Color Cream = Hex(0xFFF1C2);
        public static readonly Color Olive = Hex(0x7A7F3A);
        public static readonly Color DarkOlive = Hex(0x4C5426);
        public static readonly Color Sky = Hex(0x7CC3EE);
        public static readonly Color Navy = Hex(0x1E2A52);
        public static readonly Color Night = Hex(0x171C3A);
        public static readonly Color DarkPurple = Hex(0x4B2F7A);
        public static readonly Color Sand = Hex(0xE8D3A0);
        public static readonly Color Tan = Hex(0xC9A46E);
        public static readonly Color Wood = Hex(0xB47A45);
        public static readonly Color DarkWood = Hex(0x7A4B2A);
        public static readonly Color LightWood = Hex(0xD49A5E);
        public static readonly Color Bark = Hex(0x4E3020);
        public static readonly Color Plank = Hex(0xA0784E);
        public static readonly Color DarkPlank = Hex(0x6B4B2E);
        public static readonly Color LightPlank = Hex(0xC49A66);
        public static readonly Color Brick = Hex(0xB5523B);
        public static readonly Color DarkBrick = Hex(0x7E3527);
        public static readonly Color LightBrick = Hex(0xD07258);
        public static readonly Color Mortar = Hex(0xCFC2B0);
        public static readonly Color Concrete = Hex(0xA7A39A);
        public static readonly Color DarkConcrete = Hex(0x6E6A64);
        public static readonly Color Steel = Hex(0x8FA3B3);
        public static readonly Color DarkSteel = Hex(0x566878);
        public static readonly Color LightSteel = Hex(0xB8C8D4);
        public static readonly Color RifleGreen = Hex(0x3F5A4A);
        public static readonly Color Gunmetal = Hex(0x4A4E58);

        /// <summary>
        /// Splits a 0xRRGGBB number by shifting each channel down to the low eight bits, where the
        /// byte cast drops whatever lies above. For 0xE5483B the shifts give 0xE5, 0xE548 and
        /// 0xE5483B, and the casts leave 229, 72 and 59.
        /// </summary>
        private static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    /// <summary>How many barrier builds there are, in the shop's order.</summary>
    public const int Barriers = 4;

    /// <summary>Names of the models' root objects.</summary>
    public static string GunName(int gun) => $"Gun {gun + 1}";

    /// <summary>
    /// Indexed directly by the bomb's number, so the order here must match the switch in Bomb.
    /// </summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> BombNames = ["Grenade", "Dynamite", "Bomb"];

    /// <summary>
    /// The level counts from 1 and is printed as it comes, whereas GunName takes an index from 0
    /// and adds one: level 1 gives "Barrier 1", gun 0 gives "Gun 1".
    /// </summary>
    public static string BarrierName(int level) => $"Barrier {level}";

    // ---- guns -------------------------------------------------------------------------------------

    /// <summary>Gun <paramref name="gun"/> (from 0) on a display stand, the gun's side facing -z.</summary>
    public static SceneObject Gun(SceneObject parent, int gun, Vector3 at, float yawDegrees)
    {
        var root = Group(parent, GunName(gun), at, yawDegrees);
        // The stand hangs on the unscaled root, so the point where it meets the gun has to be
        // multiplied by the same scale as the body. A point 0.16 below and 0.2 behind the gun's
        // origin becomes y = 0.95 - 0.28 = 0.67 and x = -0.35.
        const float height = 0.95f, scale = 1.75f;
        Stand(root, height - 0.16f * scale, -0.2f * scale);
        var body = Group(root, "Model", new Vector3(0f, height, 0f), 0f, scale);
        // An index outside 0 to 2, negative ones included, falls through to the machine gun, while
        // the root's name still follows the index that was passed.
        switch (gun)
        {
            case 0: Carbine(body); break;
            case 1: MachinePistol(body); break;
            case 2: AssaultRifle(body); break;
            default: MachineGun(body); break;
        }
        return root;
    }

    /// <summary>
    /// Takes unscaled root coordinates: top is the middle of the cradle's thickness, and x is where
    /// the post stands along the gun. The base is 0.06 thick and centred at 0.03, so it rests on y
    /// = 0 and the post starts on its upper face; top must therefore stay above 0.06.
    /// </summary>
    private static void Stand(SceneObject root, float top, float x)
    {
        Drum(root, "Stand Base", Tone.Charcoal, new Vector3(x, 0.03f, 0f), 0.5f, 0.06f);
        Rod(root, "Stand Post", Tone.DarkGrey, new Vector3(x, 0.06f, 0f), new Vector3(x, top, 0f), 0.06f);
        Box(root, "Stand Cradle", Tone.Charcoal, new Vector3(x, top, 0f), new Vector3(0.16f, 0.03f, 0.16f));
    }

    /// <summary>A lever-action carbine: a wooden stock and fore-end, blued steel.</summary>
    private static void Carbine(SceneObject g)
    {
        // The 8 degree turn about z lowers the butt end. Half the stock's length is 0.25, so its
        // rear end lands near x = -0.81, y = -0.095, which is where the butt plate sits with the
        // same tilt; move or turn the two together.
        Box(g, "Stock", Tone.Wood, new Vector3(-0.56f, -0.06f, 0f), new Vector3(0.5f, 0.15f, 0.09f), new Vector3(0f, 0f, 8f));
        Box(g, "Butt Plate", Tone.DarkWood, new Vector3(-0.81f, -0.1f, 0f), new Vector3(0.03f, 0.17f, 0.095f), new Vector3(0f, 0f, 8f));
        Box(g, "Wrist", Tone.Wood, new Vector3(-0.27f, -0.02f, 0f), new Vector3(0.16f, 0.1f, 0.085f));
        Box(g, "Receiver", Tone.DarkSteel, new Vector3(-0.07f, 0f, 0f), new Vector3(0.3f, 0.14f, 0.1f));
        Box(g, "Hammer", Tone.Charcoal, new Vector3(-0.2f, 0.085f, 0f), new Vector3(0.03f, 0.05f, 0.025f), new Vector3(0f, 0f, 20f));
        // Starts at 0.05, inside the receiver that ends at 0.08, so no gap shows at the joint.
        // Barrel and magazine tube are 0.05 and 0.04 thick, and their heights leave 0.01 between
        // them.
        Rod(g, "Barrel", Tone.Charcoal, new Vector3(0.05f, 0.035f, 0f), new Vector3(0.98f, 0.035f, 0f), 0.05f);
        Rod(g, "Magazine Tube", Tone.DarkSteel, new Vector3(0.05f, -0.02f, 0f), new Vector3(0.8f, -0.02f, 0f), 0.04f);
        Box(g, "Fore-end", Tone.Wood, new Vector3(0.3f, -0.01f, 0f), new Vector3(0.42f, 0.08f, 0.08f));
        Box(g, "Front Sight", Tone.Charcoal, new Vector3(0.94f, 0.075f, 0f), new Vector3(0.025f, 0.04f, 0.02f));
        // A ring lies flat until turned; 90 degrees about x stands it up in the gun's side plane,
        // so the second size, 0.14, becomes its height. It reaches up to -0.05, just inside the
        // receiver, whose underside is at -0.07.
        Ring(g, "Lever", Tone.Charcoal, new Vector3(-0.12f, -0.12f, 0f), new Vector2(0.2f, 0.14f), 0.025f, new Vector3(90f, 0f, 0f));
    }

    /// <summary>A compact machine pistol with a long suppressor and a red mark on top.</summary>
    private static void MachinePistol(SceneObject g)
    {
        Box(g, "Receiver", Tone.DarkGrey, new Vector3(0f, 0f, 0f), new Vector3(0.44f, 0.14f, 0.1f));
        // Sunk 0.005 into the receiver's top and 0.005 wider than it on either side, so none of
        // its faces coincides with the receiver's.
        Box(g, "Mark", Tone.Red, new Vector3(0.02f, 0.08f, 0f), new Vector3(0.12f, 0.03f, 0.11f));
        Box(g, "Grip", Tone.Charcoal, new Vector3(-0.13f, -0.15f, 0f), new Vector3(0.09f, 0.24f, 0.08f), new Vector3(0f, 0f, -12f));
        Box(g, "Magazine", Tone.Charcoal, new Vector3(0.09f, -0.2f, 0f), new Vector3(0.07f, 0.3f, 0.065f));
        Ring(g, "Trigger Guard", Tone.DarkGrey, new Vector3(-0.03f, -0.09f, 0f), new Vector2(0.12f, 0.1f), 0.02f, new Vector3(90f, 0f, 0f));
        // The rear end lies 0.01 inside the receiver, whose front face is at x = 0.22.
        Rod(g, "Suppressor", Tone.Ink, new Vector3(0.21f, 0.01f, 0f), new Vector3(0.86f, 0.01f, 0f), 0.09f);
        Box(g, "Stock", Tone.Charcoal, new Vector3(-0.35f, -0.01f, 0f), new Vector3(0.26f, 0.07f, 0.05f));
        Box(g, "Butt Pad", Tone.Charcoal, new Vector3(-0.49f, -0.04f, 0f), new Vector3(0.04f, 0.15f, 0.07f));
    }

    /// <summary>An assault rifle in green-grey with a curved magazine and a scope.</summary>
    private static void AssaultRifle(SceneObject g)
    {
        Box(g, "Stock", Tone.Charcoal, new Vector3(-0.6f, -0.05f, 0f), new Vector3(0.38f, 0.16f, 0.085f), new Vector3(0f, 0f, 6f));
        // From here to the muzzle the parts overlap end to end: the receiver ends at 0.21 and the
        // handguard starts at 0.2, the handguard ends at 0.46 and the barrel starts at 0.45.
        // Lengthening one part means shifting those ahead of it.
        Box(g, "Receiver", Tone.RifleGreen, new Vector3(-0.1f, 0f, 0f), new Vector3(0.62f, 0.15f, 0.1f));
        Box(g, "Handguard", Tone.RifleGreen, new Vector3(0.33f, 0f, 0f), new Vector3(0.26f, 0.11f, 0.095f));
        Rod(g, "Barrel", Tone.Charcoal, new Vector3(0.45f, 0.01f, 0f), new Vector3(0.86f, 0.01f, 0f), 0.045f);
        Rod(g, "Muzzle Brake", Tone.Charcoal, new Vector3(0.84f, 0.01f, 0f), new Vector3(0.95f, 0.01f, 0f), 0.07f);
        // A straight box whose positive tilt about z swings its foot toward the muzzle, by about
        // 0.03. The grip's negative tilt swings its foot the other way, toward the stock.
        Box(g, "Magazine", Tone.Charcoal, new Vector3(0.07f, -0.21f, 0f), new Vector3(0.09f, 0.28f, 0.07f), new Vector3(0f, 0f, 14f));
        Box(g, "Grip", Tone.Charcoal, new Vector3(-0.23f, -0.15f, 0f), new Vector3(0.08f, 0.2f, 0.07f), new Vector3(0f, 0f, -14f));
        // Both mounts span y = 0.065 to 0.135, which bridges the receiver's top at 0.075 and the
        // scope's underside at 0.1325. Raising the scope alone would leave it floating.
        Box(g, "Rear Mount", Tone.Charcoal, new Vector3(-0.18f, 0.1f, 0f), new Vector3(0.05f, 0.07f, 0.05f));
        Box(g, "Front Mount", Tone.Charcoal, new Vector3(0.02f, 0.1f, 0f), new Vector3(0.05f, 0.07f, 0.05f));
        Rod(g, "Scope", Tone.Ink, new Vector3(-0.3f, 0.17f, 0f), new Vector3(0.09f, 0.17f, 0f), 0.075f);
        Rod(g, "Scope Bell", Tone.Ink, new Vector3(0.06f, 0.17f, 0f), new Vector3(0.15f, 0.17f, 0f), 0.1f);
        // A disc only 0.007 thick on the front of the bell, narrower than it (0.085 against 0.1)
        // so that a dark rim stays visible round the glass. The eyepiece does the same at the
        // rear.
        Rod(g, "Lens", Tone.Sky, new Vector3(0.15f, 0.17f, 0f), new Vector3(0.157f, 0.17f, 0f), 0.085f);
        Rod(g, "Eyepiece", Tone.Sky, new Vector3(-0.307f, 0.17f, 0f), new Vector3(-0.3f, 0.17f, 0f), 0.06f);
    }

    /// <summary>The heavy one: a belt-fed machine gun with a ribbed barrel jacket, an ammunition box and a bipod.</summary>
    private static void MachineGun(SceneObject g)
    {
        Box(g, "Stock", Tone.DarkSteel, new Vector3(-0.66f, -0.04f, 0f), new Vector3(0.36f, 0.17f, 0.09f), new Vector3(0f, 0f, 5f));
        Box(g, "Receiver", Tone.Gunmetal, new Vector3(-0.16f, 0f, 0f), new Vector3(0.62f, 0.2f, 0.14f));
        Box(g, "Feed Cover", Tone.DarkSteel, new Vector3(-0.14f, 0.12f, 0f), new Vector3(0.42f, 0.05f, 0.13f));
        Box(g, "Grip", Tone.Charcoal, new Vector3(-0.34f, -0.16f, 0f), new Vector3(0.08f, 0.2f, 0.075f), new Vector3(0f, 0f, -12f));
        Rod(g, "Barrel", Tone.Charcoal, new Vector3(0.14f, 0f, 0f), new Vector3(1.06f, 0f, 0f), 0.07f);
        Rod(g, "Barrel Jacket", Tone.DarkSteel, new Vector3(0.14f, 0f, 0f), new Vector3(0.62f, 0f, 0f), 0.11f);
        // The turn about z points the ring's axis along the barrel. Centres run from x = 0.2 to
        // 0.56, within the jacket, which ends at 0.62.
        for (int i = 0; i < 5; i++)
            Ring(g, $"Cooling Rib[{i}]", Tone.Charcoal, new Vector3(0.2f + i * 0.09f, 0f, 0f), 0.13f, 0.025f, new Vector3(0f, 0f, 90f));
        Rod(g, "Muzzle", Tone.DarkSteel, new Vector3(1.02f, 0f, 0f), new Vector3(1.12f, 0f, 0f), 0.11f);
        Box(g, "Front Sight", Tone.Charcoal, new Vector3(1.0f, 0.07f, 0f), new Vector3(0.025f, 0.07f, 0.02f));
        Box(g, "Ammo Box", Tone.Olive, new Vector3(-0.1f, -0.2f, -0.03f), new Vector3(0.24f, 0.18f, 0.17f));
        for (int i = 0; i < 4; i++)
        {
            // Four rounds step 0.055 forward and 0.02 up each time, from x = -0.3 to -0.135. Their
            // z of -0.085 puts them on the receiver's front side, whose face is at -0.07, where
            // the viewer sees them.
            float x = -0.3f + i * 0.055f;
            Rod(g, $"Round[{i}]", Tone.Gold, new Vector3(x, -0.18f + i * 0.02f, -0.085f), new Vector3(x + 0.02f, -0.05f + i * 0.02f, -0.085f), 0.035f);
        }
        // The legs mirror each other in z. Their feet at y = -0.36 end up at 0.95 - 0.36 * 1.75 =
        // 0.32 above the ground, so it is the stand that carries the gun.
        Rod(g, "Bipod Leg[0]", Tone.DarkSteel, new Vector3(0.7f, -0.04f, -0.02f), new Vector3(0.8f, -0.36f, -0.15f), 0.03f);
        Rod(g, "Bipod Leg[1]", Tone.DarkSteel, new Vector3(0.7f, -0.04f, 0.02f), new Vector3(0.8f, -0.36f, 0.15f), 0.03f);
    }

    // ---- bombs ------------------------------------------------------------------------------------

    /// <summary>Bomb kind <paramref name="bomb"/> (0 grenade, 1 dynamite, 2 bomb) on a pedestal.</summary>
    public static SceneObject Bomb(SceneObject parent, int bomb, Vector3 at, float yawDegrees)
    {
        // The name lookup runs before anything is created, so a number outside 0 to 2 throws here
        // and the switch's default case is reached only by 2.
        var root = Group(parent, BombNames[bomb], at, yawDegrees);
        const float top = 0.32f;
        Drum(root, "Pedestal", Tone.DarkWood, new Vector3(0f, top * 0.5f, 0f), 0.95f, top);
        Ring(root, "Pedestal Rim", Tone.Gold, new Vector3(0f, top, 0f), 1.0f, 0.06f);
        // The body's origin is the pedestal's upper face. Bomb builders must therefore set their
        // lowest point at y = 0, unlike the guns, which are built around their own middle.
        var body = Group(root, "Model", new Vector3(0f, top, 0f), 0f, 1.9f);
        switch (bomb)
        {
            case 0: Grenade(body); break;
            case 1: Dynamite(body); break;
            default: RoundBomb(body); break;
        }
        return root;
    }

    /// <summary>A ribbed olive grenade with its lever and pin ring.</summary>
    private static void Grenade(SceneObject g)
    {
        // Half the body's width and half its height; placing the centre at b makes the body touch
        // y = 0.
        const float a = 0.21f, b = 0.25f, tube = 0.03f;
        var centre = new Vector3(0f, b, 0f);
        Ball(g, "Body", Tone.Olive, centre, new Vector3(2 * a, 2 * b, 2 * a));
        foreach (var (name, y) in new[] { ("Rib[0]", -0.12f), ("Rib[1]", 0f), ("Rib[2]", 0.12f) })
        {
            // Half-width of the ellipsoid at height y from its centre, so each rib hugs the body:
            // 0.21 at the middle and about 0.184 at y = 0.12 or -0.12. A rib's y must stay within
            // b, or the root is taken of a negative number and gives NaN.
            float r = a * MathF.Sqrt(1f - y * y / (b * b));
            Ring(g, name, Tone.DarkOlive, centre + new Vector3(0f, y, 0f), 2 * r + tube * 0.6f, tube);
        }
        // Upright ribs cross the flat ones, as the battle art's segments do.
        Ring(g, "Rib[3]", Tone.DarkOlive, centre, new Vector2(2 * a + tube * 0.6f, 2 * b + tube * 0.6f), tube, new Vector3(90f, 0f, 0f));
        Ring(g, "Rib[4]", Tone.DarkOlive, centre, new Vector2(2 * a + tube * 0.6f, 2 * b + tube * 0.6f), tube, new Vector3(90f, 90f, 0f));
        // Spans y = 0.47 to 0.57, so its foot is buried 0.03 in the body's top at 0.5.
        Drum(g, "Fuze", Tone.DarkSteel, new Vector3(0f, 2 * b + 0.02f, 0f), 0.12f, 0.1f);
        Box(g, "Lever", Tone.Steel, new Vector3(0.09f, 2 * b - 0.02f, 0f), new Vector3(0.2f, 0.03f, 0.06f), new Vector3(0f, 0f, -35f));
        Box(g, "Lever Tail", Tone.Steel, new Vector3(0.2f, 2 * b - 0.14f, 0f), new Vector3(0.03f, 0.16f, 0.06f), new Vector3(0f, 0f, -8f));
        Ring(g, "Pin Ring", Tone.LightGrey, new Vector3(-0.1f, 2 * b + 0.04f, 0f), 0.1f, 0.018f, new Vector3(90f, 0f, 0f));
    }

    /// <summary>Three red sticks taped together, a fuse and its spark.</summary>
    private static void Dynamite(SceneObject g)
    {
        const float d = 0.14f, half = 0.3f;
        // Two sticks lie side by side on the ground and the third rests in the groove between
        // them. Round sticks would just touch with the upper centre at about 1.366 d; 1.35 presses
        // it in slightly, so no slit shows.
        Vector3[] sticks = [new(0f, d * 0.5f, -d * 0.5f), new(0f, d * 0.5f, d * 0.5f), new(0f, d * 1.35f, 0f)];
        for (int i = 0; i < sticks.Length; i++)
            Rod(g, $"Stick[{i}]", Tone.Red, sticks[i] - new Vector3(half, 0f, 0f), sticks[i] + new Vector3(half, 0f, 0f), d);
        // A band of paper tape round each stick near both ends.
        for (int i = 0; i < sticks.Length; i++)
            foreach (var (band, x) in new[] { (0, -0.16f), (1, 0.16f) })
                Rod(g, $"Tape[{i}][{band}]", Tone.Tan, sticks[i] + new Vector3(x - 0.035f, 0f, 0f), sticks[i] + new Vector3(x + 0.035f, 0f, 0f), d * 1.1f);
        // The fuse is a chain: it leaves the upper stick's end at (0.3, 0.189), bends at (0.4,
        // 0.269) and ends at (0.42, 0.369). Each point builds on the one before, so the spark
        // follows any change to the sticks.
        var end = sticks[2] + new Vector3(half, 0f, 0f);
        var bend = end + new Vector3(0.1f, 0.08f, 0f);
        var tip = bend + new Vector3(0.02f, 0.1f, 0f);
        Rod(g, "Fuse[0]", Tone.Cream, end, bend, 0.022f);
        Rod(g, "Fuse[1]", Tone.Cream, bend, tip, 0.022f);
        Spark(g, tip);
    }

    /// <summary>A round black bomb with its cap, fuse and spark.</summary>
    private static void RoundBomb(SceneObject g)
    {
        const float r = 0.27f;
        var centre = new Vector3(0f, r, 0f);
        Ball(g, "Body", Tone.Charcoal, centre, new Vector3(2 * r));
        // Leans about 30 degrees from the vertical toward +x. Normalising gives it length 1, so
        // the multipliers below are true distances from the ball's centre.
        var up = Vector3.Normalize(new Vector3(0.5f, 0.87f, 0f));
        // Runs from 0.03 beneath the ball's surface to 0.05 above it. The fuse starts at that same
        // outer end, so the two r + 0.05 terms must change together.
        Rod(g, "Cap", Tone.DarkGrey, centre + up * (r - 0.03f), centre + up * (r + 0.05f), 0.13f);
        var fuseEnd = centre + up * (r + 0.05f);
        var tip = fuseEnd + new Vector3(0.06f, 0.1f, 0f);
        Rod(g, "Fuse", Tone.Tan, fuseEnd, tip, 0.025f);
        Spark(g, tip);
    }

    /// <summary>A burning spark: an orange core with yellow rays.</summary>
    private static void Spark(SceneObject g, Vector3 at)
    {
        Ball(g, "Spark", Tone.Orange, at, new Vector3(0.07f));
        // Each bar passes through the core's centre and, being 0.13 long against 0.07, stands out
        // 0.03 at both ends; three bars thus make six rays.
        for (int i = 0; i < 3; i++)
            Box(g, $"Ray[{i}]", Tone.Yellow, at, new Vector3(0.13f, 0.02f, 0.02f), new Vector3(0f, 30f * i, 60f * i));
    }

    // ---- the barrier ------------------------------------------------------------------------------

    /// <summary>Width, height and the depth of the thickest build of a barrier section.</summary>
    public const float BarrierWidth = 1.9f, BarrierHeight = 1.6f;

    /// <summary>The barrier as built at shop level <paramref name="level"/> (1 to 4), one section of wall facing -z.</summary>
    public static SceneObject Barrier(SceneObject parent, int level, Vector3 at, float yawDegrees)
    {
        var root = Group(parent, BarrierName(level), at, yawDegrees);
        // Levels count from 1, and a value other than 1 to 3 builds the steel wall under a name
        // that carries the level passed in.
        switch (level)
        {
            case 1: Stakes(root); break;
            case 2: PlankWall(root); break;
            case 3: BrickWall(root); break;
            default: SteelWall(root); break;
        }
        return root;
    }

    /// <summary>Level 1: a palisade of sharpened logs lashed with two ropes.</summary>
    private static void Stakes(SceneObject w)
    {
        const int logs = 5;
        const float d = BarrierWidth / logs;
        // One height per log: raising the number of logs without adding entries here would run
        // past the end of the array.
        float[] heights = [1.3f, 1.45f, 1.25f, 1.5f, 1.35f];
        for (int i = 0; i < logs; i++)
        {
            // Centre of the log's slot. Slots are 1.9 / 5 = 0.38 wide, so the centres run from
            // -0.76 to 0.76, and the 0.96 factor below leaves a gap of about 0.015 between logs.
            float x = -BarrierWidth * 0.5f + d * (i + 0.5f);
            var colour = i % 2 == 0 ? Tone.Wood : Tone.LightWood;
            Rod(w, $"Log[{i}]", colour, new Vector3(x, 0f, 0f), new Vector3(x, heights[i], 0f), d * 0.96f);
            Spike(w, $"Point[{i}]", colour, new Vector3(x, heights[i], 0f), new Vector3(x, heights[i] + 0.32f, 0f), d * 0.96f);
        }
        // Each rope is a single box running through all the logs; being deeper than they are, it
        // shows only as a strip in front and behind. Both heights stay below the shortest log,
        // 1.25.
        foreach (var (name, y) in new[] { ("Rope[0]", 0.35f), ("Rope[1]", 1.0f) })
            Box(w, name, Tone.Tan, new Vector3(0f, y, 0f), new Vector3(BarrierWidth + 0.04f, 0.09f, d + 0.04f));
    }

    /// <summary>Level 2: a plank wall with iron bands and bolts, sandbags at its foot.</summary>
    private static void PlankWall(SceneObject w)
    {
        const float depth = 0.24f, h = 1.5f;
        Box(w, "Frame", Tone.DarkPlank, new Vector3(0f, h * 0.5f, 0f), new Vector3(BarrierWidth, h, depth));
        const int planks = 4;
        // Each plank gets 1.5 / 4 = 0.375 of height but is 0.05 lower than that and 0.04 deeper
        // than the frame, so the dark frame shows through as the seams between planks.
        float pitch = h / planks;
        for (int i = 0; i < planks; i++)
        {
            var colour = i % 2 == 0 ? Tone.Plank : Tone.LightPlank;
            Box(w, $"Plank[{i}]", colour, new Vector3(0f, pitch * (i + 0.5f), 0f), new Vector3(BarrierWidth - 0.04f, pitch - 0.05f, depth + 0.04f));
        }
        for (int i = 0; i < 3; i++)
        {
            float y = 0.22f + i * 0.55f;
            Box(w, $"Band[{i}]", Tone.DarkSteel, new Vector3(0f, y, 0f), new Vector3(BarrierWidth + 0.04f, 0.1f, depth + 0.1f));
            // A drum stands upright, so a quarter turn about x points the bolt out of the wall.
            // Its centre lies on the band's front face at z = -0.17, which leaves half of its 0.04
            // length showing.
            foreach (var (side, x) in new[] { (0, -0.75f), (1, 0.75f) })
                Drum(w, $"Bolt[{i}][{side}]", Tone.Steel, new Vector3(x, y, -(depth + 0.1f) * 0.5f), 0.07f, 0.04f).Transform.LocalRotation =
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        }
        for (int i = 0; i < 3; i++)
            Ball(w, $"Sandbag[{i}]", Tone.Sand, new Vector3(-0.6f + i * 0.6f, 0.15f, -0.32f), new Vector3(0.6f, 0.3f, 0.36f));
        // The upper two bags sit over the joints of the lower three, at x = -0.3 and 0.3, and sink
        // 0.06 into them. Numbering goes on from 3 to keep the names distinct.
        for (int i = 0; i < 2; i++)
            Ball(w, $"Sandbag[{3 + i}]", Tone.Sand, new Vector3(-0.3f + i * 0.6f, 0.38f, -0.3f), new Vector3(0.58f, 0.28f, 0.34f));
    }

    /// <summary>Level 3: a brick wall in running bond under a stone coping.</summary>
    private static void BrickWall(SceneObject w)
    {
        const float depth = 0.34f, h = 1.45f, brickH = 0.24f, brickW = 0.56f, joint = 0.035f;
        // The mortar stops short of the wall's ends, so the cut bricks' ends have no face level with them.
        Box(w, "Mortar", Tone.Mortar, new Vector3(0f, h * 0.5f, 0f), new Vector3(BarrierWidth - 0.03f, h, depth));
        // The cast drops the fraction: 1.45 / 0.24 is about 6.04, giving 6 rows that end at 1.44.
        // The strip left over is covered by the coping's shadow, which starts at 1.43.
        int rows = (int)(h / brickH);
        int count = 0;
        for (int row = 0; row < rows; row++)
        {
            float y = brickH * (row + 0.5f);
            // Odd rows start half a brick further left, at -1.23 instead of -0.95, which staggers
            // the upright joints. The part beyond the wall's end is cut off in the loop.
            float start = -BarrierWidth * 0.5f - (row % 2 == 0 ? 0f : brickW * 0.5f);
            for (float left = start; left < BarrierWidth * 0.5f - 0.01f; left += brickW)
            {
                // Bricks are cut at the ends of the wall, as a mason would.
                float a = MathF.Max(left + joint * 0.5f, -BarrierWidth * 0.5f);
                // Both ends are clamped to the wall after taking off half a joint. In an even row
                // the last brick starts at 0.73 and is cut to 0.7475 to 0.95, about 0.2 wide;
                // anything under 0.05 would be left out as a sliver.
                float b = MathF.Min(left + brickW - joint * 0.5f, BarrierWidth * 0.5f);
                if (b - a < 0.05f) continue;
                // A fixed scatter that looks the same on every build: the remainder runs 0, 2, 4,
                // 1, 3, giving dark, plain, plain, light, light. With four bricks to a row the
                // cycle of five shifts by one from row to row.
                var colour = (count * 7 % 5) switch { 0 => Tone.DarkBrick, 1 or 3 => Tone.LightBrick, _ => Tone.Brick };
                Box(w, $"Brick[{count}]", colour, new Vector3((a + b) * 0.5f, y, 0f), new Vector3(b - a, brickH - joint, depth + 0.03f));
                // Counts only bricks that were placed, so names stay consecutive even if a sliver
                // is skipped.
                count++;
            }
        }
        Box(w, "Coping", Tone.Concrete, new Vector3(0f, h + 0.08f, 0f), new Vector3(BarrierWidth + 0.1f, 0.16f, depth + 0.14f));
        Box(w, "Coping Shadow", Tone.DarkConcrete, new Vector3(0f, h - 0.005f, 0f), new Vector3(BarrierWidth + 0.04f, 0.03f, depth + 0.08f));
    }

    /// <summary>Level 4: a riveted steel wall with a hazard band and barbed wire along its top.</summary>
    private static void SteelWall(SceneObject w)
    {
        const float depth = 0.3f, h = 1.35f;
        Box(w, "Plate", Tone.Steel, new Vector3(0f, h * 0.5f, 0f), new Vector3(BarrierWidth, h, depth));
        foreach (var (name, y) in new[] { ("Seam[0]", 0.7f), ("Seam[1]", 1.05f) })
            Box(w, name, Tone.Ink, new Vector3(0f, y, 0f), new Vector3(BarrierWidth + 0.01f, 0.025f, depth + 0.01f));
        // The end posts stand a little proud of the plate's ends, so no two faces lie level there.
        foreach (var (name, x) in new[] { ("Post[0]", -BarrierWidth * 0.5f + 0.07f), ("Post[1]", BarrierWidth * 0.5f - 0.07f) })
            Box(w, name, Tone.DarkSteel, new Vector3(x, h * 0.5f + 0.05f, 0f), new Vector3(0.16f, h + 0.1f, depth + 0.06f));
        int rivet = 0;
        // Gives rows at y = 0.55, 0.77, 0.99 and 1.21, eight rivets in all, with even numbers on
        // the left. Their centres lie on the plate's front face, so half of each ball shows.
        for (float y = 0.55f; y < h - 0.05f; y += 0.22f)
            foreach (float x in new[] { -0.62f, 0.62f })
                Ball(w, $"Rivet[{rivet++}]", Tone.LightSteel, new Vector3(x, y, -depth * 0.5f), new Vector3(0.07f));
        const int stripes = 12;
        // Stripes share the wall's full width, about 0.158 each; an even count makes the band
        // start yellow and end dark.
        float stripe = BarrierWidth / stripes;
        for (int i = 0; i < stripes; i++)
            Box(w, $"Hazard[{i}]", i % 2 == 0 ? Tone.Yellow : Tone.Ink,
                new Vector3(-BarrierWidth * 0.5f + stripe * (i + 0.5f), 0.3f, 0f), new Vector3(stripe, 0.22f, depth + 0.03f));
        Box(w, "Cap", Tone.DarkSteel, new Vector3(0f, h + 0.04f, 0f), new Vector3(BarrierWidth + 0.06f, 0.08f, depth + 0.08f));
        const int loops = 9;
        for (int i = 0; i < loops; i++)
        {
            // Spreads the loops evenly from -0.85 to 0.85, about 0.21 apart. Dividing by loops - 1
            // puts one on each end, so there must be at least two loops.
            float x = -BarrierWidth * 0.5f + 0.1f + i * (BarrierWidth - 0.2f) / (loops - 1);
            // Turning by 90 degrees about z stands the loop upright with its axis along the wall;
            // the extra 12 degrees switch sign from one loop to the next, so neighbours lean
            // opposite ways.
            Ring(w, $"Wire[{i}]", Tone.LightGrey, new Vector3(x, h + 0.22f, 0f), 0.3f, 0.03f, new Vector3(0f, 0f, 90f + (i % 2 == 0 ? 12f : -12f)));
        }
    }
}
