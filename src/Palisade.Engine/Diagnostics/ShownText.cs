using System.Globalization;
using System.Text;

namespace Palisade.Engine;

/// <summary>
/// Text from outside the program (a line of a file, a name in it, a path) made safe to quote in a
/// message: a control character could clear a terminal, move its cursor or split a one-line error
/// in two, so each is written as an escape instead ("\u001b", "\n"), as are the marks that reverse
/// the direction of the text after them. Everything else is kept as it is, so the result of an
/// escaped text is escaped again unchanged.
/// </summary>
public static class ShownText
{
    /// <summary>The text with every control character written as an escape; null reads as empty.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = FirstUnsafe(text);
        if (first < 0) return text;
        var shown = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(c).Append(text[++i]);
                continue;
            }
            if (!IsUnsafe(c))
            {
                shown.Append(c);
                continue;
            }
            shown.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return shown.ToString();
    }

    /// <summary>
    /// A message from elsewhere (an exception's, a library's report) as a clause of a one-line
    /// message: its lines joined, its final full stop dropped, and escaped.
    /// </summary>
    public static string OneLine(string text) => Escape(text.ReplaceLineEndings(" ").Trim().TrimEnd('.'));

    /// <summary>Whether <see cref="Escape"/> would change the text: it holds a control character or another unsafe mark.</summary>
    public static bool HasUnsafe(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return FirstUnsafe(text) >= 0;
    }

    private static int FirstUnsafe(string text)
    {
        for (int i = 0; i < text.Length; i++)
            if (IsUnsafe(text[i])) return i;
        return -1;
    }

    /// <summary>
    /// C0 and C1 controls and DEL; the line and paragraph separators; the marks that embed, override
    /// or isolate a direction of writing; and half of a surrogate pair standing alone.
    /// </summary>
    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069'
        || char.IsSurrogate(c);
}
