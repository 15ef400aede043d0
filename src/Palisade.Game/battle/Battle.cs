using Palisade.Engine;

namespace Palisade.Game;

/// <summary>How the loaded battle stands.</summary>
public enum BattleState
{
    /// <summary>The loaded scene has no live battle HUD.</summary>
    NoBattle,

    /// <summary>Game time moves, no panel stops it and no control has asked to leave the scene.</summary>
    Running,

    /// <summary>The pause panel shows.</summary>
    Paused,

    /// <summary>An end sequence has completed and game time stands still.</summary>
    Ended,

    /// <summary>None of the above for the moment: the battle is being left, or stands still between two of them.</summary>
    Halted,
}

/// <summary>Why a battle was paused.</summary>
public enum PauseReason
{
    /// <summary>The pause button or the pause key.</summary>
    Player,

    /// <summary>The window lost the focus.</summary>
    FocusLost,
}

/// <summary>
/// The battle as the program and its tools see it, read at one moment: its state, why it is paused,
/// how it ended ("clear" or "over", once it has) and its level (that of the battle last opened, -1
/// before any).
/// </summary>
public readonly record struct BattleStatus(BattleState State, PauseReason? PausedFor, string? EndedWith, int Level)
{
    public bool IsRunning => State == BattleState.Running;

    public bool HasEnded => State == BattleState.Ended;
}

/// <summary>
/// The game's face towards the program that runs it (the window, scripts, replays, the proof runners):
/// what they may know of a battle and what they may ask of it, worked out from the HUD's own state
/// (<see cref="UIManager"/>) and the battle's manager (<see cref="GameManager"/>), so that no caller
/// reads a panel of its own.
/// </summary>
public static class Battle
{
    /// <summary>How the loaded battle stands now.</summary>
    public static BattleStatus Of(World world)
    {
        int level = GameRun.Of(world).GameManager._instance?.levelIndex ?? -1;
        if (Hud(world) is not { } ui) return new BattleStatus(BattleState.NoBattle, null, null, level);
        var state = ui.HasEnded ? BattleState.Ended
            : ui.IsPaused ? BattleState.Paused
            : Runs(world, ui) ? BattleState.Running
            : BattleState.Halted;
        return new BattleStatus(state, ui.IsPaused ? ui.PausedFor : null, ui.EndedWith, level);
    }

    /// <summary>
    /// Pauses a battle whose time moves and that has not ended, as its pause button does; true when it
    /// paused. A paused or ended battle, or no battle, is left as it is.
    /// </summary>
    public static bool Pause(World world, PauseReason reason)
    {
        if (Hud(world) is not { } ui || ui.IsPaused || ui.EndedWith is not null || world.Time.TimeScale == 0) return false;
        ui.PauseGameFor(reason);
        return true;
    }

    /// <summary>Resumes a paused battle, as its resume button does; true when it resumed.</summary>
    public static bool Resume(World world)
    {
        if (Hud(world) is not { } ui || !ui.IsPaused) return false;
        ui.ResumeGame();
        return true;
    }

    /// <summary>The battle runs: time moves, no panel stands in its way and no control leaves the scene.</summary>
    internal static bool Runs(World world, UIManager ui) =>
        world.Time.TimeScale > 0 && !ui.IsPaused && ui.EndedWith is null && !world.Scenes.SwitchRequested;

    /// <summary>The live battle HUD with its pause panel, or null.</summary>
    private static UIManager? Hud(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.FindObjectOfType<UIManager>();
        if (ui is null || !SceneObject.IsAlive(ui.SceneObject) || !ui.SceneObject.ActiveInHierarchy) return null;
        return ui.pausePanel is null ? null : ui;
    }
}
