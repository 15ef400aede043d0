using System.Diagnostics.CodeAnalysis;

namespace Palisade.Platform;

/// <summary>Where the desktop puts text for the player to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false, with one line saying why, when it could not. Never throws.</summary>
    bool TrySetText(string text, [NotNullWhen(false)] out string? failure);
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
