using Palisade.Engine;

namespace Palisade.Art;

/// <summary>
/// The one palette of the game's art. Every painter takes its colours from here, so the four maps,
/// the defenders, the gangsters and the HUD read as one picture. Flat colours, a dark ink outline,
/// one lighter and one darker step per hue for light and shade.
/// </summary>
public static class Palette
{
    /// <summary>Outline width in pixels at the size a sprite is shown.</summary>
    public const float OutlinePixels = 2.4f;

    // ink and neutrals
    public static readonly Color Ink = Hex(0x1B1726);
    public static readonly Color Charcoal = Hex(0x2E2B36);
    public static readonly Color DarkGrey = Hex(0x4F4C58);
    public static readonly Color Grey = Hex(0x85828A);
    public static readonly Color LightGrey = Hex(0xBDBAC0);
    public static readonly Color Paper = Hex(0xF4F1EA);
    public static readonly Color White = Hex(0xFFFFFF);

    // skin
    public static readonly Color SkinLight = Hex(0xF6CFA8);
    public static readonly Color Skin = Hex(0xE0A477);
    public static readonly Color SkinDark = Hex(0xA8694A);

    // warm hues
    public static readonly Color Red = Hex(0xE5483B);
    public static readonly Color DarkRed = Hex(0xA12F2A);
    public static readonly Color Blood = Hex(0xB3202A);
    public static readonly Color Salmon = Hex(0xFF8E6E);
    public static readonly Color Orange = Hex(0xF4962F);
    public static readonly Color DarkOrange = Hex(0xC2621B);
    public static readonly Color Yellow = Hex(0xFFD447);
    public static readonly Color Gold = Hex(0xE9A825);
    public static readonly Color Cream = Hex(0xFFF1C2);

    // greens and teals
    public static readonly Color LightGreen = Hex(0xA6DB68);
    public static readonly Color Green = Hex(0x5FB048);
    public static readonly Color DarkGreen = Hex(0x2F6B3A);
    public static readonly Color Olive = Hex(0x7A7F3A);
    public static readonly Color DarkOlive = Hex(0x4C5426);
    public static readonly Color Teal = Hex(0x3BB3A3);
    public static readonly Color DarkTeal = Hex(0x23706F);

    // blues and purples
    public static readonly Color PaleSky = Hex(0xBFE6F7);
    public static readonly Color Sky = Hex(0x7CC3EE);
    public static readonly Color Blue = Hex(0x3E78C2);
    public static readonly Color DarkBlue = Hex(0x264682);
    public static readonly Color Navy = Hex(0x1E2A52);
    public static readonly Color Night = Hex(0x171C3A);
    public static readonly Color Lilac = Hex(0xB79BE0);
    public static readonly Color Purple = Hex(0x8155C0);
    public static readonly Color DarkPurple = Hex(0x4B2F7A);
    public static readonly Color Pink = Hex(0xF06CA8);
    public static readonly Color Magenta = Hex(0xC23A8A);

    // earth
    public static readonly Color Sand = Hex(0xE8D3A0);
    public static readonly Color Tan = Hex(0xC9A46E);
    public static readonly Color Wood = Hex(0xB47A45);
    public static readonly Color DarkWood = Hex(0x7A4B2A);
    public static readonly Color Bark = Hex(0x4E3020);
    public static readonly Color Brick = Hex(0xB5523B);
    public static readonly Color DarkBrick = Hex(0x7E3527);
    public static readonly Color Concrete = Hex(0xA7A39A);
    public static readonly Color DarkConcrete = Hex(0x6E6A64);
    public static readonly Color Steel = Hex(0x8FA3B3);
    public static readonly Color DarkSteel = Hex(0x566878);

    /// <summary>The placeholder's warning colours: loud on purpose.</summary>
    public static readonly Color Missing = Hex(0xFF2BD6);

    public static Color Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Mixes two palette colours (t = 0 gives <paramref name="a"/>).</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>A palette colour with a new alpha.</summary>
    public static Color Alpha(Color c, float a) => c with { A = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255) };
}
