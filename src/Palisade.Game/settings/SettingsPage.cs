using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A panel of the player's settings: it shows what the platform's settings hold on its first frame
/// and after every change, wherever the change was made, and hands its own changes to them.
/// </summary>
public abstract class SettingsPage : GameBehaviour
{
    private Action<PlayerSettings>? _onChanged;

    protected ISettingsService Settings => World.Platform.Settings;

    protected override void OnEnable()
    {
        _onChanged ??= Show;
        Settings.Changed += _onChanged;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) Settings.Changed -= _onChanged;
    }

    protected override void OnFirstFrame() => Show(Settings.Current);

    /// <summary>Writes the settings on the panel's texts and bars.</summary>
    protected abstract void Show(PlayerSettings settings);

    /// <summary>Makes the change, then sounds the click: after it, so that a player who just unmuted hears it.</summary>
    protected void Change(PlayerSettings next)
    {
        Settings.Change(next);
        Run.AudioManager.Instance?.PlayBtn();
    }

    /// <summary>
    /// A bar's move: while it is held the change is only applied (a drag would otherwise write the
    /// file at every step); once it lets go the settings are kept and the click sounds.
    /// </summary>
    protected void Slide(Slider bar, PlayerSettings next)
    {
        if (bar.IsHeld) Settings.Preview(next);
        else Change(next);
        Show(Settings.Current);
    }
}
