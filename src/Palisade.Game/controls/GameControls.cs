using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The actions a player can bind to keys, with the keys they start on. Menus keep their own fixed
/// keys (the arrows and Tab move the focus, Enter and Space press, Escape goes back); in a battle with
/// nothing over it the aim keys move the crosshair and the fire key is the finger held down.
/// The player's settings hold only the actions moved off their own keys (<see cref="PlayerSettings.Bindings"/>);
/// <see cref="BindingsOf"/> makes the whole list of them.
/// </summary>
public static class GameControls
{
    public const string Pause = "Pause";
    public const string Speed1 = "Speed1";
    public const string Speed2 = "Speed2";
    public const string Speed4 = "Speed4";
    // The aim's actions go by the names the engine's aim reads them by.
    public const string AimUp = AimActions.Up;
    public const string AimDown = AimActions.Down;
    public const string AimLeft = AimActions.Left;
    public const string AimRight = AimActions.Right;
    public const string Fire = AimActions.Fire;
    public const string FullScreen = "FullScreen";
    public const string Statistics = "Statistics";

    /// <summary>The actions in the order the settings list them, on their first keys.</summary>
    public static KeyBindings DefaultBindings { get; } = KeyBindings.Of(
        (Pause, Key.Space),
        (Speed1, Key.D1),
        (Speed2, Key.D2),
        (Speed4, Key.D3),
        (AimUp, Key.W),
        (AimDown, Key.S),
        (AimLeft, Key.A),
        (AimRight, Key.D),
        (Fire, Key.J),
        (FullScreen, Key.F11),
        (Statistics, Key.F3));

    public static InputControls Default { get; } = new(DefaultBindings, InputControls.DefaultAimSpeed);

    /// <summary>Each action as the settings panel names it, in the order of <see cref="DefaultBindings"/>.</summary>
    private static readonly ImmutableArray<string> Labels =
        ["PAUSE", "SPEED 1X", "SPEED 2X", "SPEED 4X", "AIM UP", "AIM DOWN", "AIM LEFT", "AIM RIGHT", "FIRE", "FULL SCREEN", "STATISTICS"];

    /// <summary>The number of actions.</summary>
    public static int Count => DefaultBindings.All.Length;

    /// <summary>The action at a place of the list.</summary>
    public static string ActionAt(int index) => DefaultBindings.All[index].Action;

    /// <summary>The action's place in the list, or -1 for a name that is none of them.</summary>
    public static int IndexOf(string action)
    {
        var all = DefaultBindings.All;
        for (int i = 0; i < all.Length; i++)
            if (all[i].Action == action) return i;
        return -1;
    }

    /// <summary>The action as the player reads it ("AIM UP").</summary>
    public static string LabelOf(string action) => IndexOf(action) is >= 0 and var i ? Labels[i] : action;

    /// <summary>
    /// Why <paramref name="key"/> cannot be put on <paramref name="action"/> whatever else is bound,
    /// as a clause after the key's name ("is kept for the menus"), or null when it can. The menus'
    /// keys stay theirs: Escape, Enter, Tab and the arrows always, Space for every action but the
    /// pause, whose first key it is.
    /// </summary>
    public static string? FixedReason(string action, Key key) => key switch
    {
        Key.None => "is no key",
        Key.Escape or Key.Enter or Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down => "is kept for the menus",
        Key.Space when action != Pause => "is for the pause alone",
        _ => null,
    };

    /// <summary>
    /// Every action on a key of its own: the player's key where <paramref name="chosen"/> gives a
    /// usable one, its first key otherwise. Actions that are none of the game's are left out. Where
    /// two actions end up on one key, the later one in the list goes back to its first key (and so
    /// on, should that key be taken in turn); each such action is told to <paramref name="fellBack"/>
    /// with the key it asked for and the action holding that key.
    /// </summary>
    public static KeyBindings Resolve(IEnumerable<(string Action, Key Key)> chosen, Action<string, Key, string>? fellBack = null)
    {
        ArgumentNullException.ThrowIfNull(chosen);
        var defaults = DefaultBindings.All;
        var keys = new Key[defaults.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = defaults[i].Key;
        foreach (var (action, key) in chosen)
            if (IndexOf(action) is >= 0 and var i && FixedReason(action, key) is null) keys[i] = key;

        // An action on its first key never moves, and first keys are all different: this ends.
        for (bool moved = true; moved;)
        {
            moved = false;
            for (int i = keys.Length - 1; i >= 0; i--)
            {
                if (keys[i] == defaults[i].Key) continue;
                int holder = Array.IndexOf(keys, keys[i]);
                if (holder == i) holder = Array.IndexOf(keys, keys[i], i + 1);
                if (holder < 0) continue;
                fellBack?.Invoke(defaults[i].Action, keys[i], defaults[holder].Action);
                keys[i] = defaults[i].Key;
                moved = true;
            }
        }
        var bindings = new (string, Key)[keys.Length];
        for (int i = 0; i < keys.Length; i++) bindings[i] = (defaults[i].Action, keys[i]);
        return KeyBindings.Of(bindings);
    }

    /// <summary>Every action's key under the player's <see cref="PlayerSettings.Bindings"/>.</summary>
    public static KeyBindings BindingsOf(KeyBindings moves) => moves.All.IsEmpty ? DefaultBindings : Resolve(moves.All);

    /// <summary>The actions of <paramref name="bindings"/> that are off their first keys: what the settings keep.</summary>
    public static KeyBindings MovesOf(KeyBindings bindings)
    {
        var moves = new List<(string, Key)>();
        foreach (var (action, first) in DefaultBindings.All)
        {
            var key = bindings.KeyOf(action);
            if (key != Key.None && key != first) moves.Add((action, key));
        }
        return moves.Count == 0 ? KeyBindings.Empty : KeyBindings.Of(moves.ToArray());
    }

    /// <summary>The input controls the player's settings make.</summary>
    public static InputControls ControlsOf(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new InputControls(BindingsOf(settings.Bindings), settings.AimSpeed);
    }

    /// <summary>
    /// Puts the player's controls on the world's input now and whenever the settings change them,
    /// so that a key the player rebinds acts from the next frame on, in the window and headless alike.
    /// A change of anything else leaves the controls as they stand (a replay may have put its own).
    /// </summary>
    public static void Follow(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.Platform.Settings;
        var applied = settings.Current;
        world.Input.Controls = ControlsOf(applied);
        settings.Changed += next =>
        {
            if (next.Bindings.Equals(applied.Bindings) && next.AimSpeed == applied.AimSpeed) return;
            applied = next;
            world.Input.Controls = ControlsOf(next);
        };
    }
}
