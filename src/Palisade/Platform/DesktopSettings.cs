using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>
/// The player's settings on the desktop, kept in the settings file apart from the saved progress.
/// Opening reads the file; a missing, broken or partly wrong file gives the defaults (field by field
/// where it can) with one message and is written again whole at once. Every change is written
/// whole before the listeners apply it. A file that cannot be written costs the player nothing but
/// its keeping: the settings still apply for the run, and the failure is reported once.
/// </summary>
public sealed class DesktopSettings : ISettingsService
{
    private readonly Action<string> _warn;
    private bool _saveFailureReported;

    private DesktopSettings(string? path, PlayerSettings current, Action<string> warn)
    {
        Path = path;
        Current = current;
        _warn = warn;
    }

    /// <summary>The file the settings are kept in; null when they last for the run only.</summary>
    public string? Path { get; }

    public PlayerSettings Current { get; private set; }

    public event Action<PlayerSettings>? Changed;

    /// <summary>
    /// Reads the settings at <paramref name="choice"/> (none: no configuration folder, the settings
    /// last for the run). <paramref name="info"/> hears that a first file was made, <paramref name="warn"/>
    /// what was wrong with one (each in one line naming the file) and failures to write it.
    /// </summary>
    public static DesktopSettings Open(SettingsChoice? choice, Action<string> info, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(warn);
        if (choice is null)
        {
            warn($"No configuration folder is known (no home folder is set), so the settings last for this run only; pass --settings PATH or set {SettingsLocation.EnvironmentVariable} to keep them.");
            return new DesktopSettings(null, PlayerSettings.Default, warn);
        }

        string path = choice.Path;
        var read = SettingsFile.Read(path);
        switch (read.State)
        {
            case SettingsFileState.Missing:
                info($"No settings file at '{path}' yet: the defaults are used and written there.");
                break;
            case SettingsFileState.Unreadable:
                warn($"The settings file '{path}' {read.Problems[0]}; the defaults are used for this run and the file is left as it is.");
                return new DesktopSettings(null, PlayerSettings.Default, warn);
            case SettingsFileState.Broken:
                string? aside = TryMoveAside(path, out string? moveProblem);
                if (aside is null)
                {
                    warn($"The settings file '{path}' {read.Problems[0]}, and it could not be moved aside ({moveProblem}); the defaults are used for this run and the file is left as it is.");
                    return new DesktopSettings(null, PlayerSettings.Default, warn);
                }
                warn($"The settings file '{path}' {read.Problems[0]}; it was kept as '{aside}', and the defaults are used and written in its place.");
                break;
            default:
                if (read.Problems.Count > 0)
                    warn($"The settings file '{path}': {string.Join("; ", read.Problems)}. It is written again whole.");
                break;
        }
        var settings = new DesktopSettings(path, read.Settings, warn);
        if (read.NeedsRewrite) settings.Save();
        return settings;
    }

    /// <summary>Makes the settings current, writes them whole, then tells the listeners (the window, the sound) to apply them.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside its range; nothing changes.</exception>
    public void Change(PlayerSettings settings)
    {
        SettingsRules.Check(settings);
        if (settings == Current) return;
        Current = settings;
        Save();
        Changed?.Invoke(settings);
    }

    private void Save()
    {
        if (Path is null) return;
        try
        {
            SettingsFile.Write(Path, Current);
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            _warn($"The settings could not be written to '{Path}' ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}); they apply for this run only.");
        }
    }

    private static string? TryMoveAside(string path, out string? problem)
    {
        try
        {
            problem = null;
            return SettingsFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ").TrimEnd('.');
            return null;
        }
    }
}
