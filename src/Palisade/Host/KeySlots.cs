using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// The window's keys as the key queue numbers them: each of the game's keys (<see cref="Key"/>) in
/// the slot of its own value, so that the slots held are the frame's keys as they stand, and the
/// host's own keys (the other Alt, the keypad's Enter) in the slots after them.
/// </summary>
internal static class KeySlots
{
    /// <summary>The first slot after the game's keys.</summary>
    public static readonly int HostKeys = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    /// <summary>Every slot of a game key, one bit each.</summary>
    public static readonly ulong GameKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Aggregate(0UL, (bits, k) => bits | 1UL << Of(k));

    public static int Of(Key key) => (int)key;

    /// <summary>Each game key with the window's key that is it.</summary>
    public static IEnumerable<(int Slot, KeyboardKey Raylib)> Game() =>
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (Of(k), RaylibKey(k)));

    /// <summary>The window's key for a game key: letters and digits of the main block, the function keys, and the few named ones.</summary>
    public static KeyboardKey RaylibKey(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Backspace => KeyboardKey.Backspace,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        >= Key.F4 and <= Key.F10 => KeyboardKey.F4 + (key - Key.F4),
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No key of the window is this one."),
    };
}
