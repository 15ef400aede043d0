/*
 * Runs the screenshot command through a CliRunner and checks the PNG files it writes: their pixel
 * size, the detail gained by drawing at a larger size, and the bars around the canvas when the
 * shape asked for differs. Pictures decodes a file into one flat RGBA array, and both the
 * single-pixel checks and the sharpness figures work from that array. Each test needs a display,
 * which the constructor passes on to the commands before any of them runs.
 */
using Palisade.Art;
using Palisade.Host;
using Palisade.Tests.Cli;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>Pictures drawn at a size of their own (palisade screenshot --size): drawn at that size, not enlarged.</summary>
[Collection(GameRunCollection.Name)]
public sealed class PictureSizeTests : IDisposable
{
    private readonly CliRunner _cli = new();

    /// <summary>
    /// Only a variable that is set and not empty is copied, so a machine with just one of the two
    /// display systems gives the commands just that one.
    /// </summary>
    public PictureSizeTests()
    {
        foreach (var name in new[] { "DISPLAY", "WAYLAND_DISPLAY" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) _cli.Environment[name] = value;
    }

    public void Dispose() => _cli.Dispose();

    [WindowTheory]
    [InlineData("Home", "1920x1080", 1920, 1080)]
    [InlineData("GamePlay", "2560x1440", 2560, 1440)]
    [InlineData("Showcase", "640x360", 640, 360)]
    public void A_picture_has_the_size_asked(string scene, string size, int width, int height)
    {
        string path = _cli.PathOf("shot.png");

        var run = _cli.Run("screenshot", "--scene", scene, "--seconds", "1", "--size", size, "--out", path);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal((width, height), WindowSmokeTests.PngSize(path));
    }

    [WindowFact]
    public void The_home_menu_at_2560x1440_is_far_sharper_than_its_1280x720_picture_enlarged_twice()
    {
        string small = _cli.PathOf("small.png"), large = _cli.PathOf("large.png");

        Assert.Equal(0, _cli.Run("screenshot", "--scene", "Home", "--out", small).ExitCode);
        Assert.Equal(0, _cli.Run("screenshot", "--scene", "Home", "--size", "2560x1440", "--out", large).ExitCode);

        // Both figures are taken over 2560x1440 pixels, so they can be compared directly. A large
        // picture that was merely the small one stretched would score close to the enlarged
        // figure, a ratio near 1, and fail the 1.8 asked below.
        double drawn = Pictures.Sharpness(large), enlarged = Pictures.SharpnessEnlargedTwice(small);
        Assert.True(drawn >= 1.8 * enlarged, $"sharpness drawn at 2560x1440: {drawn:0.0}; the 1280x720 picture enlarged twice: {enlarged:0.0}");
    }

    [WindowFact]
    public void A_picture_of_another_shape_shows_the_canvas_between_black_bars()
    {
        string path = _cli.PathOf("square.png");

        var run = _cli.Run("screenshot", "--scene", "Home", "--seconds", "0", "--size", "1280x1280", "--out", path);

        Assert.Equal(0, run.ExitCode);
        var (rgba, w, h) = Pictures.Load(path);
        Assert.Equal((1280, 1280), (w, h));
        // The canvas fills the width, 720 rows in the middle; 280 rows of bar above and below.
        Assert.Equal((0, 0, 0), Pictures.Rgb(rgba, w, 640, 100));
        Assert.Equal((0, 0, 0), Pictures.Rgb(rgba, w, 640, 1200));
        // The canvas takes rows 280 to 999, so row 300 lies 20 rows inside it, while rows 100 and
        // 1200 above fall in the two bars.
        Assert.NotEqual((0, 0, 0), Pictures.Rgb(rgba, w, 640, 300));
    }
}

/// <summary>Reads the pictures the game writes.</summary>
internal static class Pictures
{
    public static (byte[] Rgba, int Width, int Height) Load(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a file it cannot load by returning an empty image, not by throwing,
            // so the size is checked before any pixel is read.
            Assert.True(img.Width > 0 && img.Height > 0, $"{path} could not be read");
            var rgba = new byte[img.Width * img.Height * 4];
            for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Rows follow each other from the top, four bytes a pixel: in a picture 1280 wide,
                // (640, 100) starts at (100 * 1280 + 640) * 4 = 514560.
                int i = (y * img.Width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
            return (rgba, img.Width, img.Height);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Expects the layout Load produces and drops the alpha. The x is not checked against the
    /// width: one too large reads a pixel of a later row.
    /// </summary>
    public static (int R, int G, int B) Rgb(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The sharpness of a picture file (<see cref="PictureSharpness"/>).</summary>
    public static double Sharpness(string path)
    {
        var (rgba, w, h) = Load(path);
        return PictureSharpness.Of(rgba, w, h);
    }

    /// <summary>The sharpness of a picture file enlarged twice with a bilinear filter.</summary>
    public static double SharpnessEnlargedTwice(string path)
    {
        var (rgba, w, h) = Load(path);
        // The sizes given to OfGrey must be the doubled ones, since they describe the enlarged
        // grey values: 1280x720 becomes 2560x1440.
        return PictureSharpness.OfGrey(PictureSharpness.EnlargeTwice(PictureSharpness.Grey(rgba, w, h), w, h), w * 2, h * 2);
    }
}
