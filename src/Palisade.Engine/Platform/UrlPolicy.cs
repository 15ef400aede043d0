namespace Palisade.Engine;

/// <summary>
/// Which addresses the platform may hand to the system's opener. The game only ever opens web
/// pages, so anything that is not an absolute http or https address with a host is refused:
/// other schemes (file, javascript, mailto, custom handlers) would reach local files or other
/// programs, and a relative address would be read as a path on the machine.
/// </summary>
public static class UrlPolicy
{
    /// <summary>True when <paramref name="url"/> may be opened.</summary>
    public static bool IsAccepted(string? url) => TryAccept(url, out _);

    /// <summary>
    /// Checks the address and gives its canonical, percent-escaped form, the one to hand to an
    /// opener: it starts with the scheme (never with '-', so no program reads it as an option) and
    /// holds no spaces, quotes or control characters.
    /// </summary>
    public static bool TryAccept(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) return false;

        // Uri trims surrounding blanks and drops tabs and line breaks inside; checking the raw
        // text first means what is opened is exactly what was asked for.
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;

        uri = parsed;
        return true;
    }
}
