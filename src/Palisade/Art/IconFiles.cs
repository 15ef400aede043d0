namespace Palisade.Art;

/// <summary>
/// The icon in the files each platform takes: a PNG, a Windows .ico and a macOS .icns, each
/// holding the painted icon as PNG pictures (both formats have carried PNG entries for years).
/// </summary>
public static class IconFiles
{
    /// <summary>Sizes of a Windows icon: Explorer's lists and tiles, the task bar at every scaling.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS icon's entries: its four-letter type and its pixels (the "@2x" types are twice their points).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The icon at one size as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        using var o = new MemoryStream();
        PngWriter.Write(o, size, size, IconArt.Rgba(size));
        return o.ToArray();
    }

    /// <summary>A Windows icon: a directory of entries, then each entry's PNG.</summary>
    public static byte[] Ico()
    {
        var pictures = IcoSizes.Select(Png).ToArray();
        using var o = new MemoryStream();
        using var w = new BinaryWriter(o);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)pictures.Length);
        int offset = 6 + 16 * pictures.Length;
        for (int i = 0; i < pictures.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pictures[i].Length);
            w.Write(offset);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) w.Write(p);
        w.Flush();
        return o.ToArray();
    }

    /// <summary>A macOS icon: "icns" and the file's length, then each entry's type, length and PNG, lengths big-endian.</summary>
    public static byte[] Icns()
    {
        var pngs = new Dictionary<int, byte[]>();
        var entries = IcnsEntries.Select(e => (e.Type, Png: pngs.TryGetValue(e.Size, out var p) ? p : pngs[e.Size] = Png(e.Size))).ToArray();
        using var o = new MemoryStream();
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        WriteTag(o, "icns", total);
        foreach (var (type, png) in entries)
        {
            WriteTag(o, type, 8 + png.Length);
            o.Write(png);
        }
        return o.ToArray();
    }

    private static void WriteTag(Stream o, string type, int length)
    {
        foreach (char ch in type) o.WriteByte((byte)ch);
        o.WriteByte((byte)(length >> 24));
        o.WriteByte((byte)(length >> 16));
        o.WriteByte((byte)(length >> 8));
        o.WriteByte((byte)length);
    }
}
