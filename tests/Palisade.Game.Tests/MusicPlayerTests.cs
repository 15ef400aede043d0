/*
 * Follows the music loop through the recorded audio: which loop plays, how often one was started
 * and whether it is held. Each test ends on a start count of 1, which tells a loop that went on
 * from one that began again.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class MusicPlayerTests
{
    [Fact]
    public void The_home_menu_s_loop_goes_on_through_its_panels_without_starting_again()
    {
        var w = BattleWorld.Home();
        w.Step();
        Assert.Equal("musicHome", w.Audio.Music);

        w.Tap("PlayButton");
        w.Tap("CityMap");
        w.Tap("MapBack");
        w.Tap("ModeBack");
        w.Tap("SettingsButton");

        Assert.Equal("musicHome", w.Audio.Music);
        Assert.Equal(1, w.Audio.MusicStarts);
        Assert.False(w.Audio.MusicPaused);
    }

    /// <summary>
    /// Maps hold five levels each, so level / 5 picks the loop: 7 gives 1, the second map, and 19
    /// gives 3, the last.
    /// </summary>
    [Theory]
    [InlineData(0, "musicCity")]
    [InlineData(7, "musicTango")]
    [InlineData(14, "musicWarehouse")]
    [InlineData(19, "musicJikly")]
    public void A_battle_plays_its_map_s_loop_and_holds_it_while_paused(int level, string loop)
    {
        var w = BattleWorld.Battle(level, content: TestContent.Quiet());
        w.Step(2);
        Assert.Equal(loop, w.Audio.Music);

        Assert.True(Battle.Pause(w.World, PauseReason.FocusLost));
        w.Step();
        Assert.True(w.Audio.MusicPaused);

        Assert.True(Battle.Resume(w.World));
        w.Step();
        Assert.False(w.Audio.MusicPaused);
        Assert.Equal(1, w.Audio.MusicStarts);
    }
}
