using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

/// <summary>The home scene's frames cost no garbage: at rest, and while the loading bar fills.</summary>
public class HomeAllocationTests
{
    [Fact]
    public void The_menu_at_rest_and_the_filling_bar_allocate_nothing_per_frame()
    {
        var w = BattleWorld.Home(TestContent.Quiet());
        w.Step(30);
        Assert.Equal(0, BytesOver(w, 60));

        w.Tap("PlayButton");
        w.Tap("CityMap");
        w.Tap("Level[0]");
        w.Step(60);
        Assert.Equal(0, BytesOver(w, 100)); // rounds of 100 frames end before the bar has filled
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
    }

    private static long BytesOver(BattleWorld w, int frames) => AllocationMeter.SteadyBytes(() => w.Step(frames));
}
