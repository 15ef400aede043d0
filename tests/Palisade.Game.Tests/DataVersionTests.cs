/*
 * Pins DataVersion to the file texts alone. Equal texts must give equal versions whether they come
 * from the shipped set, a folder or plain strings, and altering any one of the five files must
 * give another. Both tests measure against GameContent.Default.
 */
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>The name of the data a content was built from, which recorded battles carry.</summary>
public class DataVersionTests
{
    private static string Shipped(string file) => GameContent.ShippedText(file);

    [Fact]
    public void The_same_texts_give_the_same_version_wherever_they_came_from()
    {
        var fromFolder = GameContent.Load(new Dictionary<string, DataFile>
        {
            [GameContent.LevelDataFile] = new("/elsewhere/LevelData.json", Shipped(GameContent.LevelDataFile)),
        }, "/elsewhere");
        // Guns and bombs are not passed here, so the versions can match only if those two count
        // with their shipped texts.
        var fromText = GameContent.FromText(Shipped(GameContent.LevelDataFile), Shipped(GameContent.EnemiesFile), Shipped(GameContent.BattlefieldFile));

        Assert.Matches("^[0-9a-f]{12}$", GameContent.Default.DataVersion);
        Assert.Equal(GameContent.Default.DataVersion, fromFolder.DataVersion);
        Assert.Equal(GameContent.Default.DataVersion, fromText.DataVersion);
    }

    [Theory]
    [InlineData(GameContent.LevelDataFile)]
    [InlineData(GameContent.EnemiesFile)]
    [InlineData(GameContent.BattlefieldFile)]
    [InlineData(GameContent.GunsFile)]
    [InlineData(GameContent.BombsFile)]
    public void A_change_to_any_one_file_is_another_version(string file)
    {
        // A trailing space leaves the JSON values as they were, so the version has to follow the
        // raw text rather than the parsed content.
        var changed = GameContent.Load(new Dictionary<string, DataFile> { [file] = new(file, Shipped(file) + " ") }, "(changed)");

        Assert.NotEqual(GameContent.Default.DataVersion, changed.DataVersion);
    }
}
