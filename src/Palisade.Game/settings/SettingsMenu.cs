using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The settings panel, reached from the home menu and from a battle's pause panel: the sound
/// effects' volume, the music's volume and mute (which silences both), full screen, whether losing the window's focus pauses a battle, and whether every
/// battle is recorded as a replay, a control that shows the first-time hints again, and the way to
/// the keys (<see cref="ControlsMenu"/>). The volume bars take a press and a drag as well. Each control
/// hands the change to the platform's settings at once (which applies and keeps it); the panel only
/// shows what the platform holds, so a change made elsewhere (full screen by its key) shows here too.
/// </summary>
public class SettingsMenu : SettingsPage
{
    /// <summary>How far one press of a volume control moves the volume, in per cent.</summary>
    public const int VolumeStep = 10;

    private const string On = "ON";
    private const string Off = "OFF";

    public SceneObject settingsPanel = null!;
    public Text volumeText = null!;
    public Slider volumeBar = null!;
    public Text musicText = null!;
    public Slider musicBar = null!;
    public Text muteText = null!;
    public Text fullScreenText = null!;
    public Text pauseOnFocusLossText = null!;
    public Text recordBattlesText = null!;
    /// <summary>"SHOW" while some first-time hint has been seen, "DONE" once all will show again.</summary>
    public Text showHintsText = null!;


    /// <summary>True while the panel is there and shown.</summary>
    public bool IsOpen => SceneObject.IsAlive(settingsPanel) && settingsPanel.ActiveSelf;

    public void OpenSettings()
    {
        Run.AudioManager.Instance?.PlayBtn();
        Show(Settings.Current);
        settingsPanel.SetActive(true);
    }

    public void CloseSettings()
    {
        Run.AudioManager.Instance?.PlayBtn();
        settingsPanel.SetActive(false);
    }

    public void VolumeDown() => ChangeVolume(-VolumeStep);

    public void VolumeUp() => ChangeVolume(VolumeStep);

    public void MusicDown() => ChangeMusicVolume(-VolumeStep);

    public void MusicUp() => ChangeMusicVolume(VolumeStep);

    /// <summary>The volume bar's operation: the volume follows it, and the click sounds, at the new level, once the pointer lets go.</summary>
    public void SetVolume(float value) => Slide(volumeBar, value, static (s, v) => s with { Volume = v });

    /// <summary>The music bar's operation, as <see cref="SetVolume"/>.</summary>
    public void SetMusicVolume(float value) => Slide(musicBar, value, static (s, v) => s with { MusicVolume = v });

    public void ToggleMute() => Change(Settings.Current with { Muted = !Settings.Current.Muted });

    public void ToggleFullScreen() => Change(Settings.Current with { FullScreen = !Settings.Current.FullScreen });

    public void TogglePauseOnFocusLoss() => Change(Settings.Current with { PauseOnFocusLoss = !Settings.Current.PauseOnFocusLoss });

    /// <summary>Records the battles opened from now on, or stops recording those; a battle already under way is kept as it began.</summary>
    public void ToggleRecordBattles() => Change(Settings.Current with { RecordBattles = !Settings.Current.RecordBattles });

    /// <summary>Clears the first-time hints' records, so each shows again at the next battle or visit of the shop.</summary>
    public void ShowHintsAgain()
    {
        FirstTimeHints.ShowAgain(Store);
        Run.AudioManager.Instance?.PlayBtn();
        ShowHints();
    }

    private void ShowHints() => showHintsText.Content = FirstTimeHints.AnySeen(Store) ? "SHOW" : "DONE";

    private void ChangeVolume(int by)
    {
        var current = Settings.Current;
        Change(current with { Volume = Math.Clamp(current.Volume + by, 0, PlayerSettings.MaxVolume) });
    }

    private void ChangeMusicVolume(int by)
    {
        var current = Settings.Current;
        Change(current with { MusicVolume = Math.Clamp(current.MusicVolume + by, 0, PlayerSettings.MaxVolume) });
    }

    private void Slide(Slider bar, float value, Func<PlayerSettings, int, PlayerSettings> with)
    {
        Slide(bar, with(Settings.Current, (int)MathF.Round(Math.Clamp(value, 0f, PlayerSettings.MaxVolume), MidpointRounding.AwayFromZero)));
    }

    protected override void Show(PlayerSettings settings)
    {
        volumeText.Content = VolumeLabel(settings.Volume);
        volumeBar.Value = settings.Volume;
        musicText.Content = VolumeLabel(settings.MusicVolume);
        musicBar.Value = settings.MusicVolume;
        muteText.Content = settings.Muted ? On : Off;
        fullScreenText.Content = settings.FullScreen ? On : Off;
        pauseOnFocusLossText.Content = settings.PauseOnFocusLoss ? On : Off;
        recordBattlesText.Content = settings.RecordBattles ? On : Off;
        ShowHints();
    }

    /// <summary>The volume as the panel writes it: "80%".</summary>
    public static string VolumeLabel(int volume) => $"{volume}%";
}
