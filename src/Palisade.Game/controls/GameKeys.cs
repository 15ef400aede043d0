using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The battle's keys and gamepad buttons, handled after each step the same way in the window and in
/// a scripted run; the menus' keys (the focus, Escape as back) are the UI's own (<see cref="UiFocus"/>),
/// and what that took here is left alone. In a battle: Escape, the pause key (Space unless rebound)
/// and the pad's Start close an open settings panel, else pause or resume the battle
/// (<see cref="BattlePause"/>); the pad's B, which is back, only resumes; the speed keys (1, 2 and 3
/// unless rebound) set a running battle's speed to 1x, 2x and 4x, and the pad's shoulders step it
/// down (left) and up (right). A key reaches nothing the pointer could not reach at that moment: a
/// paused or ended battle keeps its speed, and outside a battle none of these does anything.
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

        /// <summary>Escape or the pad's B pressed the back control of the panel on top.</summary>
        WentBack,
    }

    /// <summary>The speed actions, the speeds they choose and what is logged.</summary>
    private static readonly ImmutableArray<(string Action, int Speed, Outcome Outcome)> SpeedActions =
    [
        (GameControls.Speed1, 1, Outcome.Speed1),
        (GameControls.Speed2, 2, Outcome.Speed2),
        (GameControls.Speed4, 4, Outcome.Speed4),
    ];

    /// <summary>Acts on the keys and pad buttons pressed during the world's last step; returns what was done (the first deed when several).</summary>
    public static Outcome Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var focus = world.Ui.Focus;
        // A key being bound is that control's alone.
        if (focus.CapturedInStep) return Outcome.Nothing;
        var outcome = focus.WentBackInStep ? Outcome.WentBack : Outcome.Nothing;
        var input = world.Input;
        // Every deed below wants a press: a step without one need not look for the battle.
        if (!input.AnyPressedInStep || !InBattle(world)) return outcome;

        var bindings = input.Controls.Bindings;
        bool escape = input.WasKeyPressedInStep(Key.Escape) && !focus.WentBackInStep;
        if (escape || Pressed(input, bindings.KeyOf(GameControls.Pause)) || input.WasPadPressedInStep(PadButton.Start)) outcome = PauseKey(world);
        else if (input.WasPadPressedInStep(PadButton.B) && !focus.WentBackInStep && Battle.Resume(world)) outcome = Outcome.Resumed;

        foreach (var (action, speed, done) in SpeedActions)
        {
            if (!Pressed(input, bindings.KeyOf(action))) continue;
            if (SetSpeed(world, speed) && outcome == Outcome.Nothing) outcome = done;
        }
        int step = (input.WasPadPressedInStep(PadButton.RightShoulder) ? 1 : 0) - (input.WasPadPressedInStep(PadButton.LeftShoulder) ? 1 : 0);
        if (step != 0 && StepSpeed(world, step) is { } stepped && outcome == Outcome.Nothing) outcome = stepped;
        return outcome;
    }

    /// <summary>
    /// In a battle, a key bound to one of the game's actions is that action's (Space pauses), so it
    /// does not also press the focused control of a battle's panel; elsewhere the bindings rest.
    /// </summary>
    public static bool TakesKey(World world, Key key) =>
        world.Input.Controls.Bindings.ActionOf(key) is not null && InBattle(world);

    /// <summary>A line for the log, or null when the keys did nothing.</summary>
    public static string? Describe(Outcome outcome) => outcome switch
    {
        Outcome.Paused => "Keys: battle paused",
        Outcome.Resumed => "Keys: battle resumed",
        Outcome.SettingsClosed => "Keys: settings closed",
        Outcome.Speed1 => "Keys: battle at 1x",
        Outcome.Speed2 => "Keys: battle at 2x",
        Outcome.Speed4 => "Keys: battle at 4x",
        Outcome.WentBack => "Keys: back",
        _ => null,
    };

    private static bool Pressed(InputSystem input, Key key) => key != Key.None && input.WasKeyPressedInStep(key);

    private static bool InBattle(World world) => Battle.Of(world).State != BattleState.NoBattle;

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

    /// <summary>The next speed up (or down) from the chosen one, held at 1x and 4x; what it did, or null when the battle does not run.</summary>
    private static Outcome? StepSpeed(World world, int step)
    {
        var control = world.FindObjectOfType<BattleSpeed>();
        if (control is null || !control.BattleRunning) return null;
        int i = Math.Clamp(BattleSpeed.Speeds.IndexOf(control.Chosen) + step, 0, BattleSpeed.Speeds.Length - 1);
        control.SetSpeed(BattleSpeed.Speeds[i]);
        return SpeedActions[i].Outcome;
    }
}
