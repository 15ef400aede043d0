using System.Globalization;
using Palisade.Art;
using Raylib_cs;

// usage: Sharpness SMALL.png LARGE.png
// The sharpness (mean squared difference of neighbouring grey pixels) of a picture, of one twice its
// size, and of the small one enlarged twice with a bilinear filter; then how many times sharper the
// large picture is than the enlargement.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Sharpness SMALL.png LARGE.png (LARGE twice the size of SMALL)");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.None);
var (small, sw, sh) = Load(args[0]);
var (large, lw, lh) = Load(args[1]);
if (lw != sw * 2 || lh != sh * 2)
{
    Console.Error.WriteLine($"{args[1]} is {lw}x{lh}, not twice {args[0]}'s {sw}x{sh}");
    return 2;
}
var smallGrey = PictureSharpness.Grey(small, sw, sh);
double s = PictureSharpness.OfGrey(smallGrey, sw, sh);
double l = PictureSharpness.OfGrey(PictureSharpness.Grey(large, lw, lh), lw, lh);
double e = PictureSharpness.OfGrey(PictureSharpness.EnlargeTwice(smallGrey, sw, sh), lw, lh);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $"{sw}x{sh}: {s:0.0}; {lw}x{lh}: {l:0.0}; {sw}x{sh} enlarged twice: {e:0.0}; ratio {l / e:0.00}"));
return 0;

static unsafe (byte[] Rgba, int Width, int Height) Load(string path)
{
    var img = Raylib.LoadImage(path);
    try
    {
        if (img.Data == null) throw new IOException($"{path}: not a picture that can be read");
        Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        return (bytes, img.Width, img.Height);
    }
    finally
    {
        Raylib.UnloadImage(img);
    }
}
