using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// How the focus looks: a bracket at each corner of the focused control, a little outside it, in
/// <paramref name="Line"/> over a wider edge of <paramref name="Shade"/> that keeps it readable on
/// light and dark alike. Sizes in canvas pixels.
/// </summary>
public readonly record struct FocusLook(Color Line, Color Shade, float Thickness, float Margin, float Corner)
{
    public static FocusLook Default { get; } = new(Color.White, new Color(0, 0, 0, 200), 5f, 6f, 30f);
}

/// <summary>
/// The focus as a scene object, "Focus", over every other widget: images only, none of them a ray-cast
/// target, so it takes no press. Made in the loaded scene the first time the focus shows there and
/// gone with the scene; moved by changing its images' offsets, so following the focus allocates nothing.
/// </summary>
internal sealed class FocusHighlight
{
    public const string ObjectName = "Focus";

    /// <summary>Over every panel of every scene.</summary>
    private const int DrawOrder = 1_000_000;

    // A corner's two bars, four corners; the shade's eight first, so they lie beneath.
    private const int Bars = 8;

    private readonly World _world;
    private readonly Image[] _images = new Image[2 * Bars];
    private SceneObject? _object;

    public FocusHighlight(World world) => _world = world;

    public FocusLook Look { get; set; } = FocusLook.Default;

    /// <summary>Shows the highlight round the canvas rectangle.</summary>
    public void Show((Vector2 Min, Vector2 Max) rect)
    {
        if (!SceneObject.IsAlive(_object)) Make();
        var look = Look;
        var min = rect.Min - new Vector2(look.Margin);
        var max = rect.Max + new Vector2(look.Margin);
        var size = max - min;
        float t = look.Thickness;
        float corner = MathF.Max(t, MathF.Min(look.Corner, 0.4f * MathF.Min(size.X, size.Y)));
        Span<(Vector2 Min, Vector2 Max)> bars = stackalloc (Vector2, Vector2)[Bars];
        bars[0] = (min, new Vector2(min.X + corner, min.Y + t));
        bars[1] = (min, new Vector2(min.X + t, min.Y + corner));
        bars[2] = (new Vector2(max.X - corner, min.Y), new Vector2(max.X, min.Y + t));
        bars[3] = (new Vector2(max.X - t, min.Y), new Vector2(max.X, min.Y + corner));
        bars[4] = (new Vector2(min.X, max.Y - t), new Vector2(min.X + corner, max.Y));
        bars[5] = (new Vector2(min.X, max.Y - corner), new Vector2(min.X + t, max.Y));
        bars[6] = (new Vector2(max.X - corner, max.Y - t), max);
        bars[7] = (new Vector2(max.X - t, max.Y - corner), max);
        var edge = new Vector2(3f);
        for (int i = 0; i < Bars; i++)
        {
            Place(_images[i], bars[i].Min - edge, bars[i].Max + edge, look.Shade);
            Place(_images[Bars + i], bars[i].Min, bars[i].Max, look.Line);
        }
        if (!_object!.ActiveSelf) _object.SetActive(true);
    }

    public void Hide()
    {
        if (SceneObject.IsAlive(_object) && _object!.ActiveSelf) _object.SetActive(false);
    }

    private static void Place(Image image, Vector2 min, Vector2 max, Color color)
    {
        image.OffsetMin = min;
        image.OffsetMax = max;
        image.Color = color;
    }

    private void Make()
    {
        var obj = _world.CreateObject(ObjectName);
        for (int i = 0; i < _images.Length; i++)
        {
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            image.AnchorMin = image.AnchorMax = Vector2.Zero;
            image.Order = DrawOrder;
            _images[i] = image;
        }
        obj.SetActive(false);
        _object = obj;
    }
}
