using System.Numerics;
using Palisade.Engine;

namespace Palisade.Host;

/// <summary>One laid-out character: where its em box's top-left lands (canvas pixels, y down from the top), its size and colour.</summary>
public readonly record struct PlacedGlyph(char Char, float X, float Y, float Size, Color Color);

/// <summary>
/// Text laid out in a widget's rectangle: the runs of the engine's mark-up (<see cref="TextMarkup"/>:
/// size and colour apply, bold and italic are carried but drawn as regular, the one font having no
/// such faces), lines break at "\n" and wrap at spaces when they do not fit, and the block is placed
/// by the alignment. Built once per content change, so that drawing a frame allocates nothing.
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

    /// <summary>Lays out mark-up text (parsed here; a <see cref="Text"/> widget has its runs parsed already).</summary>
    public static TextLayout Build(string content, float fontSize, Color color, TextAlignment alignment,
        Vector2 rectMin, Vector2 rectMax, Func<char, float, float> advance) =>
        Build(TextMarkup.Parse(content), fontSize, color, alignment, rectMin, rectMax, advance);

    /// <param name="runs">The text in runs of one style each.</param>
    /// <param name="fontSize">Size of runs without a size of their own.</param>
    /// <param name="color">Colour of runs without a colour of their own.</param>
    /// <param name="advance">Advance of a character at a size, in pixels.</param>
    /// <param name="rectMin">Lower-left corner of the rectangle on the canvas (y up).</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float fontSize, Color color, TextAlignment alignment,
        Vector2 rectMin, Vector2 rectMax, Func<char, float, float> advance)
    {
        var layout = new TextLayout();
        layout.PlainText = string.Concat(runs.Select(r => r.Text));

        // Break into lines: explicit breaks, then word wrap within the rectangle's width.
        float maxWidth = rectMax.X - rectMin.X;
        var lines = new List<List<(char Char, float Size, Color Color, float Advance)>>();
        var line = new List<(char Char, float Size, Color Color, float Advance)>();
        float lineWidth = 0;
        int lastSpace = -1;
        foreach (var run in runs)
        {
            float size = run.Size ?? fontSize;
            var runColor = run.Color ?? color;
            foreach (char ch in run.Text)
            {
                if (ch == '\n')
                {
                    lines.Add(line);
                    line = new();
                    lineWidth = 0;
                    lastSpace = -1;
                    continue;
                }
                float a = advance(ch, size);
                if (maxWidth > 0 && lineWidth + a > maxWidth && line.Count > 0 && ch != ' ')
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
                if (ch == ' ') lastSpace = line.Count;
                line.Add((ch, size, runColor, a));
                lineWidth += a;
            }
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
}
