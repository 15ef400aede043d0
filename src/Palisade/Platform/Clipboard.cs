using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Palisade.Platform;

/// <summary>Where the desktop puts text for the player to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false, with one line saying why, when it could not. Never throws.</summary>
    bool TrySetText(string text, [NotNullWhen(false)] out string? failure);
}

/// <summary>
/// The clipboard of the game's window, through raylib's windowing library: nothing else need be
/// installed. On X11 the window itself holds the text, so it can be pasted elsewhere while the game
/// runs (and afterwards where a clipboard manager keeps it). Without an open window nothing is
/// copied and the reason is given. Called on the window's thread, as the game's callbacks are.
/// </summary>
public sealed class WindowClipboard : IClipboard
{
    public bool TrySetText(string text, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Contains('\0'))
        {
            // The windowing library takes a C string: the text would end at the first NUL.
            failure = "the text holds a NUL character, which the clipboard cannot carry";
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            failure = "no game window is open to hold the clipboard";
            return false;
        }
        Raylib.SetClipboardText(text);
        failure = null;
        return true;
    }
}

/// <summary>
/// A clipboard of the process's own, for headless runs and tests: it keeps what was copied, and can
/// be told to fail as a machine without a clipboard would.
/// </summary>
public sealed class MemoryClipboard : IClipboard
{
    private readonly List<string> _copied = new();

    /// <summary>The text on it, or null when nothing has been copied.</summary>
    public string? Text => _copied.Count == 0 ? null : _copied[^1];

    /// <summary>Every text copied, oldest first.</summary>
    public IReadOnlyList<string> Copied => _copied;

    /// <summary>When set, every copy fails with this reason and leaves the text as it was.</summary>
    public string? Failure { get; set; }

    public bool TrySetText(string text, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(text);
        failure = Failure;
        if (failure is not null) return false;
        _copied.Add(text);
        return true;
    }
}
