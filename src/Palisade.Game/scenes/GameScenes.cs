using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registers the game's scenes with a world: build index 0 "Home", 1 "GamePlay".</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string GamePlay = "GamePlay";

    /// <summary>Registers "Home" and "GamePlay", authored from <paramref name="content"/> (the shipped assets when null).</summary>
    public static void Register(World world, GameContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        content ??= GameContent.Default;
        GameLayers.EnsureDefined();
        world.Scenes.Register(Home, w => HomeScene.Build(w, content));
        world.Scenes.Register(GamePlay, w => GamePlayScene.Build(w, content));
    }
}
