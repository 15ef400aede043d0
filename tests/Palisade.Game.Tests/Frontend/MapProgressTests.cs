using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

public class MapProgressTests
{
    private static readonly string[] Cards = ["CityMapWon", "TangoMapWon", "WherehouseMapWon", "JiklyMapWon"];

    private static string[] ShownCounts(BattleWorld w) => Cards.Select(c => w.Find(c).GetComponent<Text>()!.Content).ToArray();

    public static TheoryData<int[], string[]> Progress => new()
    {
        // levels open besides the first, counts on the four cards
        { [], ["0/5", "0/5", "0/5", "0/5"] },
        { [1, 2], ["2/5", "0/5", "0/5", "0/5"] },
        { [1, 2, 3, 4, 5, 6], ["5/5", "1/5", "0/5", "0/5"] },
        // the last level of a map is won once the first of the next map is open; level 19 once "Level20" is
        { [5, 10, 15, 20], ["1/5", "1/5", "1/5", "1/5"] },
        { [.. Enumerable.Range(1, 20)], ["5/5", "5/5", "5/5", "5/5"] },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Each_map_card_shows_how_many_of_its_levels_are_won(int[] open, string[] counts)
    {
        var w = BattleWorld.Home(store: [.. open.Select(n => (ProgressKeys.Level(n), 1))]);
        w.Step();
        w.Tap("PlayButton");

        Assert.Equal(counts, ShownCounts(w));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_counts_follow_the_progress_each_time_the_selection_is_shown()
    {
        var w = BattleWorld.Home();
        w.Step();
        w.Tap("PlayButton");
        Assert.Equal("0/5", ShownCounts(w)[0]);

        w.Tap("ModeBack");
        w.Store.Write(ProgressKeys.Level(1), 1);
        w.Tap("PlayButton");

        Assert.Equal("1/5", ShownCounts(w)[0]);
    }
}
