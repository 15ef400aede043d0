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
/// The log is never worth a game: when the file fails (a full disk, a file taken away) at a write,
/// a flush or the close, the sink turns itself off, tells <c>failed</c> once and takes no more lines.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly char[] _stamp = new char[40];
    private readonly Func<string, Stream> _open;
    private readonly Action<Exception>? _failed;
    private Stream? _stream;
    private StreamWriter? _writer;
    private long _lastFlush;
    private bool _disposed;

    /// <param name="failed">Hears the failure that turned the file off, once; the file takes no more lines after it.</param>
    /// <exception cref="IOException">The file cannot be opened, or no plain file can be kept at the path (a pipe, a device, a folder).</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public FileLogSink(string path, LogLevel minimumLevel = LogLevel.Info, long maxBytes = DefaultMaxBytes, Action<Exception>? failed = null)
        : this(path, minimumLevel, maxBytes, failed, OpenFile)
    {
    }

    /// <param name="open">Opens the file for appending (tests stand in a disk that fills up).</param>
    internal FileLogSink(string path, LogLevel minimumLevel, long maxBytes, Action<Exception>? failed, Func<string, Stream> open)
    {
        Path = System.IO.Path.GetFullPath(path);
        MinimumLevel = minimumLevel;
        MaxBytes = maxBytes;
        _failed = failed;
        _open = open;
        // Opening a pipe would wait for a reader for ever; a device or a folder is no log file.
        if (FilePaths.FileProblem(Path) is { } problem) throw new IOException($"The log file '{Path}' {problem}.");
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(Path) && new FileInfo(Path).Length > MaxBytes) Rotate();
        OpenWriter();
    }

    public string Path { get; }

    public LogLevel MinimumLevel { get; }

    public long MaxBytes { get; }

    /// <summary>False once the file has failed or the sink is disposed: lines go nowhere.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate) return _writer is not null;
        }
    }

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
            if (_writer is null) return;
            try
            {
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
                        OpenWriter();
                    }
                }
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                TurnOff(e);
            }
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                TurnOff(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                _writer?.Dispose();
                _writer = null;
                _stream = null;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                TurnOff(e);
            }
        }
    }

    /// <summary>Opens the log file for appending, as a sink does unless told otherwise.</summary>
    internal static Stream OpenFile(string path) =>
        // No buffer in the stream itself: the writer's is the only one, so a failed file is closed without a second write.
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void OpenWriter()
    {
        _writer = null;
        _stream = _open(Path);
        _lastFlush = Stopwatch.GetTimestamp();
        _writer = new StreamWriter(_stream, new UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
    }

    private static bool IsFileFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    /// <summary>Drops what is buffered, closes the file without writing more, and says why once.</summary>
    private void TurnOff(Exception cause)
    {
        var stream = _stream;
        _writer = null;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // Closing a failed file may fail again; it is closed all the same.
        }
        _failed?.Invoke(cause);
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
