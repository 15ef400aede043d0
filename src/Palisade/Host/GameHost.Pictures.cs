using Palisade.Art;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>Pictures of a frame saved as PNG files: drawn off screen at a size of their own, or the window as shown.</summary>
public sealed partial class GameHost
{
    /// <summary>
    /// Draws one frame of the world and saves it as a PNG file of <paramref name="width"/> x
    /// <paramref name="height"/> pixels (creating its folder), drawn at that size as a window of that
    /// size would show it (the canvas letterboxed, with black bars on a picture of another shape);
    /// false when the picture could not be read back from the graphics card. A file that cannot be
    /// written throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public unsafe bool SavePicture(World world, string path, int width = (int)Letterbox.CanvasWidth, int height = (int)Letterbox.CanvasHeight)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        world.Screen.Resize((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        _renderer!.ShowPhysics = ShowStats;
        var box = Letterbox.Fit(width, height);
        var size = box.PixelSize();
        _renderer.Atlas = _scales!.SwitchNow(GpuAtlas.ArtScaleFor(box.Scale), world);
        // Another shape than the canvas's: the picture has the window's bars around it.
        bool barred = size != (width, height);
        var bars = barred ? Raylib.LoadRenderTexture(width, height) : default;
        try
        {
            // raylib draws nothing until a frame has begun.
            Raylib.BeginDrawing();
            DrawToCanvas(world, _renderer!, size, 0);
            if (barred)
            {
                Raylib.BeginTextureMode(bars);
                DrawLetterboxed(box, 1f);
                Raylib.EndTextureMode();
            }
            Raylib.EndDrawing();
            var img = Raylib.LoadImageFromTexture(barred ? bars.Texture : _canvas.Texture);
            Raylib.ImageFlipVertical(&img);
            return SaveAndUnload(img, path);
        }
        finally
        {
            if (barred) Raylib.UnloadRenderTexture(bars);
        }
    }

    /// <summary>Writes the image as a PNG (creating its folder) and frees it; false when it holds no pixels.</summary>
    private static unsafe bool SaveAndUnload(Raylib_cs.Image img, string path)
    {
        try
        {
            if (img.Data == null || img.Width < 1 || img.Height < 1) return false;
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngWriter.Save(full, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4));
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Draws one frame of the world into the window as the loop does (canvas letterboxed) and saves
    /// the whole window as a PNG file, as <see cref="SavePicture"/> does.
    /// </summary>
    public unsafe bool SaveWindowPicture(World world, string path)
    {
        if (_renderer is null) Attach(world, Array.Empty<Sprite>());
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float density = PixelDensity();
        _renderer!.Atlas = _scales!.SwitchNow(GpuAtlas.ArtScaleFor(box.Scale * density), world);
        Raylib.BeginDrawing();
        DrawToCanvas(world, _renderer!, box.PixelSize(density), 0);
        DrawLetterboxed(box, density);
        // Draw what is batched and read before the buffers swap: afterwards the back buffer's contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return SaveAndUnload(img, path);
    }
}
