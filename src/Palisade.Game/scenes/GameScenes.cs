using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Registers the game's scenes with a world: build index 0 "Home", 1 "GamePlay", 2 "Showcase".</summary>
public static class GameScenes
{
    public const string Home = "Home";
    public const string GamePlay = "GamePlay";

    /// <summary>The arsenal in 3D on a turntable, reached from the home menu.</summary>
    public const string Showcase = "Showcase";

    /// <summary>Every scene's name in build order.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> Names = [Home, GamePlay, Showcase];

    /// <summary>
    /// Registers "Home", "GamePlay" and "Showcase", authored from <paramref name="content"/> (the shipped assets
    /// when null); the home menu's store pages are <paramref name="storePages"/> (<see cref="StorePages.Default"/> when null).
    /// </summary>
    public static void Register(World world, GameContent? content = null, StorePages? storePages = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        content ??= GameContent.Default;
        storePages ??= StorePages.Default;
        GameLayers.EnsureDefined();
        GameControls.Follow(world);
        MenuFocus.Configure(world);
        world.Scenes.Register(Home, w => HomeScene.Build(w, content, storePages));
        world.Scenes.Register(GamePlay, w => GamePlayScene.Build(w, content));
        world.Scenes.Register(Showcase, ShowcaseScene.Build);
    }
}
