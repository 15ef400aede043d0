using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Host;

/// <summary>
/// The pause key in a battle: pause a running battle, resume a paused one, through the HUD's own
/// buttons' operations. Losing the window's focus pauses through here too.
/// </summary>
public static class BattlePause
{
    /// <summary>What the key did.</summary>
    public enum Outcome
    {
        /// <summary>No battle, or one that has ended: its panels' buttons are what is left.</summary>
        Nothing,
        Paused,
        Resumed,
    }

    public static void Toggle(World world) => Apply(world);

    public static Outcome Apply(World world)
    {
        if (Hud(world) is not { } ui) return Outcome.Nothing;
        if (ui.pausePanel.ActiveSelf)
        {
            ui.ResumeGame();
            return Outcome.Resumed;
        }
        return Pause(world, ui);
    }

    /// <summary>Pauses a running battle; a paused or ended one, or no battle, is left as it is.</summary>
    public static Outcome PauseIfRunning(World world) =>
        Hud(world) is { } ui && !ui.pausePanel.ActiveSelf ? Pause(world, ui) : Outcome.Nothing;

    private static Outcome Pause(World world, UIManager ui)
    {
        bool ended = (ui.gameClearPanel?.ActiveSelf ?? false) || (ui.gameOverPanel?.ActiveSelf ?? false);
        if (ended || world.Time.TimeScale == 0) return Outcome.Nothing;
        ui.PauseGame();
        return Outcome.Paused;
    }

    /// <summary>The live battle HUD with its pause panel, or null.</summary>
    private static UIManager? Hud(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.FindObjectOfType<UIManager>();
        if (ui is null || !SceneObject.IsAlive(ui.SceneObject) || !ui.SceneObject.ActiveInHierarchy) return null;
        return ui.pausePanel is null ? null : ui;
    }
}
