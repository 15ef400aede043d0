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
        string Key(string action) => KeyNames.Of(bindings, action);
        const string Gap = "      ";
        return $"{AimKeys(bindings)} or arrows: aim{Gap}{Key(GameControls.Fire)}: fire\n"
            + $"{Key(GameControls.Pause)} or Esc: pause and resume{Gap}{SpeedKeys(bindings)}: speed 1x, 2x, 4x\n"
            + $"{Key(GameControls.FullScreen)}: full screen{Gap}{Key(GameControls.Statistics)}: statistics";
    }

    /// <summary>The four aim keys as they lie on a keyboard, up, left, down, right: "W A S D".</summary>
    public static string AimKeys(KeyBindings bindings) =>
        $"{KeyNames.Of(bindings, GameControls.AimUp)} {KeyNames.Of(bindings, GameControls.AimLeft)} "
        + $"{KeyNames.Of(bindings, GameControls.AimDown)} {KeyNames.Of(bindings, GameControls.AimRight)}";

    /// <summary>The speeds' keys, slowest first: "1, 2, 3".</summary>
    public static string SpeedKeys(KeyBindings bindings) =>
        $"{KeyNames.Of(bindings, GameControls.Speed1)}, {KeyNames.Of(bindings, GameControls.Speed2)}, {KeyNames.Of(bindings, GameControls.Speed4)}";
}
