using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Host;

/// <summary>The Escape key in a battle: pause a running battle, resume a paused one, through the HUD's own buttons' operations.</summary>
public static class BattlePause
{
    /// <summary>What Escape did.</summary>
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
        ArgumentNullException.ThrowIfNull(world);
        var ui = world.FindObjectOfType<UIManager>();
        if (ui is null || !SceneObject.IsAlive(ui.SceneObject) || !ui.SceneObject.ActiveInHierarchy) return Outcome.Nothing;
        if (ui.pausePanel is null) return Outcome.Nothing;
        if (ui.pausePanel.ActiveSelf)
        {
            ui.ResumeGame();
            return Outcome.Resumed;
        }
        bool ended = (ui.gameClearPanel?.ActiveSelf ?? false) || (ui.gameOverPanel?.ActiveSelf ?? false);
        if (ended || world.Time.TimeScale == 0) return Outcome.Nothing;
        ui.PauseGame();
        return Outcome.Paused;
    }
}
