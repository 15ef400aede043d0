using Palisade.Engine;
using static Palisade.Art.ArtKit;

namespace Palisade.Art;

/// <summary>
/// The settings and speed controls: a white gear drawn as the other ui icons are, the speed
/// control's round face in the pause button's blue (its caption is a white text over it), and the
/// panels' blue button made square.
/// </summary>
public static class ComfortArt
{
    public static void Register(ArtRegistry r)
    {
        void Ui(string name, Painter p) => r.Add(name, p, canvasPixels: true);
        Ui("ui/icon/settings", Gear);
        Ui("hud/speed", SpeedFace);
        Ui("ui/small-button", Hud.ButtonFace);
    }

    private static void Gear(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.1f;
        const int teeth = 8;
        var rim = new System.Numerics.Vector2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth: two corners out on the tip, two down at the root, a little narrower outside.
            float a = i * MathF.Tau / teeth;
            float half = MathF.PI / teeth;
            rim[i * 4 + 0] = Polar(a - half * 0.55f, 0.3f);
            rim[i * 4 + 1] = Polar(a - half * 0.38f, 0.44f);
            rim[i * 4 + 2] = Polar(a + half * 0.38f, 0.44f);
            rim[i * 4 + 3] = Polar(a + half * 0.55f, 0.3f);
        }
        c.Shape(Figure.Polygon(rim).AddHole(Figure.Circle(0.5f, 0.5f, 0.13f)), Palette.Paper);
    }

    private static System.Numerics.Vector2 Polar(float angle, float radius) => V(0.5f + MathF.Cos(angle) * radius, 0.5f + MathF.Sin(angle) * radius);

    /// <summary>The pause button's face without its bars, so the speed reads in the same place.</summary>
    private static void SpeedFace(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.2f;
        c.Shape(Figure.Circle(0.5f, 0.5f, 0.44f), Palette.Blue);
        c.Fill(Figure.Sector(V(0.5f, 0.5f), 0.44f, 200, 340).AddHole(Figure.Circle(0.5f, 0.58f, 0.44f)), Palette.DarkBlue);
    }
}
