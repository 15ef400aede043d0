using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The "Home" scene. Until the home menu is built it is a stand-in that does what the menu does
/// before a battle (refill the bomb stock, keep the first level open) and goes straight to the battle.
/// </summary>
public static partial class HomeScene
{
    public static void Build(World world, GameContent content)
    {
        SceneAuthoring.AddAudioManager(world);
        BuildMenu(world, content);
    }

    // The home menu's own authoring replaces the stand-in by implementing this.
    static partial void AuthorMenu(World world, GameContent content, ref bool authored);

    private static void BuildMenu(World world, GameContent content)
    {
        bool authored = false;
        AuthorMenu(world, content, ref authored);
        if (!authored) world.CreateObject("HomeStandIn").AddComponent<HomeStandIn>();
    }
}

/// <summary>Stand-in for the home menu: prepares the stock the menu would and loads the battle.</summary>
public class HomeStandIn : Behaviour
{
    protected override void OnFirstFrame()
    {
        HomeMenuStock.Apply(Store);
        Scenes.Load(GameScenes.GamePlay);
    }
}
