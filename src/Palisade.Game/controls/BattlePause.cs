using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The pause key in a battle: pauses a running battle and resumes a paused one, through the HUD's own
/// operations (<see cref="Battle"/>).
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

    public static Outcome Apply(World world) =>
        Battle.Resume(world) ? Outcome.Resumed
        : Battle.Pause(world, PauseReason.Player) ? Outcome.Paused
        : Outcome.Nothing;
}
