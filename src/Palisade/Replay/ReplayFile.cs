namespace Palisade.Replay;

/// <summary>Writing a replay file whole or not at all: it grows under a side name and takes its own name once finished.</summary>
public static class ReplayFile
{
    public const string PartialSuffix = ".partial";

    /// <summary>Opens the side file a replay for <paramref name="path"/> is written into (its folder made if need be).</summary>
    public static FileStream OpenPartial(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path + PartialSuffix, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    /// <summary>Gives the finished side file its own name, replacing a file there.</summary>
    public static void Commit(string path) => File.Move(path + PartialSuffix, path, overwrite: true);

    /// <summary>Removes the side file of a replay that will not be finished.</summary>
    public static void Abandon(string path)
    {
        try
        {
            File.Delete(path + PartialSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind under its side name, which no command reads as a replay.
        }
    }

    /// <summary>True when the file starts as a replay does.</summary>
    public static bool LooksLikeReplay(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> start = stackalloc byte[ReplayFormat.Magic.Length];
            return stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) == start.Length && start.SequenceEqual(ReplayFormat.Magic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
