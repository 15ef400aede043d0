using System.Numerics;

namespace Palisade.Host;

/// <summary>
/// Where the 1280x720 canvas sits in the window: scaled uniformly to the largest size that fits,
/// centred, with bars on the two sides that are left over. Window coordinates are raylib's
/// (origin top-left, y down); canvas coordinates are the game's (origin bottom-left, y up).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        windowWidth = MathF.Max(1, windowWidth);
        windowHeight = MathF.Max(1, windowHeight);
        float s = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        float w = CanvasWidth * s, h = CanvasHeight * s;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, s);
    }

    /// <summary>
    /// The canvas's size in the window's own pixels: the box's size times the display's pixel density
    /// (window points to pixels, 1 but on high-density screens), in whole pixels.
    /// </summary>
    public (int Width, int Height) PixelSize(float density = 1f) => PixelSizeAt(Scale * density);

    /// <summary>The canvas's size in whole pixels when drawn at <paramref name="pixelScale"/> pixels per canvas pixel.</summary>
    public static (int Width, int Height) PixelSizeAt(float pixelScale)
    {
        float s = float.IsFinite(pixelScale) && pixelScale > 0 ? pixelScale : 1f;
        return (Math.Max(1, (int)MathF.Round(CanvasWidth * s)), Math.Max(1, (int)MathF.Round(CanvasHeight * s)));
    }

    /// <summary>A window point to canvas pixels; points on the bars map outside 0..1280 x 0..720.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - X) / Scale, CanvasHeight - (window.Y - Y) / Scale);

    /// <summary>Canvas pixels back to the window point.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X * Scale, Y + (CanvasHeight - canvas.Y) * Scale);

    /// <summary>True when the window point lies on the canvas, not on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X <= X + Width && window.Y >= Y && window.Y <= Y + Height;
}
