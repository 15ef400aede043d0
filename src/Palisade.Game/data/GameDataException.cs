namespace Palisade.Game;

/// <summary>An authored data file is missing or wrong; the message names the file, the entry and the fault.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, string entry, string problem)
        : base(entry.Length == 0 ? $"{file}: {problem}" : $"{file}: {entry}: {problem}")
    {
        File = file;
        Entry = entry;
        Problem = problem;
    }

    public string File { get; }

    public string Entry { get; }

    public string Problem { get; }
}
