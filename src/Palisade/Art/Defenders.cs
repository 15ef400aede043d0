using System.Numerics;
using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The three defenders behind the barrier, in the player's blues so they never read as gangsters.
/// The gunners' bodies are drawn without arms: their arms and guns are one sprite each that turns
/// about the shoulder, which sits a quarter unit in from the arms sprite's left edge at half its
/// height (that is where the battle puts the sprite relative to the shoulder pivot); the muzzle is
/// at the right edge, slightly above the middle.
/// </summary>
public static class Defenders
{
    private static readonly Person Leader = new()
    {
        HeadLift = -0.04f,
        Shirt = Palette.Hex(0x5C8FD6), Vest = true, VestColour = Palette.Navy, Pants = Palette.Hex(0x2E3A5C), Shoes = Palette.Ink,
        Hat = Headwear.Beret, HatColour = Palette.Blue, Hair = Palette.Bark, Skin = Palette.Skin, Belt = Palette.Bark,
    };

    private static readonly Person Auto = new()
    {
        HeadLift = -0.04f,
        Shirt = Palette.Hex(0x4E9C9A), Vest = true, VestColour = Palette.DarkTeal, Pants = Palette.Hex(0x3A4A5A), Shoes = Palette.Ink,
        Hat = Headwear.Helmet, HatColour = Palette.Hex(0x4E6A7A), Skin = Palette.SkinLight, Moustache = true, Hair = Palette.DarkOrange,
    };

    private static readonly Person Bomber = new()
    {
        HeadLift = -0.04f,
        Shirt = Palette.Hex(0x7FA8D8), Pants = Palette.Hex(0x2F5E9E), Shoes = Palette.Bark, Belt = Palette.DarkWood,
        Hat = Headwear.HardHat, HatColour = Palette.Orange, Skin = Palette.SkinDark, Beard = true, Hair = Palette.Ink,
        Scarf = Palette.Red, BareArms = false,
    };

    public static void Register(ArtRegistry r)
    {
        // shoulders where the battle pivots the arms: 0.05 right of and 0.35 above the leader's centre, 0.1 and 0.3 for the automatic gunner
        r.Add("defender/leader/body", (c, k) => Body(c, Leader, 1.2f, 1.8f, 0.65f, 1.25f));
        r.Add("defender/auto/body", (c, k) => Body(c, Auto, 1.2f, 1.8f, 0.7f, 1.2f));
        r.Add("defender/leader/arms/*", (c, k) => GunArms(c, Leader, k.Number(3), 1.6f, 0.6f));
        r.Add("defender/auto/arms", (c, k) => GunArms(c, Auto, 4, 1.5f, 0.55f));
        r.Add("defender/bomber/body", BomberIdle);
        r.Add("defender/bomber/throw/*", BomberThrow);
    }

    /// <summary>Defenders are drawn a little under figure size, so head and hat fit above the shoulder the battle fixes.</summary>
    private const float Size = 0.96f;

    /// <summary>A gunner's body without arms, placed so its shoulder lands on (<paramref name="sx"/>, <paramref name="sy"/>).</summary>
    private static void Body(Canvas c, Person p, float w, float h, float sx, float sy)
    {
        c.View(w, h, stretch: true);
        var pose = Pose.Stand;
        pose.NoArms = true;
        pose.FrontThigh = 14; pose.FrontKnee = 6; pose.BackThigh = -12; pose.BackKnee = 8;
        var feet = new Vector2(sx, sy) - People.Shoulder * Size;
        People.Draw(c, p, pose, feet.X, feet.Y, Size, faceLeft: false);
    }

    /// <summary>Both arms holding gun <paramref name="gun"/> (4 is the automatic gunner's mounted gun), shoulder at (0.25, h/2).</summary>
    private static void GunArms(Canvas c, Person p, int gun, float w, float h)
    {
        c.View(w, h, stretch: true);
        var shoulder = V(0.25f, h * 0.5f);
        float muzzleY = h * 0.5f + 0.05f;
        float armW = 0.13f;
        var sleeve = p.Shirt;
        // hands nearly at full reach, so the elbows stay inside the strip
        var grip = shoulder + V(0.46f, -0.05f);
        var fore = shoulder + V(0.545f, -0.01f);

        // back arm first: darker, reaching the fore grip
        var backShoulder = shoulder + V(-0.04f, 0.02f);
        var be = People.Elbow(backShoulder, fore, People.UpperArm, People.Forearm);
        c.Polyline(new[] { backShoulder, be, fore }, armW, Shade(sleeve, 0.28f));
        c.Shape(Figure.Circle(fore, armW * 0.55f), Shade(p.Skin, 0.2f));

        Gun(c, gun, shoulder, grip, w, muzzleY);

        var fe = People.Elbow(shoulder, grip, People.UpperArm, People.Forearm);
        c.Polyline(new[] { shoulder, fe, grip }, armW, sleeve);
        c.Shape(Figure.Circle(grip, armW * 0.55f), p.Skin);
        // a fore hand drawn again over the gun, so the gun is held, not floating
        c.Shape(Figure.Circle(fore + V(0, 0.01f), armW * 0.5f), Shade(p.Skin, 0.1f));
    }

    /// <summary>
    /// Gun <paramref name="gun"/> alone, as the leader holds it, filling a canvas of 1.5 x 0.55 units'
    /// shape (the shop's pictures): the same drawing as in the battle, without the arms.
    /// </summary>
    internal static void GunPicture(Canvas c, int gun)
    {
        const float w = 1.5f, h = 0.55f;
        c.View(w, h, stretch: true);
        // the stock's heel sits just inside the left edge and the muzzle at the right; the magazines hang below
        const float y = 0.31f;
        var shoulder = V(0.15f, y);
        Gun(c, Math.Clamp(gun, 0, 3), shoulder, shoulder + V(0.46f, -0.05f), w, y);
    }

    /// <summary>The leader's guns get longer and heavier with the number; all end at the sprite's right edge.</summary>
    private static void Gun(Canvas c, int gun, Vector2 shoulder, Vector2 grip, float w, float y)
    {
        float tip = w - 0.01f;
        switch (gun)
        {
            case 0:
                // a lever-action carbine: wood and blued steel
                Poly(c, Palette.Wood, shoulder.X - 0.1f, y - 0.12f, grip.X + 0.02f, y - 0.06f, grip.X + 0.05f, y + 0.03f, shoulder.X - 0.1f, y + 0.02f);
                Box(c, grip.X, y - 0.04f, 0.35f, 0.09f, Palette.DarkSteel);
                Box(c, grip.X + 0.3f, y - 0.03f, tip - grip.X - 0.3f, 0.05f, Palette.Charcoal);
                Box(c, grip.X + 0.3f, y - 0.09f, 0.4f, 0.06f, Palette.Wood);
                c.Stroke(Figure.OpenPolyline(new[] { V(grip.X + 0.02f, y - 0.05f), V(grip.X + 0.04f, y - 0.14f), V(grip.X + 0.14f, y - 0.14f), V(grip.X + 0.14f, y - 0.05f) }), 0.025f, Palette.Ink);
                break;
            case 1:
                // a compact machine pistol with a long suppressor
                Poly(c, Palette.Charcoal, shoulder.X - 0.05f, y - 0.08f, grip.X, y - 0.03f, grip.X, y + 0.04f, shoulder.X - 0.05f, y);
                Box(c, grip.X - 0.02f, y - 0.04f, 0.42f, 0.12f, Palette.DarkGrey);
                Box(c, grip.X + 0.12f, y - 0.24f, 0.07f, 0.2f, Palette.Charcoal);
                RBox(c, grip.X + 0.4f, y - 0.025f, tip - grip.X - 0.4f, 0.07f, 0.03f, Palette.Ink);
                Box(c, grip.X + 0.06f, y + 0.08f, 0.1f, 0.04f, Palette.Red);
                break;
            case 2:
                // an assault rifle with a scope
                Poly(c, Palette.Charcoal, shoulder.X - 0.12f, y - 0.14f, shoulder.X - 0.02f, y - 0.14f, grip.X, y - 0.04f, grip.X, y + 0.05f, shoulder.X - 0.12f, y + 0.03f);
                Box(c, grip.X - 0.04f, y - 0.05f, 0.55f, 0.12f, Palette.Hex(0x3F5A4A));
                Poly(c, Palette.Charcoal, grip.X + 0.16f, y - 0.05f, grip.X + 0.22f, y - 0.26f, grip.X + 0.3f, y - 0.24f, grip.X + 0.28f, y - 0.05f);
                Box(c, grip.X + 0.5f, y - 0.02f, tip - grip.X - 0.5f, 0.05f, Palette.Charcoal);
                Box(c, grip.X + 0.05f, y + 0.08f, 0.3f, 0.07f, Palette.Ink);
                c.Fill(Figure.Circle(grip.X + 0.33f, y + 0.115f, 0.025f), Palette.Sky);
                break;
            case 3:
                // a belt-fed machine gun: the heavy one
                Poly(c, Palette.DarkSteel, shoulder.X - 0.12f, y - 0.14f, grip.X, y - 0.05f, grip.X, y + 0.07f, shoulder.X - 0.12f, y + 0.04f);
                Box(c, grip.X - 0.04f, y - 0.07f, 0.5f, 0.17f, Palette.Hex(0x4A4E58));
                Box(c, grip.X + 0.44f, y - 0.045f, tip - grip.X - 0.44f, 0.09f, Palette.Charcoal);
                for (float x = grip.X + 0.55f; x < tip - 0.12f; x += 0.08f) c.Fill(Figure.Rect(x, y - 0.045f, 0.025f, 0.09f), Palette.DarkSteel);
                Box(c, grip.X + 0.08f, y - 0.2f, 0.18f, 0.14f, Palette.Olive);
                for (int i = 0; i < 4; i++) c.Shape(Figure.RoundedRect(grip.X + 0.02f - i * 0.05f, y - 0.24f + i * 0.01f, 0.04f, 0.08f, 0.015f), Palette.Gold);
                Box(c, tip - 0.1f, y - 0.07f, 0.08f, 0.14f, Palette.DarkSteel);
                break;
            default:
                // the automatic gunner's mounted gun: steady, steel, with a drum
                Box(c, grip.X - 0.2f, y - 0.06f, 0.55f, 0.14f, Palette.DarkSteel);
                Box(c, grip.X + 0.33f, y - 0.035f, tip - grip.X - 0.33f, 0.07f, Palette.Charcoal);
                c.Shape(Figure.Circle(grip.X + 0.1f, y - 0.12f, 0.1f), Palette.Steel);
                Box(c, tip - 0.12f, y - 0.06f, 0.1f, 0.12f, Palette.DarkSteel);
                break;
        }
    }

    private static void BomberIdle(Canvas c, SpriteKey key)
    {
        c.View(1.2f, 1.8f, stretch: true);
        var pose = Pose.Stand;
        pose.FrontThigh = 10; pose.BackThigh = -8; pose.BackKnee = 6;
        pose.FrontHand = V(0.16f, -0.36f);
        pose.BackHand = V(-0.08f, -0.44f);
        pose.WeaponAngle = 0;
        People.Draw(c, Bomber with { Weapon = Arms.Bomb }, pose, 0.6f, 0.04f, Size, faceLeft: false);
        Satchel(c, 0.6f);
    }

    /// <summary>Wind-up, release (the bomb leaves the raised hand at the top right), follow-through.</summary>
    private static void BomberThrow(Canvas c, SpriteKey key)
    {
        c.View(1.3f, 1.8f, stretch: true);
        int f = key.Number(3);
        var pose = Pose.Stand;
        pose.FrontThigh = 20; pose.FrontKnee = 10; pose.BackThigh = -20; pose.BackKnee = 12;
        var p = Bomber;
        switch (f)
        {
            case 0:
                pose.Lean = -10;
                pose.FrontHand = V(-0.36f, 0.18f);
                pose.BackHand = V(0.3f, 0.05f);
                p = p with { Weapon = Arms.Bomb };
                break;
            case 1:
                pose.Lean = 6;
                pose.FrontHand = V(0.38f, 0.36f);
                pose.BackHand = V(-0.28f, -0.2f);
                p = p with { Weapon = Arms.Bomb };
                break;
            default:
                pose.Lean = 14;
                pose.FrontThigh = 26; pose.FrontKnee = 16;
                pose.FrontHand = V(0.42f, -0.12f);
                pose.BackHand = V(-0.3f, -0.3f);
                break;
        }
        People.Draw(c, p, pose, 0.6f, 0.04f, Size, faceLeft: false);
        Satchel(c, 0.6f);
    }

    /// <summary>The bomb bag on the bomber's hip.</summary>
    private static void Satchel(Canvas c, float x)
    {
        RBox(c, x - 0.32f, 0.62f, 0.26f, 0.24f, 0.05f, Palette.Olive);
        c.Fill(Figure.Rect(x - 0.32f, 0.78f, 0.26f, 0.04f), Palette.DarkOlive);
        Disc(c, x - 0.19f, 0.9f, 0.07f, Palette.Charcoal);
    }
}
