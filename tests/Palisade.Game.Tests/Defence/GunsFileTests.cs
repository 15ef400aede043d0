/*
 * Checks how Guns.json is read into the gun and gunner settings, from three sides. The shipped
 * content must hold plausible values, a damaged text must raise a GameDataException that names the
 * file and field, and a data set may bring its own file or fall back on the shipped one. Broken
 * texts are built by swapping one fragment of the fixture's JSON, so each case differs from a
 * loadable file in a single place.
 */
using Palisade.Game;

namespace Palisade.Game.Tests.Defence;

public class GunsFileTests
{
    [Fact]
    public void The_shipped_file_tunes_four_guns_and_both_gunners()
    {
        var g = GameContent.Default.Gunners;
        Assert.Equal(Arsenal.Guns, g.Guns.Count);
        Assert.All(g.Guns, b => Assert.True(b.Damage > 0 && b.Speed > 0 && b.TimeToLive > 0));
        Assert.True(g.Leader.MinAngular <= g.Leader.MaxAngular);
        Assert.True(g.AutoGunner.BulletTotal > 0);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, the field to be blamed and part of the
    /// problem. The first row puts a fifth gun in front, so the count is reported on guns as a
    /// whole; turning speed 18 into 0 is reported as guns[0].speed, below the 0.01 minimum.
    /// </summary>
    [Theory]
    [InlineData("\"guns\":[", "\"guns\":[{\"damage\":1,\"speed\":1,\"timeToLive\":1},", "guns", "exactly 4")]
    [InlineData("\"speed\":18", "\"speed\":0", "guns[0].speed", "must be from 0.01 to 50, found 0")]
    [InlineData("\"speed\":18", "\"speed\":80", "guns[0].speed", "found 80")]
    [InlineData("{\"damage\":5,", "{\"damage\":-5,", "guns[0].damage", "0 or more")]
    [InlineData("{\"damage\":5,", "{\"damage\":\"five\",", "guns[0].damage", "whole number")]
    [InlineData("{\"damage\":5,", "{", "guns[0].damage", "is missing")]
    [InlineData("\"minAngular\":-60", "\"minAngular\":40", "leader.minAngular", "above maxAngular")]
    [InlineData("\"bulletTotal\":12", "\"bulletTotal\":0", "leader.bulletTotal", "from 1 to 10000")]
    [InlineData("\"x\":1,\"y\":0", "\"x\":0,\"y\":0", "autoGunner.direction", "zero vector")]
    [InlineData("\"coolDown\":0.8", "\"coolDown\":0.8,\"colDown\":1", "autoGunner.colDown", "unknown field")]
    public void A_broken_file_names_the_file_and_the_field(string find, string replace, string entry, string problem)
    {
        var json = GunnerFixture.GunsJson();
        // A fragment absent from the fixture would make IndexOf return -1 and the slice below
        // throw a range error; this shows the missing text instead.
        Assert.Contains(find, json);
        int at = json.IndexOf(find, StringComparison.Ordinal);
        // Only the first match is replaced, which is why the gun rows expect index 0.
        var broken = json[..at] + replace + json[(at + find.Length)..];
        var e = Assert.Throws<GameDataException>(() => { GunnerFixture.Content(broken); });
        Assert.Equal(GameContent.GunsFile, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"Guns.json: {entry}: ", e.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_is_reported_with_its_name()
    {
        var e = Assert.Throws<GameDataException>(() => { GunnerFixture.Content("{ \"guns\": [ "); });
        Assert.Equal("Guns.json", e.File);
        Assert.Contains("not valid JSON", e.Problem);
    }

    [Fact]
    public void A_data_set_without_its_own_guns_file_takes_the_shipped_one_and_its_own_file_wins()
    {
        const string own = "/mods/Guns.json";
        // Null leaves the dictionary empty, which exercises the fallback to the shipped guns.
        GameContent With(string? guns) => GameContent.Load(
            guns is null ? new Dictionary<string, DataFile>() : new Dictionary<string, DataFile> { [GameContent.GunsFile] = new(own, guns) }, "/mods");

        Assert.Equal(GameContent.Default.Gunners.Leader, With(null).Gunners.Leader);
        Assert.Equal(7, With(GunnerFixture.GunsJson(leaderBullets: 7)).Gunners.Leader.BulletTotal);
        var e = Assert.Throws<GameDataException>(() => { With(GunnerFixture.GunsJson(leaderBullets: 0)); });
        Assert.StartsWith($"{own}: leader.bulletTotal: ", e.Message); // named by its path, to place a fault in a modded folder
    }
}
