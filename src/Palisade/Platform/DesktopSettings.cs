using Palisade.Engine;

namespace Palisade.Platform;

/// <summary>
/// The player's settings on the desktop, kept in the settings file apart from the saved progress.
/// Opening reads the file; a missing, broken or partly wrong file gives the defaults (field by field
/// where it can) with one message and is written again whole at once. Every change is written
/// whole before the listeners apply it. A file that cannot be written costs the player nothing but
/// its keeping: the settings still apply for the run, and the failure is reported once. A file
/// marked read-only is the player's to keep: it is read, never written, and one warning says so.
/// </summary>
public sealed class DesktopSettings : ISettingsService
{
    private readonly Action<string> _warn;
    private bool _saveFailureReported;
    // A bar dragged through values that are applied but not written yet.
    private bool _previewed;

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
        if (read.ReadOnly) return KeptAsItIs(path, read, warn);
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

    /// <summary>
    /// The one line that stops a run before anything is opened, when the player named a settings
    /// file (--settings or PALISADE_SETTINGS) where none can be kept: a device, a pipe, a socket, a
    /// folder, a path ending in a separator or with a name too long. Null when the file can be used,
    /// and for the configuration folder's own file, which <see cref="Open"/> passes over with a warning.
    /// </summary>
    public static string? Refusal(SettingsChoice? choice)
    {
        if (choice is null || choice.Source == SettingsSource.ConfigFolder) return null;
        if (SettingsFile.PathProblem(choice.Path) is not { } problem) return null;
        string namedBy = choice.Source == SettingsSource.Option ? "--settings" : SettingsLocation.EnvironmentVariable;
        return $"Cannot use the settings file '{choice.Path}' named by {namedBy}: it {problem}.";
    }

    /// <summary>Makes the settings current, writes them whole, then tells the listeners (the window, the sound) to apply them.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside its range; nothing changes.</exception>
    public void Change(PlayerSettings settings)
    {
        SettingsRules.Check(settings);
        if (settings == Current)
        {
            KeepPreviewed();
            return;
        }
        Current = settings;
        Save();
        Changed?.Invoke(settings);
    }

    public void KeepPreviewed()
    {
        if (_previewed) Save();
    }

    /// <summary>Makes the settings current and tells the listeners, writing nothing until the next <see cref="Change"/>.</summary>
    public void Preview(PlayerSettings settings)
    {
        SettingsRules.Check(settings);
        if (settings == Current) return;
        Current = settings;
        _previewed = true;
        Changed?.Invoke(settings);
    }

    private void Save()
    {
        _previewed = false;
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

    /// <summary>A read-only file: what it holds is used, field by field as ever, and nothing is written or moved.</summary>
    private static DesktopSettings KeptAsItIs(string path, SettingsRead read, Action<string> warn)
    {
        string found = read.State == SettingsFileState.Broken
            ? $"The settings file '{path}' {read.Problems[0]} and is read-only, so the defaults are used and it is left as it is"
            : read.Problems.Count > 0
                ? $"The settings file '{path}': {string.Join("; ", read.Problems)}. It is read-only, so it is left as it is"
                : $"The settings file '{path}' is read-only, so it is left as it is";
        warn(found + "; changes made in this run will not be kept.");
        return new DesktopSettings(null, read.Settings, warn);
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
