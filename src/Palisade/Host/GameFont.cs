using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// The text font: a TrueType font found on the system, rasterised by raylib at 64 pixels for the
/// 1280x720 canvas and at that times the art scale for a window drawn larger (<see cref="AtScale"/>),
/// its glyph sheet copied into the sprite atlas so that text and sprites share one texture. Falls
/// back to raylib's own font when no file is found or loads.
/// </summary>
public sealed unsafe class GameFont
{
    public const int RasterSize = 64;
    public const string SheetName = "\u0001font";

    private readonly Dictionary<int, int> _index = new();
    private readonly Glyph[] _glyphs;
    private readonly int _fallbackGlyph;

    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

    private byte* _sheet;
    private int _sheetBytes;

    private GameFont(string source, float baseSize, int padding, Glyph[] glyphs, int[] codepoints, byte* sheet, int sheetW, int sheetH)
    {
        Source = source;
        BaseSize = baseSize;
        Padding = padding;
        _glyphs = glyphs;
        for (int i = 0; i < codepoints.Length; i++) _index.TryAdd(codepoints[i], i);
        _fallbackGlyph = _index.TryGetValue('?', out var q) ? q : 0;
        _sheet = sheet;
        _sheetBytes = sheetW * sheetH * 4;
        SheetWidth = sheetW;
        SheetHeight = sheetH;
    }

    /// <summary>The font file used, or "raylib default font".</summary>
    public string Source { get; }

    public float BaseSize { get; }

    public int Padding { get; }

    /// <summary>
    /// The glyph sheet as premultiplied RGBA, until it is placed in the atlas (<see cref="ReleaseSheet"/>),
    /// empty after. It is kept outside the managed heap: a few megabytes made once, which would
    /// otherwise bring on a full collection while the game starts.
    /// </summary>
    public ReadOnlySpan<byte> Sheet => new(_sheet, _sheetBytes);

    /// <summary>Frees the glyph sheet once it is on the graphics card.</summary>
    public void ReleaseSheet()
    {
        var sheet = _sheet;
        _sheet = null;
        _sheetBytes = 0;
        if (sheet != null) NativeMemory.Free(sheet);
    }

    /// <summary>A font never placed in an atlas (a start that failed first) frees its sheet all the same.</summary>
    ~GameFont() => ReleaseSheet();

    public int SheetWidth { get; }

    public int SheetHeight { get; }

    /// <summary>Where the sheet was placed in the atlas.</summary>
    public (int X, int Y) AtlasOffset { get; set; }

    public bool IsFallback => Source == "raylib default font";

    public ref readonly Glyph Get(char c) => ref _glyphs[_index.TryGetValue(c, out var i) ? i : _fallbackGlyph];

    /// <summary>Advance of a character at a pixel size.</summary>
    public float Advance(char c, float size) => Get(c).Advance * size / BaseSize;

    /// <summary>
    /// Loads the first font that works: the given file, then the system's sans font, then raylib's
    /// own. Needs an open window only for raylib's own font.
    /// </summary>
    public static GameFont Load(string? preferredFile, Action<string>? warn = null) =>
        Rasterise(preferredFile, warn) ?? Fallback(warn);

    /// <summary>
    /// Rasterises the first TrueType font that works (the given file, then the system's sans font)
    /// without the graphics card, so it can run while the window opens; null when none does.
    /// </summary>
    public static GameFont? Rasterise(string? preferredFile, Action<string>? warn = null)
    {
        var codepoints = Codepoints();
        foreach (var file in Candidates(preferredFile))
        {
            if (!File.Exists(file)) continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn?.Invoke($"The font '{file}' cannot be read ({e.Message}); trying the next one.");
                continue;
            }
            if (FromFileData(data, codepoints, file, RasterSize) is { } font) return font;
            warn?.Invoke($"The font '{file}' did not load; trying the next one.");
        }
        return null;
    }

    /// <summary>
    /// The same font rasterised for an art scale (window pixels per canvas pixel): at
    /// <see cref="RasterSize"/> times the scale, so text drawn that many times larger stays as fine.
    /// Null for raylib's own font, which is taken from the window as it is, or when the file no
    /// longer loads. Needs no window.
    /// </summary>
    public GameFont? AtScale(int artScale)
    {
        if (IsFallback) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return FromFileData(data, Codepoints(), Source, RasterSize * Math.Max(1, artScale));
    }

    /// <summary>raylib's small built-in font, with a warning that no TrueType font was found. Needs an open window.</summary>
    public static unsafe GameFont Fallback(Action<string>? warn)
    {
        warn?.Invoke("No TrueType font was found; text uses raylib's small built-in font.");
        var f = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(f.Texture);
        try
        {
            return FromAtlas(ref img, f.Glyphs, f.Recs, f.GlyphCount, f.BaseSize, f.GlyphPadding, "raylib default font");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>What raylib's LoadFontEx does, short of uploading the glyph sheet: raster, pack, keep the metrics.</summary>
    private static unsafe GameFont? FromFileData(byte[] data, int[] codepoints, string source, int rasterSize)
    {
        const int padding = 4; // raylib's own for TrueType fonts
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, rasterSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, rasterSize, padding, 0);
        try
        {
            if (atlas.Data == null || recs == null) return null;
            return FromAtlas(ref atlas, glyphs, recs, codepoints.Length, rasterSize, padding, source);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>The font from its glyph sheet (converted in place to RGBA; the caller still frees it) and metrics.</summary>
    private static unsafe GameFont FromAtlas(ref Raylib_cs.Image img, GlyphInfo* glyphInfo, Rectangle* recs, int count, int baseSize, int padding, string source)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        {
            int w = img.Width, h = img.Height;
            // raylib packs the glyphs row by row from the top of a square sheet: the rows below the
            // last glyph and its padding are empty, and are left out (less to keep and upload).
            float bottom = 0;
            for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
            h = Math.Min(h, (int)MathF.Ceiling(bottom) + padding + 1);
            var sheet = (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
            var rgba = new Span<byte>(sheet, w * h * 4);
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            // Premultiply: the atlas is drawn with premultiplied blending. Glyphs are white with coverage in alpha.
            for (int i = 0; i < rgba.Length; i += 4)
            {
                int a = rgba[i + 3];
                rgba[i] = (byte)(rgba[i] * a / 255);
                rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
                rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
            }
            var glyphs = new Glyph[count];
            var cps = new int[count];
            for (int i = 0; i < count; i++)
            {
                var gi = glyphInfo[i];
                var r = recs[i];
                cps[i] = gi.Value;
                float adv = gi.AdvanceX != 0 ? gi.AdvanceX : r.Width;
                glyphs[i] = new Glyph(r, gi.OffsetX, gi.OffsetY, adv);
            }
            return new GameFont(source, baseSize, padding, glyphs, cps, sheet, w, h);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and a few signs the game's texts may use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2022, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>Font files to try, best first.</summary>
    public static IEnumerable<string> Candidates(string? preferred)
    {
        if (!string.IsNullOrEmpty(preferred)) yield return preferred;
        foreach (var pattern in new[] { "sans:bold", "sans" })
        {
            var found = FontConfig(pattern);
            if (found is not null) yield return found;
        }
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var f in new[] { "segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf" }) yield return System.IO.Path.Combine(dir, f);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf";
            yield return "/usr/share/fonts/noto/NotoSans-Bold.ttf";
        }
    }

    /// <summary>The file fontconfig picks for a pattern, when fontconfig is installed.</summary>
    private static string? FontConfig(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            return p.ExitCode == 0 && output.Length > 0 && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
