using System.Text;
using Palisade.Engine;

namespace Palisade.Cli;

/// <summary>
/// Files and folders a command writes to, named on the command line (--out, --plot, --record,
/// --record-dir), judged before any work so that a wrong one costs no run: a path that names no
/// file (a trailing separator, a name too long for the file system), a pipe that would block, a
/// device that would be replaced, a folder that is missing or not writable. Nothing is left behind:
/// no folder is made, and the file written to see that the place takes one is removed again.
/// </summary>
internal static class OutputPaths
{
    /// <summary>Room kept for the names a replay folder's files take (battle-20250314-101502123-level19.replay.partial).</summary>
    private const int ReplayNameBytes = 64;

    /// <summary>
    /// The full path of a file the command will write (under <paramref name="writtenAs"/>, a side
    /// name such as "x.replay.partial", when it is written there first), checked that it can be.
    /// </summary>
    /// <exception cref="CliFailure">It cannot be; one line with the reason, exit code 1.</exception>
    public static string CheckFile(string option, string path, string writtenAs = "")
    {
        RefuseEmpty(option, path);
        string full = Path.GetFullPath(path);
        if (FilePaths.KindOf(full) == FileKind.Folder) throw Cannot(option, full, "it is a folder");
        if (FilePaths.FileProblem(full) is { } problem) throw Cannot(option, full, "it " + problem);
        string written = full + writtenAs;
        if (writtenAs.Length > 0 && FilePaths.FileProblem(written) is { } side)
            throw Cannot(option, full, $"it is first written as '{Path.GetFileName(written)}', which {side}");
        CheckLength(option, full, written);
        string folder = Path.GetDirectoryName(full)!;
        if (FilePaths.KindOf(folder) != FileKind.Folder) throw Cannot(option, full, $"its folder {folder} does not exist or is not a folder");
        Probe(option, full, written);
        return full;
    }

    /// <summary>
    /// The full path of a folder the command will write files into, checked that it is one or can be
    /// made; a missing one is made only when the first file goes there.
    /// </summary>
    /// <exception cref="CliFailure">It cannot be; one line with the reason, exit code 1.</exception>
    public static string CheckFolder(string option, string path)
    {
        RefuseEmpty(option, path);
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var kind = FilePaths.KindOf(full);
        if (kind is not (FileKind.Folder or FileKind.Missing))
            throw new CliFailure($"{option}: '{full}' is {Article(kind)}, not a folder.");
        if (kind == FileKind.Missing && FilePaths.FileProblem(full) is { } problem) throw Cannot(option, full, "it " + problem);
        CheckLength(option, full, full + new string('x', ReplayNameBytes));

        // The nearest folder that is there must take a file: the missing ones below it are made in it.
        string existing = full;
        while (FilePaths.KindOf(existing) == FileKind.Missing) existing = Path.GetDirectoryName(existing)!;
        var found = FilePaths.KindOf(existing);
        if (found != FileKind.Folder) throw Cannot(option, full, $"{existing} is {Article(found)}, not a folder");
        Probe(option, full, Path.Combine(existing, ".palisade-write-check.partial"));
        return full;
    }

    /// <summary>Why a file could not be written, as a clause for a message.</summary>
    public static string Reason(Exception e) =>
        e is UnauthorizedAccessException ? "permission denied" : e.Message.ReplaceLineEndings(" ").TrimEnd('.');

    private static void RefuseEmpty(string option, string path)
    {
        if (path.Length == 0) throw new CliFailure($"{option} needs a path, not an empty one.", ExitCodes.Usage);
    }

    private static void CheckLength(string option, string named, string longest)
    {
        if (Encoding.UTF8.GetByteCount(longest) > FilePaths.MaxPathBytesHere)
            throw Cannot(option, named, $"it is longer than the {FilePaths.MaxPathBytesHere} bytes a path may have");
    }

    /// <summary>
    /// Opens the file that will be written, without changing it: one already there is opened for
    /// writing and left as it was, a new one is made and removed as it is closed.
    /// </summary>
    private static void Probe(string option, string named, string file)
    {
        try
        {
            if (File.Exists(file))
            {
                using (new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            }
            else
            {
                using (new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Cannot(option, named, Reason(e));
        }
    }

    private static string Article(FileKind kind) => kind switch
    {
        FileKind.Regular => "a file",
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Folder => "a folder",
        _ => "nothing",
    };

    private static CliFailure Cannot(string option, string path, string why) => new($"{option}: cannot write '{path}': {why}.");
}
