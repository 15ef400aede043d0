using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Session;

/// <summary>The game's world as the program makes one, for the window and the headless runs alike.</summary>
public static class GameWorld
{
    /// <summary>A fresh world with the game's scenes registered (nothing loaded yet).</summary>
    public static World Create(WorldOptions options, GameContent? content)
    {
        // One application run per world: the game's singletons and counters start with it.
        var world = new World(options);
        GameScenes.Register(world, content);
        return world;
    }
}
