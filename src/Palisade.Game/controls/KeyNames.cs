using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Keys as a player reads them on a keyboard: "Space", "Esc", "1", "F11", "Shift".</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "none",
        Key.Escape => "Esc",
        Key.LeftAlt => "Alt",
        Key.LeftControl => "Ctrl",
        Key.LeftShift => "Shift",
        >= Key.D0 and <= Key.D9 => DigitNames[key - Key.D0],
        _ => key.ToString(),
    };

    /// <summary>The key <paramref name="action"/> is bound to, as a player reads it.</summary>
    public static string Of(KeyBindings bindings, string action) => Of(bindings.KeyOf(action));

    private static readonly System.Collections.Immutable.ImmutableArray<string> DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
}
