namespace Palisade.Engine;

/// <summary>
/// A piece of text drawn in one style. <see cref="Size"/> is the size in canvas pixels set by a
/// &lt;size=N&gt; tag, or null for the text's own font size; <see cref="Color"/> the colour set by a
/// &lt;color=#rrggbb&gt; tag, or null for the text's own colour; <see cref="Bold"/> and
/// <see cref="Italic"/> say whether &lt;b&gt; and &lt;i&gt; are open. The text may contain line breaks
/// ("\n"); the host breaks lines there.
/// </summary>
public readonly record struct TextRun(string Text, int? Size, Color? Color = null, bool Bold = false, bool Italic = false)
{
    public int SizeOr(int fontSize) => Size ?? fontSize;

    internal bool SameStyle(in TextRun other) =>
        Size == other.Size && Color == other.Color && Bold == other.Bold && Italic == other.Italic;
}

/// <summary>
/// The text mark-up the UI understands, as common rich-text engines do:
/// <list type="bullet">
/// <item>&lt;size=N&gt; with N a whole number of canvas pixels from 1 to 9999;</item>
/// <item>&lt;color=#rrggbb&gt; or &lt;color=#rrggbbaa&gt; (hexadecimal);</item>
/// <item>&lt;b&gt; and &lt;i&gt;;</item>
/// <item>&lt;/size&gt;, &lt;/color&gt;, &lt;/b&gt; and &lt;/i&gt; end the innermost open tag of their kind.</item>
/// </list>
/// Tag names are read without regard to case and a value may stand in double quotes. Tags nest; a
/// tag never closed applies to the end of the text. Anything else that looks like a tag (another
/// name, a value out of range, spaces inside, a closing tag with none of its kind open, a '&lt;'
/// without its '&gt;') is ordinary text and is shown as written. Parsing never fails.
/// </summary>
public static class TextMarkup
{
    private const int MaxSizeDigits = 4;

    /// <summary>Splits <paramref name="source"/> into runs, replacing the contents of <paramref name="runs"/>. Empty pieces are left out; neighbours of one style are joined.</summary>
    public static void Parse(string? source, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return;
        if (source.IndexOf('<') < 0)
        {
            // The common case (labels, numbers): one run, and no new string.
            runs.Add(new TextRun(source, null));
            return;
        }

        var style = new Style();
        int pieceStart = 0;
        for (int at = source.IndexOf('<'); at >= 0; at = source.IndexOf('<', at + 1))
        {
            int end = source.IndexOf('>', at + 1);
            if (end < 0) break; // no tag can be complete from here on
            var body = source.AsSpan(at + 1, end - at - 1);
            if (!TryRead(body, style, out var tag)) continue;
            Emit(source, pieceStart, at, style, runs);
            style.Apply(tag);
            pieceStart = end + 1;
            at = end;
        }
        Emit(source, pieceStart, source.Length, style, runs);
    }

    /// <summary>Parses into a new list.</summary>
    public static List<TextRun> Parse(string? source)
    {
        var runs = new List<TextRun>();
        Parse(source, runs);
        return runs;
    }

    /// <summary>The content without its mark-up, as the player reads it.</summary>
    public static string StripMarkup(string? source)
    {
        var runs = Parse(source);
        return runs.Count switch
        {
            0 => "",
            1 => runs[0].Text,
            _ => string.Concat(runs.Select(static r => r.Text)),
        };
    }

    private static void Emit(string source, int from, int to, Style style, List<TextRun> runs)
    {
        if (to <= from) return;
        var text = from == 0 && to == source.Length ? source : source.Substring(from, to - from);
        var run = style.Run(text);
        if (runs.Count > 0 && runs[^1].SameStyle(run))
            runs[^1] = run with { Text = runs[^1].Text + text };
        else
            runs.Add(run);
    }

    /// <summary>Reads a tag's body (between '&lt;' and '&gt;'); false when it is not one that applies here.</summary>
    private static bool TryRead(ReadOnlySpan<char> body, Style style, out Tag tag)
    {
        tag = default;
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var kind = KindOf(name);
        if (kind == TagKind.None) return false;

        if (closing)
        {
            if (eq >= 0 || !style.IsOpen(kind)) return false;
            tag = new Tag(kind, Closing: true, 0, default);
            return true;
        }
        bool takesValue = kind is TagKind.Size or TagKind.Color;
        if (takesValue != eq >= 0) return false;
        if (!takesValue)
        {
            tag = new Tag(kind, Closing: false, 0, default);
            return true;
        }

        var value = body[(eq + 1)..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (kind == TagKind.Size)
        {
            if (!TrySize(value, out int size)) return false;
            tag = new Tag(kind, Closing: false, size, default);
            return true;
        }
        if (!TryColor(value, out var color)) return false;
        tag = new Tag(kind, Closing: false, 0, color);
        return true;
    }

    private static TagKind KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return TagKind.Italic;
        return TagKind.None;
    }

    private static bool TrySize(ReadOnlySpan<char> digits, out int size)
    {
        size = 0;
        if (digits.Length == 0 || digits.Length > MaxSizeDigits) return false;
        foreach (char c in digits)
        {
            if (c < '0' || c > '9') return false;
            size = size * 10 + (c - '0');
        }
        return size >= 1;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        uint n = 0;
        foreach (char c in value[1..])
        {
            int d = c >= '0' && c <= '9' ? c - '0'
                : c >= 'a' && c <= 'f' ? c - 'a' + 10
                : c >= 'A' && c <= 'F' ? c - 'A' + 10
                : -1;
            if (d < 0) return false;
            n = (n << 4) | (uint)d;
        }
        if (value.Length == 7) n = (n << 8) | 0xFF;
        color = new Color((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }

    private enum TagKind
    {
        None,
        Size,
        Color,
        Bold,
        Italic,
    }

    private readonly record struct Tag(TagKind Kind, bool Closing, int Size, Color Color);

    /// <summary>The tags open at a point of the text, innermost last.</summary>
    private sealed class Style
    {
        private List<int>? _sizes;
        private List<Color>? _colors;
        private int _bold;
        private int _italic;

        public bool IsOpen(TagKind kind) => kind switch
        {
            TagKind.Size => _sizes is { Count: > 0 },
            TagKind.Color => _colors is { Count: > 0 },
            TagKind.Bold => _bold > 0,
            TagKind.Italic => _italic > 0,
            _ => false,
        };

        public void Apply(in Tag tag)
        {
            switch (tag.Kind)
            {
                case TagKind.Size when tag.Closing: _sizes!.RemoveAt(_sizes.Count - 1); break;
                case TagKind.Size: (_sizes ??= new()).Add(tag.Size); break;
                case TagKind.Color when tag.Closing: _colors!.RemoveAt(_colors.Count - 1); break;
                case TagKind.Color: (_colors ??= new()).Add(tag.Color); break;
                case TagKind.Bold: _bold += tag.Closing ? -1 : 1; break;
                case TagKind.Italic: _italic += tag.Closing ? -1 : 1; break;
            }
        }

        public TextRun Run(string text) => new(
            text,
            _sizes is { Count: > 0 } ? _sizes[^1] : null,
            _colors is { Count: > 0 } ? _colors[^1] : null,
            _bold > 0,
            _italic > 0);
    }
}
