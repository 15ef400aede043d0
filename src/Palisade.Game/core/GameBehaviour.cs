using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The base of the game's behaviours: the engine's behaviour with the run's class-wide fields at hand.</summary>
public abstract class GameBehaviour : Behaviour
{
    private GameRun? _run;

    /// <summary>The class-wide fields of the run this behaviour lives in.</summary>
    protected GameRun Run => _run ??= GameRun.Of(World);
}
