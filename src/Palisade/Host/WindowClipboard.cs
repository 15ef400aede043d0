using System.Diagnostics.CodeAnalysis;
using Palisade.Platform;
using Raylib_cs;

namespace Palisade.Host;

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
