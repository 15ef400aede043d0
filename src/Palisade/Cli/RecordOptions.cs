using System.CommandLine;
using Palisade.Replay;

namespace Palisade.Cli;

/// <summary>
/// --record FILE (the first battle played) and --record-dir DIR (every battle, the latest
/// <see cref="ReplayFolder.DefaultKeep"/> kept) for the commands that open the game window. Either
/// decides for its run in place of the player's setting to record every battle.
/// </summary>
internal static class RecordOptions
{
    private const string FileOption = "--record";
    private const string FolderOption = "--record-dir";

    public static void AddTo(Command command)
    {
        var file = new Option<string?>(FileOption)
        {
            Description = "Record the first battle played as a replay in this file ('palisade replay FILE' plays it), in place of the setting to record every battle for this run",
            HelpName = "FILE",
        };
        var folder = new Option<string?>(FolderOption)
        {
            Description = $"Record every battle played as a replay in this folder, keeping the latest {ReplayFolder.DefaultKeep}, in place of the setting's folder for this run, whatever the setting",
            HelpName = "DIR",
        };
        foreach (var option in new[] { file, folder })
        {
            option.Validators.Add(result =>
            {
                if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
                    result.AddError($"{option.Name} needs a path, not an empty one.");
            });
        }
        command.Options.Add(file);
        command.Options.Add(folder);
        command.Validators.Add(result =>
        {
            if (result.GetResult(file) is not null && result.GetResult(folder) is not null)
                result.AddError($"{FileOption} and {FolderOption} cannot be used together.");
        });
    }

    /// <summary>
    /// Where the command line asks battles to be recorded, checked that it can be written (a missing
    /// folder is made with the first replay); null when nowhere.
    /// </summary>
    /// <exception cref="CliFailure">The file or folder cannot be written; one line saying why, exit code 1.</exception>
    public static IReplayDestination? Destination(ParseResult parseResult)
    {
        if (parseResult.GetValue<string?>(FileOption) is { } file) return CheckedFile(file);
        if (parseResult.GetValue<string?>(FolderOption) is { } folder) return CheckedFolder(folder);
        return null;
    }

    /// <summary>
    /// A replay is written over its file whole; the saved progress (or its journal) named as that file
    /// would be lost, so it is refused before anything is played.
    /// </summary>
    public static void RefuseSavedProgress(IReplayDestination? destination, string storePath)
    {
        if (destination is not SingleReplayFile single) return;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var store = Path.GetFullPath(storePath);
        foreach (var taken in new[] { store, store + "-wal", store + "-shm", store + "-journal" })
            if (string.Equals(Path.GetFullPath(single.Path), taken, comparison))
                throw new CliFailure($"{FileOption}: '{single.Path}' is the saved progress; recording there would replace it. Name another file.", ExitCodes.Usage);
    }

    /// <summary>Said when the window closes without a battle in the file.</summary>
    public static string? NothingRecorded(IReplayDestination? destination) =>
        destination is SingleReplayFile { WasWritten: false } single ? $"No battle was recorded in {single.Path}." : null;

    private static SingleReplayFile CheckedFile(string path) =>
        new(OutputPaths.CheckFile(FileOption, path, writtenAs: ReplayFile.PartialSuffix));

    private static ReplayFolder CheckedFolder(string folder) => new(OutputPaths.CheckFolder(FolderOption, folder));
}
