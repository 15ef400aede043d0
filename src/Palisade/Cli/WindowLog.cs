using Palisade.Engine;
using Palisade.Logging;

namespace Palisade.Cli;

/// <summary>
/// The log of a window run: palisade.log beside the store, recording from the level asked for, and
/// the terminal for warnings and errors. The host's warnings and the store's notices reach both, so
/// the file tells the whole story of a run.
/// </summary>
public sealed class WindowLog : IDisposable
{
    private readonly CliContext _context;

    private WindowLog(CliContext context, FileLogSink? file)
    {
        _context = context;
        File = file;
        var sinks = new List<ILogSink> { new ConsoleLogSink(context.Error) };
        if (file is not null) sinks.Add(file);
        Sinks = sinks;
    }

    /// <summary>
    /// Opens the file beside the store. A file that cannot be written, or a path where no plain file
    /// can be kept (a pipe, which would never open, a device, a folder), leaves the terminal only,
    /// with one warning; so does a file that fails later in the run (a full disk).
    /// </summary>
    public static WindowLog Open(CliContext context, string storePath, LogLevel recorded) => Open(context, storePath, recorded, FileLogSink.OpenFile);

    /// <param name="openFile">Opens the file for appending (tests stand in a disk that fills up).</param>
    internal static WindowLog Open(CliContext context, string storePath, LogLevel recorded, Func<string, Stream> openFile)
    {
        string path = FileLogSink.DefaultPath(storePath);
        if (FilePaths.FileProblem(path) is { } problem)
        {
            context.WriteErrorLine($"warning: the log file '{path}' {problem}; logging to the terminal only.");
            return new WindowLog(context, null);
        }
        try
        {
            return new WindowLog(context, new FileLogSink(path, recorded, FileLogSink.DefaultMaxBytes, failed: e =>
                context.WriteErrorLine($"warning: the log file '{path}' could not be written ({ShownText.OneLine(e.Message)}); logging to the terminal only from here on."), openFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.WriteErrorLine($"warning: the log file '{path}' cannot be written ({ShownText.OneLine(e.Message)}); logging to the terminal only.");
            return new WindowLog(context, null);
        }
    }


    /// <summary>The file, when it could be opened.</summary>
    public FileLogSink? File { get; }

    /// <summary>The sinks of the run's world: the terminal (warnings and errors) and the file.</summary>
    public IReadOnlyList<ILogSink> Sinks { get; }

    /// <summary>A warning from outside the world (the window host): to the terminal and the file.</summary>
    public void Warn(string line)
    {
        _context.WriteErrorLine("warning: " + line);
        File?.Write(LogLevel.Warning, line);
    }

    /// <summary>A line of the run's own from outside the world (a first settings file made): to the file only.</summary>
    public void Info(string line) => File?.Write(LogLevel.Info, line);

    /// <summary>A notice already shown at the terminal (the store moved aside), kept in the file as a warning.</summary>
    public void Keep(string notice) => File?.Write(LogLevel.Warning, notice);

    public void Dispose() => File?.Dispose();
}
