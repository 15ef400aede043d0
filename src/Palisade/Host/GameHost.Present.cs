using System.Numerics;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>Drawing the canvas at the window's pixel size and presenting it letterboxed in the window.</summary>
public sealed partial class GameHost
{
    /// <summary>The frame's target: the canvas's size in the window's pixels, made anew only when that size changes.</summary>
    private void EnsureCanvas((int Width, int Height) size)
    {
        if (_canvasLoaded && _canvas.Texture.Width == size.Width && _canvas.Texture.Height == size.Height) return;
        if (_canvasLoaded) Raylib.UnloadRenderTexture(_canvas);
        _canvas = LoadColourTarget(size.Width, size.Height);
        // Shown pixel for pixel; the filter only matters for a window picture of another size.
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _canvasLoaded = true;
    }

    /// <summary>
    /// A render target of colour only (raylib's own have a depth buffer too): the canvas is drawn
    /// flat, the 3D pass into a target of its own, and a depth buffer of the window's size would
    /// only take memory and clearing. raylib's own target where the driver refuses this one.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        var texture = GpuAtlas.LoadBlankTexture(width, height);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture.Id != 0 && Rlgl.FramebufferComplete(framebuffer)) return new RenderTexture2D { Id = framebuffer, Texture = texture };
        Rlgl.UnloadFramebuffer(framebuffer);
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// Window pixels per window point: 1, but above it on a high-density screen, where the window is
    /// measured in points and drawn in more pixels.
    /// </summary>
    public static float PixelDensity()
    {
        int points = Raylib.GetScreenWidth(), pixels = Raylib.GetRenderWidth();
        return points > 0 && pixels > 0 ? pixels / (float)points : 1f;
    }

    /// <summary>Draws the frame into the canvas's target at <paramref name="size"/> pixels (made anew when the size changed).</summary>
    private void DrawToCanvas(World world, Renderer renderer, (int Width, int Height) size, float updateMs)
    {
        EnsureCanvas(size);
        renderer.PrepareFrame(world, size.Width, size.Height);
        Raylib.BeginTextureMode(_canvas);
        renderer.BeginCanvas();
        renderer.DrawFrame(world);
        if (VideoOf(world) is { } video) renderer.DrawVideo(video);
        renderer.DrawNotice(Notice);
        if (ShowStats)
        {
            var s = renderer.Stats;
            renderer.DrawOverlay(Raylib.GetFPS(), Raylib.GetFrameTime() * 1000f, updateMs, s.DrawCalls, s.TextureSwitches, world.Objects.Count);
        }
        renderer.EndCanvas();
        Raylib.EndTextureMode();
    }

    private void Present(Letterbox box, float density)
    {
        Raylib.BeginDrawing();
        DrawLetterboxed(box, density);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The canvas's target laid into the window (measured in points, <paramref name="density"/> pixels
    /// each) pixel for pixel, its corner on a whole pixel, the bars black.
    /// </summary>
    private void DrawLetterboxed(Letterbox box, float density)
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        float w = _canvas.Texture.Width, h = _canvas.Texture.Height;
        // Render textures are stored upside down; a negative source height flips them back.
        var src = new Rectangle(0, 0, w, -h);
        var dst = new Rectangle(MathF.Round(box.X * density) / density, MathF.Round(box.Y * density) / density, w / density, h / density);
        Raylib.DrawTexturePro(_canvas.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
    }
}
