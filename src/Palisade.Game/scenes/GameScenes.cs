using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registers the game's scenes with a world: build index 0 "Home", 1 "GamePlay".</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string GamePlay = "GamePlay";

    /// <summary>
    /// Registers "Home" and "GamePlay", authored from <paramref name="content"/> (the shipped assets
    /// when null); the home menu's store pages are <paramref name="storePages"/> (<see cref="StorePages.Default"/> when null).
    /// </summary>
    public static void Register(World world, GameContent? content = null, StorePages? storePages = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        content ??= GameContent.Default;
        storePages ??= StorePages.Default;
        GameLayers.EnsureDefined();
        world.Scenes.Register(Home, w => HomeScene.Build(w, content, storePages));
        world.Scenes.Register(GamePlay, w => GamePlayScene.Build(w, content));
    }
}
