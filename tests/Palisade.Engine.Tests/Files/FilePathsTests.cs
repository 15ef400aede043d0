/*
 * Checks how FilePaths tells what stands at a path, and when FileProblem answers null or a message
 * saying why no file can be there. The test framework builds a new instance for each test, so
 * every test works in its own temporary folder, removed through Dispose.
 */
using System.Diagnostics;
using Palisade.Engine.Tests.Store;

namespace Palisade.Engine.Tests.Files;

public sealed class FilePathsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Plain_files_and_free_names_can_hold_a_file()
    {
        string file = _folder.File("a.txt");
        File.WriteAllText(file, "x");
        string empty = _folder.File("empty");
        File.WriteAllBytes(empty, []);

        Assert.Equal(FileKind.Regular, FilePaths.KindOf(file));
        Assert.Equal(FileKind.Regular, FilePaths.KindOf(empty));
        Assert.Equal(FileKind.Missing, FilePaths.KindOf(_folder.File("none")));
        Assert.Null(FilePaths.FileProblem(file));
        // Not even the parent folder exists here, and that still counts as a free name.
        Assert.Null(FilePaths.FileProblem(_folder.File("sub", "none")));
    }

    [Fact]
    public void Folders_and_paths_that_cannot_name_a_file_are_named_without_touching_the_disk()
    {
        // One byte over the limit, in a folder name rather than the last part, so each part has to
        // be measured.
        string longName = _folder.File(new string('n', FilePaths.MaxNameBytes + 1), "progress.db");
        // Each of the 17 names is exactly at the limit, so only the length of the whole path can
        // be at fault.
        string longPath = _folder.File([.. Enumerable.Repeat(new string('d', FilePaths.MaxNameBytes), 17), "progress.db"]);

        Assert.Equal("is a folder, not a file", FilePaths.FileProblem(_folder.Path));
        Assert.Contains("path separator", FilePaths.FileProblem(_folder.File("sub") + Path.DirectorySeparatorChar));
        Assert.Contains("too long", FilePaths.FileProblem(longName));
        if (!OperatingSystem.IsWindows()) Assert.Contains("too long", FilePaths.FileProblem(longPath));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Pipes_and_devices_are_told_apart_from_empty_files()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = _folder.File("pipe");
        // Waiting for the exit makes sure the pipe exists before it is linked and examined.
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        string link = _folder.File("link-to-pipe");
        File.CreateSymbolicLink(link, pipe);

        Assert.Equal(FileKind.Pipe, FilePaths.KindOf(pipe));
        // The link is followed, so the answer is the kind of its target.
        Assert.Equal(FileKind.Pipe, FilePaths.KindOf(link));
        Assert.Equal(FileKind.Device, FilePaths.KindOf("/dev/null"));
        Assert.Equal("is a pipe, not a file", FilePaths.FileProblem(pipe));
        Assert.Equal("is a device, not a file", FilePaths.FileProblem("/dev/null"));
    }
}
