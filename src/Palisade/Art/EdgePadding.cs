namespace Palisade.Art;

/// <summary>
/// The room round a sprite on the atlas, filled with copies of its edge pixels so that filtering at
/// its border never picks up a neighbour on the sheet: four strips put beside the sprite's own
/// pixels, which go onto the sheet as they are, uncopied. Above and below span the corners too.
/// </summary>
public static class EdgePadding
{
    /// <summary>A strip's place, relative to the sprite's top left corner (above and to the left are negative).</summary>
    public readonly record struct Strip(int X, int Y, int Width, int Height);

    /// <summary>Takes each strip in turn: its place and its premultiplied RGBA rows.</summary>
    public delegate void StripTaker(Strip strip, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// The four strips of <paramref name="padding"/> pixels round <paramref name="rgba"/> (a sprite of
    /// <paramref name="width"/> x <paramref name="height"/>), each made in <paramref name="buffer"/>
    /// (grown when too small) and handed to <paramref name="take"/>.
    /// </summary>
    public static void ForEachStrip(ReadOnlySpan<byte> rgba, int width, int height, int padding, ref byte[] buffer, StripTaker take)
    {
        if (padding < 1) return;
        int across = width + 2 * padding;
        int needed = 4 * Math.Max(across * padding, padding * height);
        if (buffer.Length < needed) buffer = new byte[needed];
        var strip = buffer.AsSpan();

        // Above and below: the first and last rows, each widened by its own corner pixels.
        for (int side = 0; side < 2; side++)
        {
            int y = side == 0 ? 0 : height - 1;
            var row = strip[..(across * 4)];
            var source = rgba.Slice(y * width * 4, width * 4);
            for (int k = 0; k < padding; k++)
            {
                source[..4].CopyTo(row.Slice(k * 4, 4));
                source[^4..].CopyTo(row.Slice((padding + width + k) * 4, 4));
            }
            source.CopyTo(row.Slice(padding * 4));
            for (int k = 1; k < padding; k++) row.CopyTo(strip.Slice(k * across * 4));
            take(new Strip(-padding, side == 0 ? -padding : height, across, padding), strip[..(across * padding * 4)]);
        }

        // Left and right: each row's first or last pixel, repeated.
        for (int side = 0; side < 2; side++)
        {
            for (int y = 0; y < height; y++)
            {
                var pixel = rgba.Slice((y * width + (side == 0 ? 0 : width - 1)) * 4, 4);
                for (int k = 0; k < padding; k++) pixel.CopyTo(strip.Slice((y * padding + k) * 4, 4));
            }
            take(new Strip(side == 0 ? -padding : width, 0, padding, height), strip[..(padding * height * 4)]);
        }
    }
}
