using System.Numerics;
using Palisade.Art;
using Palisade.Platform;
using Raylib_cs;
using EColor = Palisade.Engine.Color;
using Palisade.Session;

namespace Palisade.Host;

/// <summary>What the host draws over the game: the advertising video and the short notices.</summary>
public sealed partial class Renderer
{
    private static readonly EColor VideoTop = Palette.Mix(Hud.PanelFill, Palette.Ink, 0.35f);
    private static readonly EColor VideoBottom = Palette.Ink;
    private static readonly EColor ScreenFace = Palette.Hex(0x14172A);
    private static readonly EColor CloseFace = HomeArt.ButtonFace;

    /// <summary>Seconds over which a notice fades out at the end of its time.</summary>
    private const float NoticeFade = 0.3f;

    /// <summary>
    /// The video over the whole canvas: a dark backdrop, the title at the top, a framed screen with
    /// the countdown's whole seconds inside a ring that empties as the video plays, and the close
    /// control at the top right. Nothing of the game shows through.
    /// </summary>
    public void DrawVideo(VideoOverlay video)
    {
        if (!video.IsShowing) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        const float w = Letterbox.CanvasWidth, h = Letterbox.CanvasHeight;
        Raylib.DrawRectangleGradientV(0, 0, (int)w, (int)h, Premultiply(VideoTop), Premultiply(VideoBottom));
        Stats.Submit(_atlas.TextureId);

        // The title, centred at the top, level with the close control.
        const float titleSize = 44;
        string title = video.Title;
        DrawStringCentred(title, w * 0.5f, 72 - titleSize * 0.5f, titleSize, Palette.Paper, shadow: true);

        // The video's screen, marked as an advertisement in its corner where the title does not say so.
        var screen = new Rectangle(w * 0.5f - 420, 150, 840, 470);
        RoundedRect(new Rectangle(screen.X - 4, screen.Y - 4, screen.Width + 8, screen.Height + 8), 0.06f, Palette.Ink);
        RoundedRect(screen, 0.06f, Hud.PanelEdge);
        RoundedRect(new Rectangle(screen.X + 6, screen.Y + 6, screen.Width - 12, screen.Height - 12), 0.05f, ScreenFace);
        if (title != VideoOverlay.AdvertisementTitle) DrawTag(VideoOverlay.AdvertisementTitle, screen.X + 24, screen.Y + 22);

        // The countdown: a ring that empties clockwise from the top, the whole seconds inside it.
        var centre = new Vector2(w * 0.5f, screen.Y + screen.Height * 0.5f);
        const float inner = 104, outer = 122;
        Raylib.DrawRing(centre, inner - 3, outer + 3, 0, 360, 72, Premultiply(Palette.Ink));
        Raylib.DrawRing(centre, inner, outer, 0, 360, 72, Premultiply(Palette.Alpha(Hud.PanelEdge, 0.55f)));
        // raylib's angles run clockwise on the canvas from three o'clock; what is left ends at twelve.
        float sweep = 360f * video.Remaining;
        if (sweep > 0.5f) Raylib.DrawRing(centre, inner, outer, 270 - sweep, 270, 72, Premultiply(Palette.Orange));
        Stats.Submit(_atlas.TextureId);
        // Twice the font's raster size, so the digits stay crisp; smaller where a long countdown would not fit the ring.
        string countdown = video.Countdown;
        float numberSize = 128;
        float fits = (inner - 14) * 2 / Measure(countdown, numberSize);
        if (fits < 1) numberSize *= fits;
        // The font's em box holds the digits a little above its middle.
        DrawStringCentred(countdown, centre.X, centre.Y - numberSize * 0.56f, numberSize, Palette.Paper, shadow: true);

        DrawCloseControl(video);
        Raylib.EndBlendMode();
    }

    /// <summary>A small muted label on a pill, its top-left corner at (x, y), y down.</summary>
    private void DrawTag(string text, float x, float y)
    {
        const float size = 20, padX = 14, height = 32;
        float width = Measure(text, size) + 2 * padX;
        RoundedRect(new Rectangle(x, y, width, height), 1f, Palette.Alpha(Hud.PanelEdge, 0.45f));
        DrawString(text, x + padX, y + (height - size) * 0.5f - 1, size, Palette.LightGrey);
    }

    /// <summary>The round orange close control with a white cross, in the home menu's round buttons' style.</summary>
    private void DrawCloseControl(VideoOverlay video)
    {
        var c = VideoOverlay.CloseCentre;
        var at = new Vector2(c.X, Letterbox.CanvasHeight - c.Y); // y down
        float r = VideoOverlay.CloseRadius;
        var face = video.ClosePressed ? ArtKit.Shade(CloseFace, 0.25f) : video.CloseHovered ? ArtKit.Light(CloseFace, 0.18f) : CloseFace;
        Disc(at, r, Palette.Ink);
        Disc(at + new Vector2(0, 2), r - 4, ArtKit.Shade(Palette.DarkOrange, 0.2f));
        Disc(at, r - 6, face);
        float arm = r * 0.38f;
        // The ink stroke reaches past the white one at its ends too, so the outline goes all round.
        Cross(at, arm + 2.5f, 13f, Palette.Ink);
        Cross(at, arm, 7f, Palette.Paper);
    }

    /// <summary>Two strokes crossing at a point, each reaching <paramref name="arm"/> along both axes from it.</summary>
    private void Cross(Vector2 at, float arm, float width, EColor color)
    {
        Line(at + new Vector2(-arm, -arm), at + new Vector2(arm, arm), width, color);
        Line(at + new Vector2(-arm, arm), at + new Vector2(arm, -arm), width, color);
    }

    private void Disc(Vector2 centre, float radius, EColor color) =>
        RoundedRect(new Rectangle(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), 1f, color);

    /// <summary>
    /// The notice as a small dark panel low on the canvas, fading out over its last moments. Drawn
    /// after the widgets, before the statistics.
    /// </summary>
    public void DrawNotice(ScreenNotice notice)
    {
        if (notice.Text is not { } text) return;
        float alpha = Math.Clamp(notice.SecondsLeft / NoticeFade, 0f, 1f);
        const float size = 26, padX = 28, height = 58, bottomGap = 40;
        float width = MathF.Min(Letterbox.CanvasWidth - 40, Measure(text, size) + 2 * padX);
        var box = new Rectangle((Letterbox.CanvasWidth - width) * 0.5f, Letterbox.CanvasHeight - bottomGap - height, width, height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        RoundedRect(new Rectangle(box.X - 3, box.Y - 3, box.Width + 6, box.Height + 6), 0.5f, Palette.Alpha(Hud.PanelEdge, 0.9f * alpha));
        RoundedRect(box, 0.5f, Palette.Alpha(Palette.Ink, 0.92f * alpha));
        DrawStringCentred(text, box.X + box.Width * 0.5f, box.Y + (height - size) * 0.5f - 2, size, Palette.Alpha(Palette.Paper, alpha), shadow: false);
        Raylib.EndBlendMode();
    }

    /// <summary>Width of a plain line of text at a pixel size.</summary>
    private float Measure(ReadOnlySpan<char> s, float size)
    {
        float width = 0;
        foreach (char ch in s) width += _metrics.Advance(ch, size);
        return width;
    }

    /// <summary>A plain line centred on x, its em box's top at y (y down); light text may carry the texts' soft ink shadow.</summary>
    private void DrawStringCentred(ReadOnlySpan<char> s, float x, float y, float size, EColor color, bool shadow)
    {
        float left = x - Measure(s, size) * 0.5f;
        if (shadow)
        {
            float d = MathF.Max(1.5f, size * 0.04f);
            DrawString(s, left + d, y + d, size, Palette.Alpha(Palette.Ink, 0.55f * color.A / 255f));
        }
        DrawString(s, left, y, size, color);
    }
}
