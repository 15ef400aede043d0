using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>The desktop families whose per-user data folders differ.</summary>
public enum StorePlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the store's path came from.</summary>
public enum StoreSource
{
    /// <summary>--store on the command line.</summary>
    Option,

    /// <summary>The PALISADE_STORE environment variable.</summary>
    Environment,

    /// <summary>The user's data folder: a path of the game's own.</summary>
    DataFolder,
}

/// <summary>The store file to use and how it was chosen.</summary>
public sealed record StoreChoice(string Path, StoreSource Source)
{
    /// <summary>
    /// A path a person named may hold a file of theirs, which is refused rather than moved aside;
    /// whatever lies at the game's own path is presumably a store of ours.
    /// </summary>
    public UnreadableFile Unreadable => Source == StoreSource.DataFolder ? UnreadableFile.MoveAside : UnreadableFile.MoveAsideOnlyOurs;
}

/// <summary>
/// Decides where the saved progress lives: an explicit path wins, then the environment variable
/// PALISADE_STORE, then "Palisade/progress.db" in the user's data folder. The environment is an
/// input, so every rule can be checked without touching the real one.
/// </summary>
public sealed class StoreLocation
{
    /// <summary>Environment variable that overrides the default location.</summary>
    public const string EnvironmentVariable = "PALISADE_STORE";

    /// <summary>Folder and file name inside the user's data folder.</summary>
    public const string AppFolderName = "Palisade";

    public const string FileName = "progress.db";

    /// <summary>The folder inside <see cref="AppFolderName"/> that the setting to record every battle fills.</summary>
    public const string ReplaysFolderName = "replays";

    private readonly Func<string, string?> _getVariable;
    private readonly string? _fallbackHome;

    /// <param name="getVariable">Looks up an environment variable; null when unset.</param>
    /// <param name="platform">Which family of data folders to use.</param>
    /// <param name="fallbackHome">The home folder when HOME (or USERPROFILE) is unset.</param>
    /// <param name="workingDirectory">Base of relative paths; the current directory when null.</param>
    public StoreLocation(Func<string, string?> getVariable, StorePlatform platform,
        string? fallbackHome = null, string? workingDirectory = null)
    {
        _getVariable = getVariable ?? throw new ArgumentNullException(nameof(getVariable));
        Platform = platform;
        _fallbackHome = fallbackHome;
        WorkingDirectory = workingDirectory;
    }

    public StorePlatform Platform { get; }

    public string? WorkingDirectory { get; }

    /// <summary>The real environment of this process.</summary>
    public static StoreLocation ForCurrentProcess() => ForEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>This machine's platform and home folder, with variables from <paramref name="getVariable"/>.</summary>
    public static StoreLocation ForEnvironment(Func<string, string?> getVariable)
    {
        var platform = OperatingSystem.IsWindows() ? StorePlatform.Windows
            : OperatingSystem.IsMacOS() ? StorePlatform.MacOS
            : StorePlatform.Linux;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new StoreLocation(getVariable, platform, home.Length > 0 ? home : null);
    }

    /// <summary>The store file: <paramref name="explicitPath"/> when given, else PALISADE_STORE, else the data folder's.</summary>
    /// <exception cref="ArgumentException">The explicit path is empty (an empty --store is a mistake, not "the default").</exception>
    /// <exception cref="StoreUnavailableException">No path was given and no data folder can be found.</exception>
    public StoreChoice Resolve(string? explicitPath = null)
    {
        if (explicitPath != null)
        {
            if (explicitPath.Length == 0) throw new ArgumentException("The store path is empty.", nameof(explicitPath));
            return new StoreChoice(Full(explicitPath), StoreSource.Option);
        }
        string? fromEnvironment = Variable(EnvironmentVariable);
        if (fromEnvironment != null) return new StoreChoice(Full(fromEnvironment), StoreSource.Environment);

        string? dataFolder = DataFolder();
        if (dataFolder == null)
        {
            throw new StoreUnavailableException(null,
                $"Cannot find a data folder for the saved progress (no home folder is set); pass --store PATH or set {EnvironmentVariable}.");
        }
        return new StoreChoice(Full(Path.Join(dataFolder, AppFolderName, FileName)), StoreSource.DataFolder);
    }

    /// <summary>
    /// Where the setting to record every battle keeps its replays: "Palisade/replays" in the user's
    /// data folder, beside the default store whichever store is played; null when no data folder is known.
    /// </summary>
    public string? ReplaysFolder() =>
        DataFolder() is { } folder ? Full(Path.Join(folder, AppFolderName, ReplaysFolderName)) : null;

    /// <summary>The per-user data folder of the platform, or null when the environment names none.</summary>
    public string? DataFolder()
    {
        switch (Platform)
        {
            case StorePlatform.Windows:
            {
                string? local = Variable("LOCALAPPDATA");
                if (local != null) return local;
                string? profile = Variable("USERPROFILE") ?? _fallbackHome;
                return profile == null ? null : Path.Join(profile, "AppData", "Local");
            }
            case StorePlatform.MacOS:
            {
                string? home = Variable("HOME") ?? _fallbackHome;
                return home == null ? null : Path.Join(home, "Library", "Application Support");
            }
            default:
            {
                // XDG: an unset, empty or relative XDG_DATA_HOME is ignored in favour of ~/.local/share.
                string? xdg = Variable("XDG_DATA_HOME");
                if (xdg != null && Path.IsPathFullyQualified(xdg)) return xdg;
                string? home = Variable("HOME") ?? _fallbackHome;
                return home == null ? null : Path.Join(home, ".local", "share");
            }
        }
    }

    private string? Variable(string name)
    {
        string? value = _getVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    private string Full(string path) =>
        WorkingDirectory == null ? Path.GetFullPath(path) : Path.GetFullPath(path, WorkingDirectory);
}
