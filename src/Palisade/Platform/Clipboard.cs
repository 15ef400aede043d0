using System.Diagnostics.CodeAnalysis;

namespace Palisade.Platform;

/// <summary>Where the desktop puts text for the player to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false, with one line saying why, when it could not. Never throws.</summary>
    bool TrySetText(string text, [NotNullWhen(false)] out string? failure);
}

/// <summary>
/// The system clipboard, through TextCopy. On Linux TextCopy hands the text to the xsel program;
/// without it (or without a display) the text is not copied and the reason is given instead.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    private readonly Func<string, string?> _locateProgram;

    /// <param name="locateProgram">
    /// Gives a program's absolute path from its name, or null when it is missing; the search path when null.
    /// </param>
    public SystemClipboard(Func<string, string?>? locateProgram = null)
    {
        _locateProgram = locateProgram ?? (name => DesktopUrlOpener.FindOnSearchPath(name));
    }

    public bool TrySetText(string text, [NotNullWhen(false)] out string? failure)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Asking first gives the player a plain reason instead of the shell's "command not found"
        // (under WSL TextCopy uses the Windows clipboard instead, which needs no xsel).
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("WSL_DISTRO_NAME") is null && _locateProgram("xsel") is null)
        {
            failure = "the clipboard needs the xsel program, which was not found on the search path";
            return false;
        }
        try
        {
            TextCopy.ClipboardService.SetText(text);
            failure = null;
            return true;
        }
        catch (Exception e)
        {
            failure = Reason(e);
            return false;
        }
    }

    /// <summary>
    /// One line from TextCopy's failure: its message carries the command, its output and the tool's
    /// error over several lines, and the tool's own first error line says the most.
    /// </summary>
    internal static string Reason(Exception e)
    {
        var message = e.Message;
        int error = message.IndexOf("Error:", StringComparison.Ordinal);
        var part = error >= 0 ? message[(error + "Error:".Length)..] : message;
        foreach (var line in part.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.Length > 0) return trimmed;
        }
        return e.GetType().Name;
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
