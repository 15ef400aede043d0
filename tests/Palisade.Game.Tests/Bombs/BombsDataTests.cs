/*
 * Checks how bomb data is read from JSON: the shipped set, faulty lists and numbers, and a data
 * set whose bombs file breaks off. The faulty cases build a whole file with File, pass it to
 * BombFixtures.Content and read the entry path and problem from the GameDataException that comes
 * back. The last test goes through GameContent.Load instead, since only there does a file carry
 * the label used in the message.
 */
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BombsDataTests
{
    /// <summary>
    /// A complete bomb entry, so in the cases that use it the fault comes from the count, the
    /// bomber or the explosion.
    /// </summary>
    private const string Kind = "{\"name\":\"K\",\"lifeTime\":3,\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5}";

    /// <summary>
    /// The doubled braces become single ones in the result. The bombs text goes between the
    /// brackets as it is, so callers put the commas in themselves and an empty string gives an
    /// empty list.
    /// </summary>
    private static string File(string bombs, string bomber = "{\"coolDown\":2}", string explosion = "{\"radius\":1,\"height\":0.5,\"timeLive\":0.5}") =>
        $"{{\"bomber\":{bomber},\"explosion\":{explosion},\"bombs\":[{bombs}]}}";

    [Fact]
    public void The_shipped_bombs_load_with_three_kinds_and_become_the_bombers_list()
    {
        var bombs = GameContent.Default.Bombs;
        Assert.Equal(3, bombs.Kinds.Count);
        Assert.True(bombs.CoolDown > 0);
        var w = BombFixtures.Battle(new[] { 1, 1, 1 });
        var bomber = BombFixtures.Bomber(w);
        // Compares the two name sequences in order, so a bomber list with the same bombs in
        // another order fails too.
        Assert.Equal(bombs.Kinds.Select(k => k.Name), bomber.weaponList.Select(k => k.bombObj.Name));
        Assert.Equal(bombs.CoolDown, bomber.coolDown);
    }

    [Theory]
    [InlineData("", "bombs", "needs at least 1")]
    [InlineData(Kind + "," + Kind + "," + Kind + "," + Kind, "bombs", "at most 3")]
    [InlineData("{\"name\":\"K\",\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5}", "bombs[0].lifeTime", "is missing")]
    [InlineData("{\"name\":\"K\",\"lifeTime\":-1,\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5}", "bombs[0].lifeTime", "must be from 0.125 to 60, found -1")]
    [InlineData("{\"name\":\"K\",\"lifeTime\":3,\"speed\":0,\"speedUpOverTime\":0,\"hitDistance\":0.2,\"ballisticOffset\":0.5}", "bombs[0].speed", "never moves")]
    [InlineData("{\"name\":\"K\",\"lifeTime\":3,\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5,\"freezeRotation\":\"yes\"}", "bombs[0].freezeRotation", "true or false")]
    [InlineData("{\"name\":\"K\",\"lifeTime\":3,\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5,\"spin\":1}", "bombs[0].spin", "unknown field")]
    public void A_broken_bomb_list_names_the_file_the_entry_and_the_fault(string bombs, string entry, string problem)
    {
        var e = Assert.Throws<GameDataException>(() => BombFixtures.Content(File(bombs)));
        Assert.Equal(GameContent.BombsFile, e.File);
        // A wrong count is reported on the list itself, while a fault inside a bomb carries its
        // index, counted from 0.
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
    }

    [Theory]
    [InlineData("{\"coolDown\":-1}", "{\"radius\":1,\"height\":0.5,\"timeLive\":0.5}", "bomber.coolDown")]
    [InlineData("{\"coolDown\":1}", "{\"radius\":0,\"height\":0.5,\"timeLive\":0.5}", "explosion.radius")]
    [InlineData("{\"coolDown\":1}", "{\"radius\":1,\"height\":0.5}", "explosion.timeLive")]
    public void Broken_bomber_or_explosion_numbers_are_named(string bomber, string explosion, string entry)
    {
        var e = Assert.Throws<GameDataException>(() => BombFixtures.Content(File(Kind, bomber, explosion)));
        Assert.Equal(entry, e.Entry);
    }

    [Fact]
    public void A_data_set_with_a_broken_bombs_file_fails_on_loading_and_names_it_by_its_label()
    {
        // The JSON stops right after the bomber key. The dictionary key picks the file to replace,
        // and the path is the label expected in the message.
        var files = new Dictionary<string, DataFile> { [GameContent.BombsFile] = new("/mods/Bombs.json", "{ \"bomber\": ") };

        var e = Assert.Throws<GameDataException>(() => GameContent.Load(files, "/mods"));

        // Named as the program found it (its path), so a fault in a modded folder is easy to place.
        Assert.StartsWith("/mods/Bombs.json: not valid JSON", e.Message);
    }
}
