using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The keys the desktop adds to a touch game, handled after each step the same way in the window
/// and in a scripted run: Escape or Space closes an open settings panel, else pauses or resumes a
/// battle (<see cref="BattlePause"/>); 1, 2 and 3 set a running battle's speed control to 1x, 2x
/// and 4x. A key reaches nothing the pointer could not reach at that moment: a paused or ended
/// battle keeps its speed, and nothing happens outside a battle but closing the settings.
/// </summary>
public static class GameKeys
{
    /// <summary>What a step's keys did, for the log.</summary>
    public enum Outcome
    {
        Nothing,
        Paused,
        Resumed,
        SettingsClosed,
        Speed1,
        Speed2,
        Speed4,
    }

    /// <summary>The speed keys and the speeds they choose.</summary>
    private static readonly System.Collections.Immutable.ImmutableArray<(Key Key, int Speed, Outcome Outcome)> SpeedKeys =
    [
        (Key.D1, 1, Outcome.Speed1),
        (Key.D2, 2, Outcome.Speed2),
        (Key.D3, 4, Outcome.Speed4),
    ];

    /// <summary>Acts on the keys pressed during the world's last step; returns what was done (the first key's deed when several).</summary>
    public static Outcome Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // A key pressed for the controls' prompt is the prompt's alone.
        if (ControlsMenu.KeysTaken(world)) return Outcome.Nothing;
        var input = world.Input;
        var outcome = Outcome.Nothing;
        if (input.WasKeyPressedInStep(Key.Escape) || input.WasKeyPressedInStep(Key.Space)) outcome = PauseKey(world);
        foreach (var (key, speed, done) in SpeedKeys)
        {
            if (!input.WasKeyPressedInStep(key)) continue;
            if (SetSpeed(world, speed) && outcome == Outcome.Nothing) outcome = done;
        }
        return outcome;
    }

    /// <summary>A line for the log, or null when the keys did nothing.</summary>
    public static string? Describe(Outcome outcome) => outcome switch
    {
        Outcome.Paused => "Keys: battle paused",
        Outcome.Resumed => "Keys: battle resumed",
        Outcome.SettingsClosed => "Keys: settings closed",
        Outcome.Speed1 => "Keys: battle at 1x",
        Outcome.Speed2 => "Keys: battle at 2x",
        Outcome.Speed4 => "Keys: battle at 4x",
        _ => null,
    };

    private static Outcome PauseKey(World world)
    {
        // The panel on top goes first, as a press would reach it first.
        if (OpenSettings(world) is { } settings)
        {
            settings.CloseSettings();
            return Outcome.SettingsClosed;
        }
        return BattlePause.Apply(world) switch
        {
            BattlePause.Outcome.Paused => Outcome.Paused,
            BattlePause.Outcome.Resumed => Outcome.Resumed,
            _ => Outcome.Nothing,
        };
    }

    private static SettingsMenu? OpenSettings(World world)
    {
        var menu = world.FindObjectOfType<SettingsMenu>();
        return menu is not null && menu.IsOpen ? menu : null;
    }

    /// <summary>True when the battle ran and now runs at <paramref name="speed"/>.</summary>
    private static bool SetSpeed(World world, int speed)
    {
        var control = world.FindObjectOfType<BattleSpeed>();
        if (control is null || !control.BattleRunning) return false;
        control.SetSpeed(speed);
        return true;
    }
}
