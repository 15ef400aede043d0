namespace Palisade.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: a file, the console, a list in tests.</summary>
public interface ILogSink
{
    /// <summary>Receives one line. The span is only valid during the call.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message);
}

/// <summary>
/// The diagnostic log. Lines are passed to every sink as spans, so a caller that formats into a
/// stack buffer logs without allocating.
/// </summary>
public sealed class GameLog
{
    private readonly List<ILogSink> _sinks = new();

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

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

    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    public void Warning(ReadOnlySpan<char> message) => Write(LogLevel.Warning, message);

    public void Error(ReadOnlySpan<char> message) => Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; for tests and for the headless runner's captures.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level >= MinimumLevel) _lines.Add((level, message.ToString()));
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        _lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Clear() => _lines.Clear();
}

/// <summary>Writes warnings and errors (or whatever level is set) to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public ConsoleLogSink(TextWriter? writer = null, LogLevel minimumLevel = LogLevel.Warning)
    {
        _writer = writer ?? Console.Error;
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        _writer.Write(level == LogLevel.Error ? "error: " : level == LogLevel.Warning ? "warning: " : "");
        _writer.WriteLine(message);
    }
}
