using System.Numerics;
using System.Runtime.CompilerServices;
using Palisade.Art;
using Palisade.Engine;
using Raylib_cs;
using EColor = Palisade.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Palisade.Host;

/// <summary>
/// Draws one frame of a world onto the 1280x720 canvas: the sprites through the main camera in
/// sorting order, then the UI widgets, then (on request) physics debug lines and the stats overlay.
/// Everything is placed in canvas pixels and drawn through a scale onto a target of the window's
/// own pixel size (<see cref="PrepareFrame"/>), so a large window gets a picture drawn at its size,
/// not an enlargement. Everything samples the atlas with premultiplied-alpha blending. Steady-state
/// frames allocate nothing: sort buffers are reused and text layouts are cached per widget.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private SpriteRenderer[] _sprites = new SpriteRenderer[256];
    private long[] _keys = new long[256];
    private readonly ConditionalWeakTable<Text, TextCache> _textCache = new();
    private readonly char[] _line = new char[64];
    private Vector2 _pointer;
    private bool _pointerDown;
    private Button? _focused;
    private Renderer3D? _scene3D;
    private bool _scene3DPrepared;

    /// <summary>
    /// The inputs of a widget's last layout beside its result. Layout is null for empty content, so
    /// null does not mean "not built yet".
    /// </summary>
    private sealed class TextCache
    {
        public string? Content;
        public Vector2 Min, Max;
        public float Size;
        public EColor Color;
        public TextAlignment Alignment;
        public TextLayout? Layout;
    }

    private GpuAtlas _atlas;
    private Camera2D _view = new(Vector2.Zero, Vector2.Zero, 0f, 1f);

    private readonly GameFont _metrics;

    /// <param name="metrics">The font whose advances lay out text: the same at every art scale, so a line breaks where it always does.</param>
    public Renderer(GpuAtlas atlas, GameFont? metrics = null)
    {
        _atlas = atlas;
        _metrics = metrics ?? atlas.Font;
    }

    /// <summary>The atlas drawn from: one painted for the scale in use, swapped when another is ready.</summary>
    public GpuAtlas Atlas
    {
        get => _atlas;
        set => _atlas = value;
    }

    /// <summary>Width in pixels of the target the frame is drawn into (the canvas at the window's scale).</summary>
    public int TargetWidth { get; private set; } = (int)Letterbox.CanvasWidth;

    /// <summary>Height in pixels of the target the frame is drawn into.</summary>
    public int TargetHeight { get; private set; } = (int)Letterbox.CanvasHeight;

    /// <summary>Target pixels per canvas pixel.</summary>
    public float PixelScale => TargetWidth / Letterbox.CanvasWidth;

    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Takes effect only with an orthographic main camera, since the outlines use the flat view's
    /// mapping.
    /// </summary>
    public bool ShowPhysics { get; set; }

    /// <summary>Pointer position on the canvas (y up) and button, for the buttons' hover and press looks.</summary>
    public void SetPointer(Vector2 canvasPoint, bool down)
    {
        _pointer = canvasPoint;
        _pointerDown = down;
    }

    /// <summary>
    /// Starts a frame drawn into a target of <paramref name="width"/> x <paramref name="height"/>
    /// pixels and draws what must be drawn outside it before <see cref="DrawFrame"/>: the 3D picture of
    /// a scene seen through a perspective main camera, into a finer target of its own. Call before
    /// texture mode begins on the canvas's target.
    /// </summary>
    public void PrepareFrame(World world, int width, int height)
    {
        TargetWidth = Math.Max(1, width);
        TargetHeight = Math.Max(1, height);
        var cam = world.MainCamera;
        _scene3DPrepared = cam is { Orthographic: false };
        if (_scene3DPrepared) (_scene3D ??= new Renderer3D()).Render(world, cam!, Stats, TargetWidth, TargetHeight);
    }

    /// <summary>
    /// From here on canvas pixels are drawn at the target's scale; call once texture mode has begun
    /// on the target, and <see cref="EndCanvas"/> before it ends.
    /// </summary>
    public void BeginCanvas()
    {
        _view.Zoom = PixelScale;
        Raylib.BeginMode2D(_view);
    }

    public void EndCanvas() => Raylib.EndMode2D();

    /// <summary>Draws the world; the caller has begun texture mode on the target and <see cref="BeginCanvas"/>.</summary>
    public void DrawFrame(World world)
    {
        Stats.BeginFrame();
        var cam = world.MainCamera;
        Raylib.ClearBackground(cam is null ? new RColor(20, 20, 28, 255) : ToRaylib(cam.Background));
        // A perspective main camera shows the scene's primitives in 3D; sprites belong to the flat view.
        bool flat = cam is { Orthographic: true };
        if (cam is { Orthographic: false })
        {
            var scene = _scene3D ??= new Renderer3D();
            if (_scene3DPrepared) scene.Compose();
            else
            {
                // The 3D pass draws in the target's own pixels and leaves its own transform behind it.
                EndCanvas();
                scene.DrawScene(world, cam, Stats, TargetWidth, TargetHeight);
                BeginCanvas();
            }
            Stats.MeshesDrawn = scene.List.Count;
        }
        _scene3DPrepared = false;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (flat) DrawSprites(world, cam!);
        if (ShowPhysics && flat) DrawPhysics(world, cam!);
        DrawUi(world);
        Raylib.EndBlendMode();
    }

    // ---- sprites ------------------------------------------------------------------------------------

    private void DrawSprites(World world, Camera cam)
    {
        var list = world.Rendering.Renderers;
        int n = 0;
        if (_sprites.Length < list.Count)
        {
            // At least doubles, so a slowly growing scene seldom reallocates: 300 renderers take
            // the buffers from 256 to 512, while 600 take them to 600. The old contents need no
            // copying, as both arrays are refilled below.
            int size = Math.Max(list.Count, _sprites.Length * 2);
            _sprites = new SpriteRenderer[size];
            _keys = new long[size];
        }
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsVisible) continue;
            _sprites[n] = r;
            // Order first, then the registry's own order: a stable sort on one key.
            _keys[n] = ((long)r.SortingOrder << 32) | (uint)i;
            n++;
        }
        // Array.Sort is not stable, but the index in the low 32 bits makes each key unique, so
        // equal orders keep the list's sequence. Order 2 at index 5 gives 2 * 2^32 + 5. Order -1
        // at index 3 gives -2^32 + 3, which still sorts before everything of order 0.
        Array.Sort(_keys, _sprites, 0, n);

        float ppu = GpuAtlas.PixelsPerUnitFor(cam.OrthographicSize);
        var camPos = cam.Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var r = _sprites[i];
            // Dropped as soon as it is read, before any skip below, so the reused buffer does not
            // hold on to renderers after the frame.
            _sprites[i] = null!;
            // Not checked here: IsVisible must already have ruled out a renderer without a sprite.
            var sprite = r.Sprite!;
            var t = r.Transform;
            // Between physics steps: bodies move only every 0.02 s, the window draws more often.
            var pos = r.DrawPosition;
            var scale = t.LossyScale;
            // The size uses the scale's magnitude; its sign comes back below as a flip. A zero
            // scale leaves nothing to draw.
            float w = sprite.Size.X * MathF.Abs(scale.X) * ppu;
            float h = sprite.Size.Y * MathF.Abs(scale.Y) * ppu;
            if (w <= 0 || h <= 0) continue;
            // The camera's position lands in the middle of the canvas. At 100 pixels a unit, a
            // sprite 2 units right of and 1 above the camera goes to (640 + 200, 360 - 100) =
            // (840, 260).
            float sx = Letterbox.CanvasWidth * 0.5f + (pos.X - camPos.X) * ppu;
            float sy = Letterbox.CanvasHeight * 0.5f - (pos.Y - camPos.Y) * ppu;
            // Width plus height is never less than the diagonal, so with the pivot inside the
            // sprite no rotation can bring a culled one into view. A 30 by 40 sprite reaches at
            // most 50 from its pivot, and 70 is allowed for.
            float reach = w + h;
            if (sx + reach < 0 || sx - reach > Letterbox.CanvasWidth || sy + reach < 0 || sy - reach > Letterbox.CanvasHeight)
            {
                Stats.SpritesCulled++;
                continue;
            }
            // Exclusive or, because a flip and a negative scale cancel each other.
            bool flipX = r.FlipX ^ (scale.X < 0);
            bool flipY = scale.Y < 0;
            var spot = _atlas.Source(sprite);
            var src = spot.Rect;
            // raylib mirrors a texture when its source rectangle has a negative size; the
            // destination stays positive.
            if (flipX) src.Width = -src.Width;
            if (flipY) src.Height = -src.Height;
            var pivot = sprite.Pivot;
            // The pivot is a fraction from the bottom left with y up, while raylib's origin is in
            // pixels from the top left, hence 1 - pivot.Y when upright. A flip mirrors the pivot
            // with the picture: pivot (0.25, 0) on a 40 by 20 sprite gives origin (10, 20), or
            // (30, 20) when flipped in x.
            var origin = new Vector2((flipX ? 1 - pivot.X : pivot.X) * w, (flipY ? pivot.Y : 1 - pivot.Y) * h);
            // The world turns counter-clockwise with y up; raylib turns clockwise with y down.
            float rot = -t.ZAngle;
            Quad(spot.Texture, src, new Rectangle(sx, sy, w, h), origin, rot, r.Color);
            Stats.SpritesDrawn++;
        }
    }

    private void DrawPhysics(World world, Camera cam)
    {
        float ppu = GpuAtlas.PixelsPerUnitFor(cam.OrthographicSize);
        var cp = cam.Transform.Position;
        // Collider outlines: the physics world keeps no public list, so walk the live objects (F3 only).
        var objects = world.Objects;
        for (int o = 0; o < objects.Count; o++)
        {
            var obj = objects[o];
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider2D c) DrawCollider(c, cp, ppu);
        }
        var lines = world.Physics.DebugLines;
        // The ends follow the camera's scale, but the line stays 2 canvas pixels wide.
        for (int i = 0; i < lines.Count; i++) Line(WorldToCanvas(lines[i].From, cp, ppu), WorldToCanvas(lines[i].To, cp, ppu), 2f, lines[i].Color);
    }

    private static Vector2 WorldToCanvas(Vector2 p, Vector3 cp, float ppu) =>
        new(Letterbox.CanvasWidth * 0.5f + (p.X - cp.X) * ppu, Letterbox.CanvasHeight * 0.5f - (p.Y - cp.Y) * ppu);

    private void DrawCollider(Collider2D c, Vector3 cp, float ppu)
    {
        // Green for colliders that are live for physics, grey for the rest.
        var col = c.IsLiveForPhysics ? new EColor(80, 255, 120, 200) : new EColor(160, 160, 160, 140);
        if (c is CircleCollider2D circle)
        {
            var centre = WorldToCanvas(c.Centre, cp, ppu);
            float rad = circle.WorldRadius * ppu;
            // Twenty chords stand in for the circle, so the outline runs inside the true edge by
            // up to about 1.2% of the radius.
            const int seg = 20;
            for (int k = 0; k < seg; k++)
            {
                float a0 = MathF.Tau * k / seg, a1 = MathF.Tau * (k + 1) / seg;
                Line(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rad, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad, 1.5f, col);
            }
            return;
        }
        // Any other collider is shown by its Bounds, an upright rectangle. After the flip to y
        // down, a is the bottom-left corner and b the top-right.
        var (min, max) = c.Bounds;
        var a = WorldToCanvas(min, cp, ppu);
        var b = WorldToCanvas(max, cp, ppu);
        Line(new Vector2(a.X, a.Y), new Vector2(b.X, a.Y), 1.5f, col);
        Line(new Vector2(b.X, a.Y), new Vector2(b.X, b.Y), 1.5f, col);
        Line(new Vector2(b.X, b.Y), new Vector2(a.X, b.Y), 1.5f, col);
        Line(new Vector2(a.X, b.Y), new Vector2(a.X, a.Y), 1.5f, col);
    }

    // ---- UI -------------------------------------------------------------------------------------------

    private void DrawUi(World world)
    {
        // The UI's own draw list: the hierarchy order the hit test also uses, so what the player sees
        // on top is what a press reaches.
        var list = world.Ui.DrawList;
        _focused = world.Ui.Focus.Focused;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsShown) continue;
            switch (w)
            {
                case Palisade.Engine.Image img: DrawImage(img); break;
                case Text text: DrawText(text); break;
                case Slider slider: DrawSlider(slider); break;
                case Button button: DrawButton(button); break;
            }
            Stats.WidgetsDrawn++;
        }
    }

    /// <summary>A canvas rectangle (y up) as a raylib rectangle (y down).</summary>
    private static Rectangle ToScreen((Vector2 Min, Vector2 Max) r) =>
        new(r.Min.X, Letterbox.CanvasHeight - r.Max.Y, r.Max.X - r.Min.X, r.Max.Y - r.Min.Y);

    private void DrawImage(Palisade.Engine.Image img)
    {
        var rect = ToScreen(img.CanvasRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // An image without a sprite becomes a flat rectangle of its own colour, by tinting the
        // atlas's white spot.
        var spot = img.Sprite is null ? _atlas.White : _atlas.Source(img.Sprite);
        var tex = spot.Texture;
        var src = spot.Rect;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float f = img.FillAmount;
                if (f <= 0) return;
                // Source and destination shrink by the same fraction, so the picture is uncovered
                // from the left rather than squeezed: at 0.25 a 200 pixel wide bar shows the left
                // quarter of its image over 50 pixels.
                src.Width *= f;
                rect.Width *= f;
                Quad(tex, src, rect, Vector2.Zero, 0, img.Color);
                break;
            }
            case FillMethod.Radial360:
                RadialFill(tex, src, rect, img.FillAmount, img.Color);
                break;
            default:
                Quad(tex, src, rect, Vector2.Zero, 0, img.Color);
                break;
        }
    }

    /// <summary>The part of the image swept clockwise from twelve o'clock by the fill amount, as a textured fan.</summary>
    private void RadialFill(Texture2D tex, Rectangle src, Rectangle rect, float fill, EColor color)
    {
        if (fill <= 0) return;
        if (fill >= 1)
        {
            Quad(tex, src, rect, Vector2.Zero, 0, color);
            return;
        }
        // This path writes vertices itself instead of going through Quad, so it must premultiply
        // here and report the draw at the end.
        var c = Premultiply(color);
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // Angles measured clockwise from straight up, in screen space (y down).
        float end = fill * MathF.Tau;
        // The fan needs a vertex at each corner it sweeps past, or a straight edge would cut that
        // corner off. In a square the corners lie at 45, 135, 225 and 315 degrees, so a fill of
        // 0.5 collects 0, 45, 135 and 180 and draws three triangles.
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(hw, hh);                 // top-right
        corners[1] = MathF.PI - MathF.Atan2(hw, hh);      // bottom-right
        corners[2] = MathF.PI + MathF.Atan2(hw, hh);      // bottom-left
        corners[3] = MathF.Tau - MathF.Atan2(hw, hh);     // top-left
        // Six is the most there can be: the start, four corners and the end.
        Span<float> angles = stackalloc float[6];
        int count = 0;
        angles[count++] = 0;
        for (int i = 0; i < 4; i++) if (corners[i] < end) angles[count++] = corners[i];
        angles[count++] = end;

        float tw = tex.Width, th = tex.Height;
        Vector2 Edge(float a)
        {
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            // The distance along the ray to the rectangle's edge is the smaller of those to its
            // vertical and horizontal sides. The threshold avoids dividing by almost zero when the
            // ray runs straight along an axis. With both half sizes 50, 45 degrees gives about
            // 70.7, exactly the corner.
            float k = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
            return centre + new Vector2(dx, dy) * k;
        }
        // Takes the point's fraction across the rectangle to the same fraction of the source, then
        // divides by the texture size, since rlgl wants coordinates from 0 to 1.
        Vector2 Uv(Vector2 p) => new((src.X + (p.X - rect.X) / rect.Width * src.Width) / tw, (src.Y + (p.Y - rect.Y) / rect.Height * src.Height) / th);

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < count; i++)
        {
            var p0 = Edge(angles[i]);
            var p1 = Edge(angles[i + 1]);
            // Counter-clockwise on screen: centre, next, this, this (a degenerate quad is a triangle).
            Vertex(centre, Uv(centre));
            Vertex(p1, Uv(p1));
            Vertex(p0, Uv(p0));
            Vertex(p0, Uv(p0));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Stats.Submit(tex.Id);

        static void Vertex(Vector2 p, Vector2 uv)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawSlider(Slider s)
    {
        var rect = ToScreen(s.CanvasRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float round = 1f;
        RoundedRect(new Rectangle(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4), round, Palette.Ink);
        RoundedRect(rect, round, s.BackColor);
        float f = s.NormalizedValue;
        if (f > 0) RoundedRect(new Rectangle(rect.X, rect.Y, MathF.Max(rect.Height, rect.Width * f), rect.Height), round, s.FillColor);
        if (s.BoundOperation is null) return;
        // A bar that takes the pointer carries a knob at its level, to be taken hold of.
        float r = rect.Height * 0.75f;
        float x = Math.Clamp(rect.X + rect.Width * f, rect.X + rect.Height * 0.5f, rect.X + rect.Width - rect.Height * 0.5f);
        float y = rect.Y + rect.Height * 0.5f;
        RoundedRect(new Rectangle(x - r - 2, y - r - 2, 2 * r + 4, 2 * r + 4), 1f, Palette.Ink);
        RoundedRect(new Rectangle(x - r, y - r, 2 * r, 2 * r), 1f, s.IsHeld ? Palette.Cream : Palette.Paper);
    }

    private void DrawButton(Button b)
    {
        var rect = ToScreen(b.CanvasRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        bool hasImage = b.SceneObject.GetComponent<Palisade.Engine.Image>() is { IsShown: true };
        if (!hasImage)
        {
            // A button without its own picture still looks like one.
            RoundedRect(new Rectangle(rect.X - 3, rect.Y - 3, rect.Width + 6, rect.Height + 6), 0.35f, Palette.Ink);
            RoundedRect(rect, 0.35f, b.Interactable ? Palette.Orange : Palette.Grey);
            RoundedRect(new Rectangle(rect.X + 4, rect.Y + 4, rect.Width - 8, rect.Height * 0.35f), 0.5f, Palette.Alpha(Palette.White, 0.25f));
        }
        var (min, max) = b.CanvasRect;
        bool over = _pointer.X >= min.X && _pointer.X <= max.X && _pointer.Y >= min.Y && _pointer.Y <= max.Y;
        var face = b.SceneObject.GetComponent<Palisade.Engine.Image>() is { IsShown: true, Sprite: { } sprite } ? sprite : null;
        // The keys' focus lights its control as the pointer over it does.
        if ((over || b == _focused) && b.Interactable)
        {
            if (over && _pointerDown) Shade(face, rect, Palette.Alpha(Palette.Ink, 0.25f));
            else Lighten(face, rect, Palette.Alpha(Palette.White, 0.15f));
        }
        else if (!b.Interactable)
            Shade(face, rect, Palette.Alpha(Palette.Ink, 0.35f));
    }

    /// <summary>
    /// Darkens a button: in the shape of its picture, so a round one stays round; a button without
    /// one gets a rounded box.
    /// </summary>
    private void Shade(Sprite? face, Rectangle rect, EColor color)
    {
        if (face is null)
        {
            RoundedRect(rect, 0.2f, color);
            return;
        }
        var spot = _atlas.Source(face);
        Quad(spot.Texture, spot.Rect, rect, Vector2.Zero, 0, color);
    }

    /// <summary>
    /// Lightens a button in the shape of its picture: the picture's own pixels added again, faintly,
    /// which only light up where the picture is.
    /// </summary>
    private void Lighten(Sprite? face, Rectangle rect, EColor color)
    {
        if (face is null)
        {
            RoundedRect(rect, 0.2f, color);
            return;
        }
        var spot = _atlas.Source(face);
        Raylib.BeginBlendMode(BlendMode.AddColors);
        Quad(spot.Texture, spot.Rect, rect, Vector2.Zero, 0, color);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    private void DrawText(Text text)
    {
        var layout = Layout(text);
        if (layout is null) return;
        var glyphs = layout.Glyphs;
        // Light text gets a soft ink shadow so it reads over any background.
        bool shadow = Luma(text.Color) > 0.55f;
        // All shadows go down before any letter, so a shadow cannot darken the neighbouring
        // letter. The offset is 6% of the size but at least 1.5 pixels: 3 at size 50, 1.5 at size
        // 20.
        if (shadow)
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                float d = MathF.Max(1.5f, g.Size * 0.06f);
                Glyph(g.Char, g.X + d, g.Y + d, g.Size, Palette.Alpha(Palette.Ink, 0.55f * g.Color.A / 255f));
            }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Glyph(g.Char, g.X, g.Y, g.Size, g.Color);
        }
    }

    private TextLayout? Layout(Text text)
    {
        var cache = _textCache.GetOrCreateValue(text);
        var (min, max) = text.CanvasRect;
        var content = text.Content;
        if (!ReferenceEquals(cache.Content, content) || cache.Min != min || cache.Max != max || cache.Size != text.FontSize
            || cache.Color != text.Color || cache.Alignment != text.Alignment)
        {
            cache.Content = content;
            cache.Min = min;
            cache.Max = max;
            cache.Size = text.FontSize;
            cache.Color = text.Color;
            cache.Alignment = text.Alignment;
            cache.Layout = content.Length == 0 ? null : TextLayout.Build(text.Runs, text.FontSize, text.Color, text.Alignment, min, max, _metrics.Advance);
        }
        return cache.Layout;
    }

    // ---- overlay ----------------------------------------------------------------------------------------

    /// <summary>Frames per second, frame time, draw calls, texture switches and live objects, top-left.</summary>
    public void DrawOverlay(int fps, float frameMs, float updateMs, int drawCalls, int textureSwitches, int objects)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        RoundedRect(new Rectangle(8, 8, 270, 150), 0.12f, Palette.Alpha(Palette.Ink, 0.78f));
        // Six rows of 22 pixels from 16 end at 148, inside the panel's lower edge at 158; another
        // row needs a taller panel.
        float y = 16;
        Row("fps ", fps, "", ref y);
        RowF("frame ", frameMs, " ms", ref y);
        RowF("update ", updateMs, " ms", ref y);
        Row("draw calls ", drawCalls, "", ref y);
        Row("texture switches ", textureSwitches, "", ref y);
        Row("objects ", objects, "", ref y);
        Raylib.EndBlendMode();
    }

    private void Row(string label, int value, string unit, ref float y)
    {
        // Builds the row in the shared buffer without creating a string, then moves y on for the
        // next row.
        int n = Append(_line, 0, label);
        value.TryFormat(_line.AsSpan(n), out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n = Append(_line, n + w, unit);
        DrawString(_line.AsSpan(0, n), 18, y, 20, Palette.Paper);
        y += 22;
    }

    private void RowF(string label, float value, string unit, ref float y)
    {
        int n = Append(_line, 0, label);
        value.TryFormat(_line.AsSpan(n), out int w, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        n = Append(_line, n + w, unit);
        DrawString(_line.AsSpan(0, n), 18, y, 20, Palette.Paper);
        y += 22;
    }

    /// <summary>
    /// Returns the length after the addition, where the next piece starts. CopyTo throws if the
    /// text does not fit.
    /// </summary>
    private static int Append(char[] buf, int at, string s)
    {
        s.AsSpan().CopyTo(buf.AsSpan(at));
        return at + s.Length;
    }

    /// <summary>A plain line of text with its em box's top-left at (x, y), y down.</summary>
    public void DrawString(ReadOnlySpan<char> s, float x, float y, float size, EColor color)
    {
        foreach (char ch in s)
        {
            if (ch != ' ') Glyph(ch, x, y, size, color);
            x += _metrics.Advance(ch, size);
        }
    }

    // ---- primitives: every one samples the atlas ----------------------------------------------------------

    private void Glyph(char ch, float x, float y, float size, EColor color)
    {
        var font = _atlas.Font;
        ref readonly var g = ref font.Get(ch);
        float k = size / font.BaseSize;
        float pad = font.Padding;
        // The source is widened by the padding on each side, and the destination moves back by the
        // scaled padding, so the letter itself stays in place. At k = 0.5 and a padding of 2, the
        // quad starts 1 pixel earlier and is 2 wider. AtlasOffset turns the font's own coordinates
        // into the atlas's.
        var src = new Rectangle(g.Source.X - pad + font.AtlasOffset.X, g.Source.Y - pad + font.AtlasOffset.Y, g.Source.Width + 2 * pad, g.Source.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        Quad(_atlas.FontTexture, src, dst, Vector2.Zero, 0, color);
    }

    private void Quad(Texture2D texture, Rectangle src, Rectangle dst, Vector2 origin, float rotation, EColor color)
    {
        Raylib.DrawTexturePro(texture, src, dst, origin, rotation, Premultiply(color));
        Stats.Submit(texture.Id);
    }

    private void Line(Vector2 a, Vector2 b, float width, EColor color)
    {
        var d = b - a;
        float len = d.Length();
        // Too short to have a usable direction.
        if (len < 1e-3f) return;
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The white spot stretched to the line's length and turned about a; the origin at half the
        // width centres the stroke on the line. With y down the angle already runs clockwise as
        // raylib expects, so a line straight down the canvas has 90 degrees.
        Quad(_atlas.White.Texture, _atlas.White.Rect, new Rectangle(a.X, a.Y, len, width), new Vector2(0, width * 0.5f), ang, color);
    }

    private void RoundedRect(Rectangle r, float roundness, EColor color)
    {
        Raylib.DrawRectangleRounded(r, roundness, 8, Premultiply(color));
        // raylib picks the texture for its shapes itself, so this count is right only while its
        // shapes texture is the atlas.
        Stats.Submit(_atlas.TextureId);
    }

    /// <summary>Frees the 3D pass's meshes and shader, when a frame needed them.</summary>
    public void Dispose()
    {
        // Clearing the field makes a second call do nothing. The atlas was handed in and is not
        // freed here.
        _scene3D?.Dispose();
        _scene3D = null;
    }

    /// <summary>
    /// Scales the colour by its alpha, as premultiplied blending expects, rounding down: 200 at
    /// alpha 128 becomes 100. Opaque colours are unchanged and alpha 0 gives all zeros.
    /// </summary>
    internal static RColor Premultiply(EColor c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    /// <summary>
    /// Leaves the colour unmultiplied, for the background clear, which does not blend.
    /// </summary>
    private static RColor ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Perceived brightness from 0 to 1, with green weighing most and alpha ignored; DrawText gives
    /// a shadow to colours above 0.55.
    /// </summary>
    private static float Luma(EColor c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;
}
