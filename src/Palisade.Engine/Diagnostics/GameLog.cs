namespace Palisade.Engine;

/// <summary>How much a line matters, least first.</summary>
public enum LogLevel
{
    /// <summary>Detail for whoever is chasing a problem (the spawner's per-frame share); recorded only when asked.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: a file, the console, a list in tests.</summary>
public interface ILogSink
{
    /// <summary>Receives one line. The span is only valid during the call.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message);

    /// <summary>
    /// The least level this sink keeps; lines below it may be left unformatted by their writer.
    /// A sink that does not say keeps everything.
    /// </summary>
    LogLevel MinimumLevel => LogLevel.Debug;
}

/// <summary>
/// The diagnostic log. Lines are passed to every sink as spans, so a caller that formats into a
/// stack buffer logs without allocating; a caller of a frequent line asks <see cref="IsEnabled"/>
/// first so that nobody's lines are formatted for nobody.
/// </summary>
public sealed class GameLog
{
    private readonly List<ILogSink> _sinks = new();

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Whether any sink keeps lines of this level.</summary>
    public bool IsEnabled(LogLevel level)
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            if (level >= _sinks[i].MinimumLevel) return true;
        }
        return false;
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the frame down; the other sinks still get the line.
            }
        }
    }

    public void Debug(ReadOnlySpan<char> message) => Write(LogLevel.Debug, message);

    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    public void Warning(ReadOnlySpan<char> message) => Write(LogLevel.Warning, message);

    public void Error(ReadOnlySpan<char> message) => Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory (or those from <see cref="MinimumLevel"/> up); for tests and the headless runner's captures.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level >= MinimumLevel) _lines.Add((level, message.ToString()));
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        _lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Clear() => _lines.Clear();
}
