using Palisade.Engine;

namespace Palisade.Art;

/// <summary>
/// The home menu's way into the showcase: a white cube seen from above a corner, the 3D view's
/// sign, outlined in ink like the other round buttons' icons. Its two lower faces take one shade
/// step each so it reads as solid.
/// </summary>
public static class ShowcaseArt
{
    public static void Register(ArtRegistry r) => r.Add("home/icon/showcase", Icon, canvasPixels: true);

    private static void Icon(Canvas c, SpriteKey key)
    {
        c.View(1, 1, stretch: true);
        c.OutlineScale = 1.1f;
        var top = Figure.Polygon(0.5f, 0.92f, 0.88f, 0.71f, 0.5f, 0.5f, 0.12f, 0.71f);
        var left = Figure.Polygon(0.12f, 0.71f, 0.5f, 0.5f, 0.5f, 0.06f, 0.12f, 0.28f);
        var right = Figure.Polygon(0.5f, 0.5f, 0.88f, 0.71f, 0.88f, 0.28f, 0.5f, 0.06f);
        c.Shape(left, Palette.Mix(Palette.Paper, Palette.LightGrey, 0.45f));
        c.Shape(right, Palette.LightGrey);
        c.Shape(top, Palette.Paper);
    }
}
