/*
 * Checks how GameContent is put together from supplied data texts: what the default set holds, how
 * many levels a level file may have, and which file names the loader accepts. The level-count
 * tests go through Load, which hands in the level file alone and leaves the rest to the shipped
 * set. A bad value inside a file surfaces as GameDataException, an unknown file name as
 * ArgumentException.
 */
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>The game's content built from data files handed in by the program, with the shipped set filling the gaps.</summary>
public class DataSetTests
{
    private static GameContent Load(string levelData) =>
        GameContent.Load(new Dictionary<string, DataFile> { [GameContent.LevelDataFile] = new("/mods/LevelData.json", levelData) }, "/mods");

    [Fact]
    public void The_shipped_set_comes_from_inside_the_game_and_holds_every_level()
    {
        Assert.Equal(GameContent.LevelCount, GameContent.Default.LevelData.levelList.Count);
        Assert.All(GameContent.FileNames, name => Assert.StartsWith("{", GameContent.ShippedText(name).TrimStart()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_data_set_may_hold_up_to_as_many_levels_as_the_spawner_has_tables_for(int levels)
    {
        Assert.Equal(levels, Load(TestContent.LevelJson(new Dictionary<int, TestContent.Recipe>(), levels)).LevelData.levelList.Count);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(40)]
    public void A_data_set_of_more_levels_than_the_spawner_has_tables_for_is_refused_with_the_counts(int levels)
    {
        var e = Assert.Throws<GameDataException>(() => Load(TestContent.LevelJson(new Dictionary<int, TestContent.Recipe>(), levels)));

        // The message opens with the path given to DataFile, not with the dictionary key, so a
        // modder sees which copy was refused.
        Assert.Equal($"/mods/LevelData.json: levelList: holds {levels} levels, more than the 20 (levels 0 to 19) the spawner has tables for", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_one_of_the_data_files_is_a_mistake_of_the_caller()
    {
        var files = new Dictionary<string, DataFile> { ["Levels.json"] = new("/mods/Levels.json", "{}") };

        Assert.Throws<ArgumentException>(() => GameContent.Load(files, "/mods"));
    }
}
