namespace Palisade.Platform;

/// <summary>
/// Where the game keeps what it can make again (the painted art): "Palisade" in the user's cache
/// folder, $XDG_CACHE_HOME or ~/.cache on Linux, %LOCALAPPDATA% on Windows, ~/Library/Caches on macOS.
/// </summary>
public static class UserCacheFolder
{
    public const string AppFolderName = "Palisade";

    /// <summary>The game's cache folder for this machine's platform and the given variables, or null when no home is known.</summary>
    public static string? ForEnvironment(Func<string, string?> getVariable)
    {
        var platform = OperatingSystem.IsWindows() ? StorePlatform.Windows
            : OperatingSystem.IsMacOS() ? StorePlatform.MacOS
            : StorePlatform.Linux;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return For(platform, getVariable, home.Length > 0 ? home : null);
    }

    /// <param name="fallbackHome">The home folder when HOME (or USERPROFILE) is unset.</param>
    public static string? For(StorePlatform platform, Func<string, string?> getVariable, string? fallbackHome = null)
    {
        string? Variable(string name) => getVariable(name) is { Length: > 0 } v ? v : null;
        string? folder;
        switch (platform)
        {
            case StorePlatform.Windows:
            {
                string? profile = Variable("USERPROFILE") ?? fallbackHome;
                folder = Variable("LOCALAPPDATA") ?? (profile == null ? null : Path.Join(profile, "AppData", "Local"));
                break;
            }
            case StorePlatform.MacOS:
            {
                string? home = Variable("HOME") ?? fallbackHome;
                folder = home == null ? null : Path.Join(home, "Library", "Caches");
                break;
            }
            default:
            {
                // XDG: an unset, empty or relative XDG_CACHE_HOME is ignored in favour of ~/.cache.
                string? xdg = Variable("XDG_CACHE_HOME");
                string? home = Variable("HOME") ?? fallbackHome;
                folder = xdg != null && Path.IsPathFullyQualified(xdg) ? xdg : home == null ? null : Path.Join(home, ".cache");
                break;
            }
        }
        return folder == null ? null : Path.GetFullPath(Path.Join(folder, AppFolderName));
    }
}
