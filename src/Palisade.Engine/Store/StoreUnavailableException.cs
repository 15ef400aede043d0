namespace Palisade.Engine;

/// <summary>
/// The saved progress cannot be opened or written at all: the path is a folder, its folder cannot be
/// created, the file cannot be read or written. The message is one line that names the path and
/// says what is wrong, fit to show a player as it is.
/// </summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string? path, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Path = path;
    }

    /// <summary>The store file concerned, when there is one.</summary>
    public string? Path { get; }
}
