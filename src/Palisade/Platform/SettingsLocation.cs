namespace Palisade.Platform;

/// <summary>Where the settings file's path came from.</summary>
public enum SettingsSource
{
    /// <summary>--settings on the command line.</summary>
    Option,

    /// <summary>The PALISADE_SETTINGS environment variable.</summary>
    Environment,

    /// <summary>The user's configuration folder: a path of the game's own.</summary>
    ConfigFolder,
}

/// <summary>The settings file to use and how it was chosen.</summary>
public sealed record SettingsChoice(string Path, SettingsSource Source);

/// <summary>
/// Decides where the player's settings live, apart from the saved progress: an explicit path wins,
/// then the environment variable PALISADE_SETTINGS, then "Palisade/settings.json" in the user's
/// configuration folder ($XDG_CONFIG_HOME or ~/.config, %APPDATA%, ~/Library/Application Support).
/// The environment is an input, as for <see cref="StoreLocation"/>, so every rule can be checked
/// without touching the real one.
/// </summary>
public sealed class SettingsLocation
{
    public const string EnvironmentVariable = "PALISADE_SETTINGS";

    public const string FileName = "settings.json";

    private readonly Func<string, string?> _getVariable;
    private readonly string? _fallbackHome;
    private readonly string? _workingDirectory;

    /// <param name="getVariable">Looks up an environment variable; null when unset.</param>
    /// <param name="platform">Which family of configuration folders to use.</param>
    /// <param name="fallbackHome">The home folder when HOME (or USERPROFILE) is unset.</param>
    /// <param name="workingDirectory">Base of relative paths; the current directory when null.</param>
    public SettingsLocation(Func<string, string?> getVariable, StorePlatform platform, string? fallbackHome = null, string? workingDirectory = null)
    {
        _getVariable = getVariable ?? throw new ArgumentNullException(nameof(getVariable));
        Platform = platform;
        _fallbackHome = fallbackHome;
        _workingDirectory = workingDirectory;
    }

    public StorePlatform Platform { get; }

    /// <summary>This machine's platform and home folder, with variables from <paramref name="getVariable"/>.</summary>
    public static SettingsLocation ForEnvironment(Func<string, string?> getVariable)
    {
        var platform = OperatingSystem.IsWindows() ? StorePlatform.Windows
            : OperatingSystem.IsMacOS() ? StorePlatform.MacOS
            : StorePlatform.Linux;
        string home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        return new SettingsLocation(getVariable, platform, home.Length > 0 ? home : null);
    }

    /// <summary>
    /// The settings file: <paramref name="explicitPath"/> when given, else PALISADE_SETTINGS, else the
    /// configuration folder's; null when none is given and no configuration folder can be found
    /// (the settings then last for the run only).
    /// </summary>
    /// <exception cref="ArgumentException">The explicit path is empty.</exception>
    public SettingsChoice? Resolve(string? explicitPath = null)
    {
        if (explicitPath != null)
        {
            if (explicitPath.Length == 0) throw new ArgumentException("The settings path is empty.", nameof(explicitPath));
            return new SettingsChoice(Full(explicitPath), SettingsSource.Option);
        }
        if (Variable(EnvironmentVariable) is { } fromEnvironment) return new SettingsChoice(Full(fromEnvironment), SettingsSource.Environment);
        return ConfigFolder() is { } folder
            ? new SettingsChoice(Full(Path.Join(folder, StoreLocation.AppFolderName, FileName)), SettingsSource.ConfigFolder)
            : null;
    }

    /// <summary>The per-user configuration folder of the platform, or null when the environment names none.</summary>
    public string? ConfigFolder()
    {
        switch (Platform)
        {
            case StorePlatform.Windows:
            {
                // Settings roam with the user, unlike the saved progress in the local folder.
                if (Variable("APPDATA") is { } roaming) return roaming;
                string? profile = Variable("USERPROFILE") ?? _fallbackHome;
                return profile == null ? null : Path.Join(profile, "AppData", "Roaming");
            }
            case StorePlatform.MacOS:
            {
                string? home = Variable("HOME") ?? _fallbackHome;
                return home == null ? null : Path.Join(home, "Library", "Application Support");
            }
            default:
            {
                // XDG: an unset, empty or relative XDG_CONFIG_HOME is ignored in favour of ~/.config.
                string? xdg = Variable("XDG_CONFIG_HOME");
                if (xdg != null && Path.IsPathFullyQualified(xdg)) return xdg;
                string? home = Variable("HOME") ?? _fallbackHome;
                return home == null ? null : Path.Join(home, ".config");
            }
        }
    }

    private string? Variable(string name)
    {
        string? value = _getVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    private string Full(string path) =>
        _workingDirectory == null ? Path.GetFullPath(path) : Path.GetFullPath(path, _workingDirectory);
}
