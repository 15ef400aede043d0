using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Host;

/// <summary>One laid-out character: where its em box's top-left lands (canvas pixels, y down from the top), its size and colour.</summary>
public readonly record struct PlacedGlyph(char Char, float X, float Y, float Size, Color Color);

/// <summary>
/// Text laid out in a widget's rectangle: the mark-up &lt;size=N&gt;…&lt;/size&gt; and
/// &lt;color=#rrggbb&gt;…&lt;/color&gt; split it into runs (&lt;b&gt; and &lt;i&gt; are accepted and
/// ignored; any other tag is shown as written), lines break at "\n" and wrap at spaces when they
/// do not fit, and the block is placed by the alignment. Built once per content change, so that
/// drawing a frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a share of the line's largest size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly List<PlacedGlyph> _glyphs = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>Width and height of the laid-out block in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The visible characters, mark-up removed.</summary>
    public string PlainText { get; private set; } = "";

    /// <param name="advance">Advance of a character at a size, in pixels.</param>
    /// <param name="rectMin">Lower-left corner of the rectangle on the canvas (y up).</param>
    public static TextLayout Build(string content, float fontSize, Color color, TextAlignment alignment,
        Vector2 rectMin, Vector2 rectMax, Func<char, float, float> advance)
    {
        var layout = new TextLayout();
        var runs = Parse(content, fontSize, color);
        layout.PlainText = string.Concat(runs.Select(r => r.Char));

        // Break into lines: explicit breaks, then word wrap within the rectangle's width.
        float maxWidth = rectMax.X - rectMin.X;
        var lines = new List<List<(char Char, float Size, Color Color, float Advance)>>();
        var line = new List<(char Char, float Size, Color Color, float Advance)>();
        float lineWidth = 0;
        int lastSpace = -1;
        foreach (var r in runs)
        {
            if (r.Char == '\n')
            {
                lines.Add(line);
                line = new();
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            float a = advance(r.Char, r.Size);
            if (maxWidth > 0 && lineWidth + a > maxWidth && line.Count > 0 && r.Char != ' ')
            {
                if (lastSpace >= 0)
                {
                    // Move the word after the last space onto a new line.
                    var rest = line.GetRange(lastSpace + 1, line.Count - lastSpace - 1);
                    line.RemoveRange(lastSpace, line.Count - lastSpace);
                    lines.Add(line);
                    line = rest;
                    lineWidth = rest.Sum(g => g.Advance);
                }
                else
                {
                    lines.Add(line);
                    line = new();
                    lineWidth = 0;
                }
                lastSpace = -1;
            }
            if (r.Char == ' ') lastSpace = line.Count;
            line.Add((r.Char, r.Size, r.Color, a));
            lineWidth += a;
        }
        lines.Add(line);

        var heights = lines.Select(l => (l.Count == 0 ? fontSize : l.Max(g => g.Size)) * LineSpacing).ToList();
        var widths = lines.Select(l => l.Sum(g => g.Advance)).ToList();
        float blockH = heights.Sum();
        float blockW = widths.Count == 0 ? 0 : widths.Max();
        layout.Size = new Vector2(blockW, blockH);

        // Canvas y is up; glyph positions are wanted y down from the canvas top.
        float rectTop = Letterbox.CanvasHeight - rectMax.Y;
        float rectHeight = rectMax.Y - rectMin.Y;
        int v = (int)alignment / 3; // 0 top, 1 middle, 2 bottom
        int h = (int)alignment % 3; // 0 left, 1 centre, 2 right
        float y = v switch
        {
            0 => rectTop,
            1 => rectTop + (rectHeight - blockH) * 0.5f,
            _ => rectTop + rectHeight - blockH,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            float lh = heights[i];
            float maxSize = lh / LineSpacing;
            float x = h switch
            {
                0 => rectMin.X,
                1 => rectMin.X + (maxWidth - widths[i]) * 0.5f,
                _ => rectMax.X - widths[i],
            };
            float top = y + (lh - maxSize) * 0.5f;
            foreach (var g in lines[i])
            {
                // Bottoms of the em boxes line up, so mixed sizes share a baseline.
                if (g.Char != ' ') layout._glyphs.Add(new PlacedGlyph(g.Char, x, top + (maxSize - g.Size) * 0.8f, g.Size, g.Color));
                x += g.Advance;
            }
            y += lh;
        }
        return layout;
    }

    /// <summary>The characters with the size and colour the mark-up gives each.</summary>
    public static List<(char Char, float Size, Color Color)> Parse(string content, float fontSize, Color color)
    {
        var result = new List<(char, float, Color)>(content.Length);
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        float size = fontSize;
        Color col = color;
        int i = 0;
        while (i < content.Length)
        {
            char ch = content[i];
            if (ch == '<')
            {
                int close = content.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = content.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, ref size, ref col, sizes, colors))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            result.Add((ch, size, col));
            i++;
        }
        return result;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref float size, ref Color col, Stack<float> sizes, Stack<Color> colors)
    {
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim('"');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
            sizes.Push(size);
            size = n;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0) size = sizes.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"');
            if (!TryColor(v, out var c)) return false;
            colors.Push(col);
            col = c;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0) col = colors.Pop();
            return true;
        }
        return tag is "b" or "/b" or "i" or "/i" or "B" or "/B" or "I" or "/I";
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#') v = v[1..];
        if ((v.Length != 6 && v.Length != 8) || !uint.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
        if (v.Length == 6) n = (n << 8) | 0xFF;
        c = new Color((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }
}
