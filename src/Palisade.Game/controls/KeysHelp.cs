using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A text naming the battle's keys as they are bound now (the pause panel's list, by default; a
/// first-time hint's words): it follows the world's input controls, so a key rebound in the settings
/// (opened from the pause panel) shows as soon as the panel is back, and a replay names the keys it
/// was played with.
/// </summary>
public class KeysHelp : GameBehaviour
{
    public Text keysText = null!;

    /// <summary>The words for the bindings: the pause panel's list unless set.</summary>
    public Func<KeyBindings, string> wording = For;

    private KeyBindings? _shown;

    protected override void OnEnable() => Follow();

    protected override void OnEveryFrame() => Follow();

    private void Follow()
    {
        var bindings = Input.Controls.Bindings;
        if (ReferenceEquals(bindings, _shown)) return;
        _shown = bindings;
        keysText.Content = wording(bindings);
    }

    /// <summary>The list for these bindings, three lines: aiming and firing; pausing and the speeds; the window's keys.</summary>
    public static string For(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string Key(string action) => KeyNames.Of(bindings.KeyOf(action));
        const string Gap = "      ";
        return $"{Key(GameControls.AimUp)} {Key(GameControls.AimLeft)} {Key(GameControls.AimDown)} {Key(GameControls.AimRight)} or arrows: aim"
            + $"{Gap}{Key(GameControls.Fire)}: fire\n"
            + $"{Key(GameControls.Pause)} or Esc: pause and resume"
            + $"{Gap}{Key(GameControls.Speed1)}, {Key(GameControls.Speed2)}, {Key(GameControls.Speed4)}: speed 1x, 2x, 4x\n"
            + $"{Key(GameControls.FullScreen)}: full screen{Gap}{Key(GameControls.Statistics)}: statistics";
    }
}
