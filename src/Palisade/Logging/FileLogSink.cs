using System.Diagnostics;
using System.Globalization;
using System.Text;
using Palisade.Engine;

namespace Palisade.Logging;

/// <summary>
/// Writes log lines to a file: "2026-12-23T10:15:02.118Z DEBUG Enemy Health0.5". Lines are
/// buffered and flushed at least once a second and at once for warnings and errors, so the
/// per-frame lines cost no disk write each. A file that grows past <see cref="MaxBytes"/> is moved
/// to "name.1" (replacing the older one) and a fresh file begins. Writing allocates nothing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly char[] _stamp = new char[40];
    private StreamWriter _writer;
    private long _lastFlush;
    private bool _disposed;

    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        MinimumLevel = minimumLevel;
        MaxBytes = maxBytes;
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(Path) && new FileInfo(Path).Length > MaxBytes) Rotate();
        _writer = OpenWriter();
    }

    public string Path { get; }

    public LogLevel MinimumLevel { get; }

    public long MaxBytes { get; }

    /// <summary>Where the log of a run goes: "palisade.log" beside the store it plays with.</summary>
    public static string DefaultPath(string storePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(storePath);
        string full = System.IO.Path.GetFullPath(storePath);
        return System.IO.Path.Join(System.IO.Path.GetDirectoryName(full) ?? full, FileName);
    }

    public const string FileName = "palisade.log";

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        lock (_gate)
        {
            if (_disposed) return;
            DateTime.UtcNow.TryFormat(_stamp, out int n, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            _writer.Write(_stamp, 0, n);
            _writer.Write(level switch { LogLevel.Debug => " DEBUG ", LogLevel.Info => " INFO ", LogLevel.Warning => " WARN ", _ => " ERROR " });
            _writer.Write(message);
            _writer.Write('\n');
            long now = Stopwatch.GetTimestamp();
            if (level >= LogLevel.Warning || Stopwatch.GetElapsedTime(_lastFlush, now).TotalSeconds >= 1)
            {
                _writer.Flush();
                _lastFlush = now;
                if (_writer.BaseStream.Length > MaxBytes)
                {
                    _writer.Dispose();
                    Rotate();
                    _writer = OpenWriter();
                }
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (!_disposed) _writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }

    private StreamWriter OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _lastFlush = Stopwatch.GetTimestamp();
        return new StreamWriter(stream, new UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
    }

    private void Rotate()
    {
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Another process holds the old file; keep appending to it rather than lose lines.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
