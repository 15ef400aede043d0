namespace Palisade.Engine;

/// <summary>Where the window stood and how large it was, in screen pixels (its client area).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Larger than any screen yet made; a value beyond it is a damaged file, not a window.</summary>
    public const int MaxSide = 16384;

    /// <summary>Farther from the screens' origin than any arrangement of monitors reaches.</summary>
    public const int MaxOffset = 100000;

    /// <summary>True when the size is one a window can have and the corner lies within reach of a screen.</summary>
    public bool IsPlausible =>
        Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;
}

/// <summary>
/// What the player chose for the program itself, kept apart from the saved progress: the sound's
/// level, full screen, where the window was, whether losing the window's focus pauses a battle,
/// whether every battle is recorded as a replay, the keys of the program's actions and how fast
/// keys and a stick move an aim.
/// </summary>
public sealed record PlayerSettings
{
    public const int MaxVolume = 100;

    /// <summary>The sound's level in per cent, 0 to <see cref="MaxVolume"/>.</summary>
    public int Volume { get; init; } = MaxVolume;

    /// <summary>The music's level in per cent, 0 to <see cref="MaxVolume"/>, apart from the sound effects' <see cref="Volume"/>.</summary>
    public int MusicVolume { get; init; } = DefaultMusicVolume;

    /// <summary>Music a little under the effects, so the battle's cues stand out.</summary>
    public const int DefaultMusicVolume = 60;

    /// <summary>No sound at all, neither effects nor music, whatever the volumes.</summary>
    public bool Muted { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>The window as the player last left it; null until it has been recorded (the program's own size, centred).</summary>
    public WindowPlacement? Window { get; init; }

    /// <summary>
    /// A battle pauses and the sound stops when the window loses the focus. On by default: a
    /// single-player action game should not go on without its player.
    /// </summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>
    /// Every battle played in the window is kept as a replay in the replays folder, the latest few
    /// kept. Off by default: the files are the player's to ask for.
    /// </summary>
    public bool RecordBattles { get; init; }

    /// <summary>
    /// The keys the player put the program's actions on, each action moved off its own key; an
    /// action not listed stays on the key the program gives it. Empty by default: every action on
    /// its own key. Kept as the moves alone, so that one choice of keys reads one way.
    /// </summary>
    public KeyBindings Bindings { get; init; } = KeyBindings.Empty;

    /// <summary>How fast held aim keys or a full stick move an aim, in canvas pixels a second, <see cref="MinAimSpeed"/> to <see cref="MaxAimSpeed"/>.</summary>
    public int AimSpeed { get; init; } = DefaultAimSpeed;

    public const int DefaultAimSpeed = (int)InputControls.DefaultAimSpeed;

    public const int MinAimSpeed = (int)InputControls.MinAimSpeed;

    public const int MaxAimSpeed = (int)InputControls.MaxAimSpeed;

    public static PlayerSettings Default { get; } = new();

    /// <summary>The level handed to the sound output, 0 to 1.</summary>
    public float EffectiveVolume => Muted ? 0f : Math.Clamp(Volume, 0, MaxVolume) / (float)MaxVolume;

    /// <summary>The level handed to the music, 0 to 1.</summary>
    public float EffectiveMusicVolume => Muted ? 0f : Math.Clamp(MusicVolume, 0, MaxVolume) / (float)MaxVolume;
}

/// <summary>
/// The player's settings as the platform keeps them. The game reads <see cref="Current"/> and hands
/// changes to <see cref="Change"/>; the platform applies them at once (sound, window) and keeps them
/// for the next run. The game never reads or writes a file itself.
/// </summary>
public interface ISettingsService
{
    PlayerSettings Current { get; }

    /// <summary>Makes <paramref name="settings"/> the current settings, applies them and keeps them.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value outside its range (a volume above 100).</exception>
    void Change(PlayerSettings settings);

    /// <summary>
    /// Makes <paramref name="settings"/> current and applies them without keeping them yet: a bar
    /// being dragged, which would otherwise write the file at every step. The next
    /// <see cref="Change"/> keeps them, even when it changes nothing more.
    /// </summary>
    void Preview(PlayerSettings settings) => Change(settings);

    /// <summary>
    /// Keeps what <see cref="Preview"/> applied and no change has kept since: the program closing under
    /// a bar still held. A keeper whose preview keeps at once has nothing to do.
    /// </summary>
    void KeepPreviewed() { }

    /// <summary>Raised after every change with the new settings, for whatever applies them (the window, the sound).</summary>
    event Action<PlayerSettings>? Changed;
}

/// <summary>The settings of one run held in memory, recording every change: tests, headless runs, and windows opened by tests.</summary>
public sealed class RecordingSettings : ISettingsService
{
    private readonly List<PlayerSettings> _changes = new();

    public RecordingSettings(PlayerSettings? initial = null) => Current = initial ?? PlayerSettings.Default;

    public PlayerSettings Current { get; private set; }

    /// <summary>Every change so far, in order.</summary>
    public IReadOnlyList<PlayerSettings> Changes => _changes;

    public event Action<PlayerSettings>? Changed;

    public void Change(PlayerSettings settings)
    {
        SettingsRules.Check(settings);
        Current = settings;
        _changes.Add(settings);
        Changed?.Invoke(settings);
    }
}

/// <summary>The ranges every keeper of settings holds them to.</summary>
public static class SettingsRules
{
    /// <exception cref="ArgumentOutOfRangeException">A value outside its range.</exception>
    public static void Check(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Volume is < 0 or > PlayerSettings.MaxVolume)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.Volume, $"The volume must be from 0 to {PlayerSettings.MaxVolume}.");
        if (settings.MusicVolume is < 0 or > PlayerSettings.MaxVolume)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.MusicVolume, $"The music's volume must be from 0 to {PlayerSettings.MaxVolume}.");
        if (settings.AimSpeed is < PlayerSettings.MinAimSpeed or > PlayerSettings.MaxAimSpeed)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.AimSpeed, $"The aim's speed must be from {PlayerSettings.MinAimSpeed} to {PlayerSettings.MaxAimSpeed}.");
        if (settings.Bindings is null) throw new ArgumentOutOfRangeException(nameof(settings), "The key bindings are required (empty: every action on its own key).");
        if (settings.Window is { IsPlausible: false } window)
            throw new ArgumentOutOfRangeException(nameof(settings), window, "The window's size or position is not one a window can have.");
    }
}
