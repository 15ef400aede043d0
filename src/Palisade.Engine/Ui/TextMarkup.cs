namespace Palisade.Engine;

/// <summary>
/// A piece of text drawn at one size. <see cref="Size"/> is the size in canvas pixels set by a
/// &lt;size=N&gt; tag, or null for the text's own font size. The text may contain line breaks ("\n");
/// the host breaks lines there.
/// </summary>
public readonly record struct TextRun(string Text, int? Size)
{
    public int SizeOr(int fontSize) => Size ?? fontSize;
}

/// <summary>
/// The text mark-up the UI understands: &lt;size=N&gt;…&lt;/size&gt; with N a whole number of canvas
/// pixels from 1 to 9999, nestable. Anything else that looks like a tag — other tags, a size that is
/// not such a number, an opening tag never closed, a closing tag never opened — is ordinary text and
/// is shown as written. Parsing never fails.
/// </summary>
public static class TextMarkup
{
    private const string OpenPrefix = "<size=";
    private const string CloseTag = "</size>";
    private const int MaxSizeDigits = 4;

    /// <summary>Splits <paramref name="source"/> into runs, replacing the contents of <paramref name="runs"/>. Empty pieces are left out.</summary>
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

        // Find the tags, then pair them; only paired tags are mark-up.
        var tags = new List<Tag>();
        var open = new Stack<int>();
        for (int i = source.IndexOf('<'); i >= 0; i = source.IndexOf('<', i + 1))
        {
            if (TryReadOpen(source, i, out int size, out int length))
            {
                open.Push(tags.Count);
                tags.Add(new Tag(i, length, size, Paired: false));
            }
            else if (string.CompareOrdinal(source, i, CloseTag, 0, CloseTag.Length) == 0 && open.Count > 0)
            {
                int o = open.Pop();
                tags[o] = tags[o] with { Paired = true };
                tags.Add(new Tag(i, CloseTag.Length, 0, Paired: true));
            }
        }

        var sizes = new Stack<int>();
        int pos = 0;
        foreach (var tag in tags)
        {
            if (!tag.Paired) continue;
            Emit(source, pos, tag.Start, sizes, runs);
            if (tag.Size > 0) sizes.Push(tag.Size);
            else sizes.Pop();
            pos = tag.Start + tag.Length;
        }
        Emit(source, pos, source.Length, sizes, runs);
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

    private static void Emit(string source, int from, int to, Stack<int> sizes, List<TextRun> runs)
    {
        if (to <= from) return;
        var text = from == 0 && to == source.Length ? source : source.Substring(from, to - from);
        runs.Add(new TextRun(text, sizes.Count > 0 ? sizes.Peek() : null));
    }

    private static bool TryReadOpen(string s, int at, out int size, out int length)
    {
        size = 0;
        length = 0;
        if (string.CompareOrdinal(s, at, OpenPrefix, 0, OpenPrefix.Length) != 0) return false;
        int i = at + OpenPrefix.Length;
        int digits = 0;
        while (i < s.Length && s[i] >= '0' && s[i] <= '9')
        {
            if (++digits > MaxSizeDigits) return false;
            size = size * 10 + (s[i] - '0');
            i++;
        }
        if (digits == 0 || size < 1 || i >= s.Length || s[i] != '>') return false;
        length = i + 1 - at;
        return true;
    }

    private readonly record struct Tag(int Start, int Length, int Size, bool Paired);
}
