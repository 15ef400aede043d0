using System.Globalization;
using System.Text;

namespace Palisade.Engine;

/// <summary>
/// Text read from a file or typed by someone, made fit for a one-line message: control characters
/// (a newline, a tab, an escape that would steer the terminal) are shown as "\n", "\t" or "\u001b".
/// </summary>
public static class PrintableText
{
    /// <summary>The text with every control character escaped; the text itself when it has none.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasControl(text)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Whether the text holds a control character (a line break among them).</summary>
    public static bool HasControl(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (char.IsControl(c)) return true;
        }
        return false;
    }
}
