using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

/// <summary>The application's loop as a player goes round it: home, a map, a level, the battle, and home again.</summary>
public class HomeLoopTests
{
    private const int LoadingFrames = 700;

    private static void PlayLevel(BattleWorld w, string map, int level)
    {
        w.Tap(map);
        w.Tap($"Level[{level}]");
        Assert.True(w.Headless.Runner.RunUntil(() => w.World.Scenes.Current!.Name == GameScenes.GamePlay, LoadingFrames));
        w.Step();
        Assert.Equal(level, w.Run.GameManager._instance.levelIndex);
    }

    [Fact]
    public void A_won_level_left_through_next_comes_back_to_the_map_selection_and_so_does_every_later_battle()
    {
        var w = BattleWorld.Home(TestContent.Quiet());
        w.Step();
        Assert.Equal(["Main_Penal"], HomeMenuTests.Shown(w));

        w.Tap("PlayButton");
        PlayLevel(w, "CityMap", 0);

        // The battle is won: its clear panel's "Next" control goes home.
        w.Run.UIManager._instance.ShowGameClear();
        w.RunFor(2.1f);
        w.Tap("Next");
        w.Step();
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.Equal(1, w.Store.Read(ProgressKeys.Level(1)));
        Assert.Equal(["Main_Penal", "ModePenal"], HomeMenuTests.Shown(w));

        // The next level is open now; that battle is left through the pause panel instead.
        Assert.False(w.Object("lockItem[1]").ActiveSelf);
        PlayLevel(w, "CityMap", 1);
        w.Tap("PauseButton");
        w.Tap("Home");
        w.Step();

        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.Equal(["Main_Penal", "ModePenal"], HomeMenuTests.Shown(w));
        Assert.Single(w.World.Objects, o => o.Exists && o.GetComponent<AudioManager>() is not null);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_won_level_left_through_next_before_the_map_selection_was_ever_opened_comes_back_to_the_main_menu()
    {
        // Straight into a battle (as "palisade play" does): L is still 0.
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        w.Run.UIManager._instance.ShowGameClear();
        w.RunFor(2.1f);
        w.Tap("Next");
        w.Step();

        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.Equal(1, w.Run.UIManager.N);
        Assert.Equal(["Main_Penal"], HomeMenuTests.Shown(w));
    }
}
