using Palisade.Engine;
using Palisade.Sound;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Applies the player's settings to the window and the sound: the remembered placement and full
/// screen when the window opens, the volume and full screen whenever they change (from the
/// settings panel or the full-screen key), and the window's placement recorded when it closes.
/// </summary>
public sealed class SettingsApplier : IDisposable
{
    private readonly ISettingsService _settings;
    private readonly RaylibAudio _audio;
    private readonly Action<PlayerSettings> _onChanged;
    private bool _fullScreen;
    private WindowPlacement? _windowed;
    private bool _disposed;

    public SettingsApplier(ISettingsService settings, RaylibAudio audio)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _audio = audio ?? throw new ArgumentNullException(nameof(audio));
        _onChanged = Apply;
    }

    public PlayerSettings Current => _settings.Current;

    /// <summary>Places the new window as it was left, goes full screen if it was, sets the volume; then follows every change.</summary>
    public void ApplyAtOpen()
    {
        var s = _settings.Current;
        if (s.Window is { } p && WindowPlacementRules.Reachable(p, Monitors()))
        {
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        _windowed = Placement();
        Apply(s);
        _settings.Changed += _onChanged;
    }

    /// <summary>The full-screen key: the setting flips, and the change applies it.</summary>
    public void ToggleFullScreen() => _settings.Change(_settings.Current with { FullScreen = !_settings.Current.FullScreen });

    /// <summary>Called once a frame: remembers where the window stands while it is an ordinary window.</summary>
    public void Track()
    {
        if (_fullScreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized() || Raylib.IsWindowState(ConfigFlags.HiddenWindow)) return;
        _windowed = Placement();
    }

    /// <summary>
    /// As the window closes: keeps its last ordinary placement in the settings, for the next run, and
    /// a level a bar was still being dragged to.
    /// </summary>
    public void RecordPlacement()
    {
        if (_windowed is { IsPlausible: true } p && _settings.Current.Window != p) _settings.Change(_settings.Current with { Window = p });
        else _settings.KeepPreviewed();
    }

    private void Apply(PlayerSettings s)
    {
        _audio.Volume = s.EffectiveVolume;
        _audio.MusicVolume = s.EffectiveMusicVolume;
        if (s.FullScreen != _fullScreen)
        {
            // Borderless full screen at the monitor's own size; leaving it restores the window as it was.
            if (!_fullScreen) Track();
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = s.FullScreen;
        }
    }

    private static WindowPlacement Placement()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static MonitorArea[] Monitors()
    {
        int n = Math.Max(0, Raylib.GetMonitorCount());
        var areas = new MonitorArea[n];
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            areas[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return areas;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _settings.Changed -= _onChanged;
    }
}
