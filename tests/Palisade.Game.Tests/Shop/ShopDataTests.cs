/*
 * Checks the shop's price table at two levels: the values that ship with the game, and the
 * loader's refusal of damaged text. The broken cases start from the shipped JSON, swap one
 * fragment and load the result through ShopFixture.Content, expecting a GameDataException that
 * points at the exact entry. Because the fragments are copied from the shipped file, changing a
 * price there means changing the matching rows of Broken too. The last test loads a data set with
 * and without its own table, to show which one is used and how its faults are named.
 */
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>GunUpgradeSetting.json: the shipped table, and broken files refused at load naming the file, the entry and the fault.</summary>
public class ShopDataTests
{
    [Fact]
    public void The_shipped_table_prices_four_guns_within_the_invariant_three_bombs_and_three_barrier_upgrades()
    {
        var shop = GameContent.Default.Shop;

        Assert.Equal(Arsenal.Guns, shop.Guns.gunList.Count);
        Assert.All(shop.Guns.gunList, g =>
        {
            Assert.Equal(g.gunDamageInfo.Length, g.gunReloadInfo.Length);
            // A gun of n ranks has n steps to pay for, from rank 0 up to n, and one more entry to
            // show once the final rank is reached. Five ranks therefore need six prices.
            Assert.True(g.priceUpgrade.Length >= g.gunDamageInfo.Length + 1);
            Assert.All(g.priceUpgrade, p => Assert.True(p >= 0));
        });
        Assert.Equal(3, shop.BombPrices.Length);
        Assert.All(Enumerable.Range(1, ShopSettings.BarrierUpgrades), n => Assert.True(shop.BarrierPrice(n) > 0));
    }

    [Fact]
    public void The_shipped_prices_are_within_reach_of_what_the_battles_pay()
    {
        // One coin a kill: winning every level once pays each level's enemy total.
        int campaign = LevelHandler.Totals.Sum();
        var shop = GameContent.Default.Shop;
        // Take leaves out the entry after the last paid step, since it is shown at the final rank
        // and not charged.
        int guns = shop.Guns.gunList.Sum(g => g.priceUpgrade.Take(g.gunDamageInfo.Length).Sum());
        int barrier = Enumerable.Range(1, ShopSettings.BarrierUpgrades).Sum(shop.BarrierPrice);

        // The first level's coins buy a gun step and a bomb; the first map's buy the first wall.
        int firstLevel = LevelHandler.Totals[0];
        // The comparisons differ because the buying rules do: a gun step can be bought with
        // exactly its price, while a bomb or a wall needs at least one coin more.
        Assert.True(shop.Guns.gunList[0].priceUpgrade[0] <= firstLevel);
        Assert.True(shop.BombPrices.Max() < firstLevel);
        Assert.True(shop.BarrierPrice(1) < LevelHandler.Totals.Take(5).Sum());
        // Everything lasting costs more than one pass through the campaign pays, so a player also
        // earns from battles lost on the way (a career takes 30 to 80 battles), but not so much that
        // the last of it waits on endless losses.
        Assert.InRange(guns + barrier, campaign, 3 * campaign);
    }

    private static string Shipped => GameContent.ShippedText(GameContent.ShopFile);

    /// <summary>
    /// Each fragment must occur in the shipped text as written, spaces included. Where a renamed
    /// field leaves one name missing and another unknown, as with "4" in place of "3", the missing
    /// one is expected to be reported.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // find, replace, entry, problem
        { "\"gunList\": [", "\"gunList\": [ { \"gunDamageInfo\": [1], \"gunReloadInfo\": [1], \"priceUpgrade\": [1, 1] },", "gunList", "exactly 4 entries" },
        { "\"priceUpgrade\": [15, 25, 40, 60, 80, 0]", "\"priceUpgrade\": [15, 25, 40, 60, 80]", "gunList[0].priceUpgrade", "a gun of 5 ranks needs 6" },
        { "\"priceUpgrade\": [400, 40, 55, 75, 100, 0]", "\"priceUpgrade\": [400, 40, -55, 75, 100, 0]", "gunList[1].priceUpgrade[2]", "must be 0 or more, found -55" },
        { "\"priceUpgrade\": [700, 60, 80, 110, 140, 0]", "\"priceUpgrade\": [700, 60, 80.5, 110, 140, 0]", "gunList[2].priceUpgrade[2]", "whole number" },
        { "\"gunReloadInfo\": [1.6, 1.4, 1.2, 1.0, 0.8]", "\"gunReloadInfo\": [1.6, 1.4, 1.2, 1.0]", "gunList[3].gunReloadInfo", "as many as gunDamageInfo's 5" },
        { "\"gunDamageInfo\": [5, 6, 7, 8, 10]", "\"gunDamageInfo\": []", "gunList[0].gunDamageInfo", "needs at least 1" },
        { "\"gunDamageInfo\": [5, 6, 7, 8, 10]", "\"gunDamage\": [5, 6, 7, 8, 10]", "gunList[0].gunDamageInfo", "is missing" },
        { "\"gunReloadInfo\": [1.5, 1.4, 1.3, 1.2, 1.0]", "\"gunReloadInfo\": [1.5, 1.4, \"slow\", 1.2, 1.0]", "gunList[0].gunReloadInfo[2]", "expected a number" },
        { "\"priceForBomb\": [5, 8, 12]", "\"priceForBomb\": [5, 8]", "priceForBomb", "exactly 3 entries" },
        { "\"priceForBomb\": [5, 8, 12]", "\"priceForBomb\": [5, -8, 12]", "priceForBomb[1]", "0 or more" },
        { "\"3\": 900 }", "\"4\": 900 }", "priceForBarrier.3", "is missing" },
        { "{ \"1\": 200,", "{ \"0\": 5, \"1\": 200,", "priceForBarrier.0", "unknown field" },
        { "\"priceForBomb\"", "\"pricesForBomb\"", "priceForBomb", "is missing" },
        { "\"priceForBarrier\":", "\"priceForCoins\": 1, \"priceForBarrier\":", "priceForCoins", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_naming_the_file_the_entry_and_the_fault(string find, string replace, string entry, string problem)
    {
        // Guards the case itself: if the shipped file no longer held the fragment, Replace would
        // change nothing and the unbroken table would load, hiding the real cause.
        Assert.Contains(find, Shipped);
        var broken = Shipped.Replace(find, replace, StringComparison.Ordinal);

        var e = Assert.Throws<GameDataException>(() => { ShopFixture.Content(broken); });

        Assert.Equal(GameContent.ShopFile, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
        // The message is built as file, entry, fault, so the start is compared exactly while the
        // wording of the fault is matched only in part.
        Assert.StartsWith($"GunUpgradeSetting.json: {entry}: ", e.Message);
    }

    [Fact]
    public void A_data_set_takes_the_shipped_table_unless_it_has_its_own_which_is_named_by_its_path_when_broken()
    {
        const string own = "/mods/GunUpgradeSetting.json";
        // Loads a data set rooted at /mods. A null argument gives it no files of its own, so the
        // shop's table has to come from the shipped one.
        GameContent With(string? json) => GameContent.Load(
            json is null ? new Dictionary<string, DataFile>() : new Dictionary<string, DataFile> { [GameContent.ShopFile] = new(own, json) }, "/mods");

        Assert.Equal(GameContent.Default.Shop.BombPrices.ToArray(), With(null).Shop.BombPrices.ToArray());
        Assert.Equal([10, 20, 30], With(ShopFixture.Json()).Shop.BombPrices.ToArray());
        // Three prices for five ranks break the rule of one price more than ranks, which would
        // need six.
        var e = Assert.Throws<GameDataException>(() => { With(ShopFixture.Json(ranks: 5, gunPrices: [1, 2, 3])); });
        // The path of the data set's own file leads the message, not the bare file name, so its
        // author can tell it from the shipped table.
        Assert.StartsWith($"{own}: gunList[0].priceUpgrade: ", e.Message);
        Assert.Contains(GameContent.ShopFile, GameContent.FileNames);
    }
}
