/*
 * Filters messages by a minimum level and writes the rest to a text writer, each as one line with
 * a prefix chosen by its level.
 */
using Palisade.Engine;

namespace Palisade.Logging;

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
        // Levels other than error and warning get no prefix, so they print bare.
        _writer.Write(level switch { LogLevel.Error => "error: ", LogLevel.Warning => "warning: ", _ => "" });
        _writer.WriteLine(message);
    }
}
