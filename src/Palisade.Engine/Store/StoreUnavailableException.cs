namespace Palisade.Engine;

/// <summary>
/// The saved progress cannot be opened at all: the path is a folder or a pipe, its folder cannot be
/// created, the file cannot be read or written, or another program holds it. The message is one
/// line that names the path and says what is wrong, fit to show a player as it is.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string? path, string message, Exception? innerException = null, string? holder = null)
        : base(message, innerException)
    {
        Path = path;
        Holder = holder;
    }

    /// <summary>The store file concerned, when there is one.</summary>
    public string? Path { get; }

    /// <summary>Who holds the store ("palisade play (process 1234)") when that is why it cannot be opened; null otherwise.</summary>
    public string? Holder { get; }
}
