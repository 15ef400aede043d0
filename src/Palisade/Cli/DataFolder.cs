using System.Globalization;
using System.Text;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Cli;

/// <summary>
/// Reads the data files of a --data folder and hands their texts to the game. Each file is judged
/// before it is read: a data file is a regular file of JSON text of at most <see cref="MaxFileBytes"/>,
/// so a huge file, a pipe or a device is refused instead of filling the memory or never ending.
/// </summary>
public static class DataFolder
{
    /// <summary>Largest data file read; the shipped ones are a few KiB.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static string MaxText => $"{MaxFileBytes / (1024 * 1024)} MiB";

    /// <summary>The content of the folder, the shipped files standing in for those it lacks.</summary>
    /// <exception cref="CliFailure">The folder or one of its files cannot be used; exit code 2, one line naming it.</exception>
    public static GameContent Load(string directory)
    {
        if (File.Exists(directory))
            throw Usage($"'{directory}' is a file, not a folder; give the folder that holds the data files ({string.Join(", ", GameContent.FileNames)}).");
        if (!Directory.Exists(directory))
            throw Usage($"the folder '{directory}' does not exist.");

        var files = new Dictionary<string, DataFile>(StringComparer.Ordinal);
        foreach (string name in GameContent.FileNames)
        {
            string path = Path.Combine(directory, name);
            if (Directory.Exists(path)) throw Usage($"{path}: is a folder, not a data file");
            if (!File.Exists(path) && new FileInfo(path).LinkTarget is null) continue;
            files[name] = new DataFile(path, Read(path));
        }
        try
        {
            return GameContent.Load(files, directory);
        }
        catch (GameDataException e)
        {
            // The data named on the command line is part of the command line: a broken file is a
            // usage error, reported as one line that names the file, the entry and the fault, what
            // it quotes of the file (a name, a value) with its control characters escaped.
            throw Usage(ShownText.Escape(e.Message), e);
        }
    }

    /// <summary>The file's text, once it has shown itself to be a regular file of a sane size.</summary>
    private static string Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) throw Usage($"{path}: is a link to '{info.LinkTarget}', which does not exist");
            if (target is not FileInfo file) throw Usage($"{path}: is a link to a folder, not a data file");
            // Pipes, devices and sockets report no length, nor does an empty file: none holds data,
            // and a pipe or a device could not even be opened safely (it may never answer).
            if (file.Length == 0) throw Usage($"{path}: is empty or not a regular file (a pipe or a device); a data file holds JSON text");
            if (file.Length > MaxFileBytes) throw TooLarge(path, file.Length);

            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Read no more than allowed, even if the file grew since it was measured.
            var bytes = new byte[Math.Min(file.Length, MaxFileBytes) + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxFileBytes) throw Usage($"{path}: grew past the {MaxText} a data file may hold while it was read");
            using var reader = new StreamReader(new MemoryStream(bytes, 0, read), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Usage($"{path}: cannot be read: {e.Message.ReplaceLineEndings(" ").TrimEnd('.')}", e);
        }
    }

    private static CliFailure TooLarge(string path, long length) =>
        Usage(string.Create(CultureInfo.InvariantCulture, $"{path}: is {length} bytes, more than the {MaxText} a data file may hold"));

    private static CliFailure Usage(string message, Exception? inner = null) => new("--data: " + message, ExitCodes.Usage, inner);
}
