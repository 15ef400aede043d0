using Palisade.Art;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Gives the window the program's painted icon, at the sizes a title bar, a task bar and a window
/// switcher take. macOS has no window icons: it shows the bundle's.
/// </summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = { 16, 32, 64 };

    /// <summary>
    /// Starts painting the icon beside the opening of the window, which takes far longer: painted
    /// on the window's thread it would hold up the first frame of a start that compiles as it goes.
    /// </summary>
    public static Task<byte[][]>? Prepare() =>
        OperatingSystem.IsMacOS() ? null : Task.Run(() => Sizes.Select(IconArt.Rgba).ToArray());

    /// <summary>Call on the window's thread once the window is open, with what <see cref="Prepare"/> gave.</summary>
    public static unsafe void Apply(Task<byte[][]>? painting)
    {
        if (painting is null) return;
        var pictures = painting.GetAwaiter().GetResult();
        fixed (byte* s = pictures[0], m = pictures[1], l = pictures[2])
        {
            var images = stackalloc Image[] { Picture(s, Sizes[0]), Picture(m, Sizes[1]), Picture(l, Sizes[2]) };
            // A windowing system without window icons (Wayland) says so in a line of its own; an icon is not worth one.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.SetWindowIcons(images, Sizes.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static unsafe Image Picture(byte* rgba, int size) => new()
    {
        Data = rgba,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
