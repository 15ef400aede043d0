namespace Palisade.Tests.Cli;

/// <summary>Files that are not plain files, made for a test (Linux).</summary>
internal static class SpecialFiles
{
    /// <summary>A named pipe at the path: opening it for reading or writing waits for the other end.</summary>
    public static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
