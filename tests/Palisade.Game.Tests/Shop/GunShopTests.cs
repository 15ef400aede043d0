/*
 * Drives the gun tab from the outside: a test seeds saved progress, opens the shop through
 * ShopFixture, taps a control by its object name, then reads back the store, the labels, the bars
 * and the button sounds. The fixture's table has five ranks, which sets two scales used below. The
 * price label shows the entry at the gun's rank in [10, 12, 15, 18, 22, 30], and a bar is filled
 * to (rank + 1) / 6, except that a locked gun's bars are empty. Progress is passed to Open so that
 * it is there before set-up fills the rows.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>The gun tab: unlocking and upgrading for coins, the rows' labels and bars, equipping.</summary>
public class GunShopTests
{
    /// <summary>
    /// These names are looked up in the scene as plain strings, so renaming a row's objects breaks
    /// the tests at run time, not at compile time.
    /// </summary>
    private static string Lock(int n) => $"gunList[{n}].lockText";
    private static string Price(int n) => $"gunList[{n}].coinText";
    private static string EquipLabel(int n) => $"gunList[{n}].equipText";
    private static string Damage(int n) => $"gunList[{n}].damageProgress";
    private static string Reload(int n) => $"gunList[{n}].reloadProgress";

    /// <summary>
    /// Equality is enough for a gun: 12 coins pay 12 and leave 0. Bombs and barrier upgrades
    /// differ, as they need more coins than the price.
    /// </summary>
    [Theory]
    [InlineData(12, true, 0)]
    [InlineData(13, true, 1)]
    [InlineData(11, false, 11)]
    public void An_upgrade_goes_through_when_the_coins_are_at_least_its_price(int coins, bool bought, int left)
    {
        // Gun 1 at rank 1: the next step costs entry 1, 12 coins.
        var f = ShopFixture.Open(null, (ProgressKeys.Coin, coins), (ProgressKeys.Gun(1), 1), (ProgressKeys.RankGun(1), 1));
        // Opening the shop has already played button sounds, so the later check is relative to
        // this count. A refused tap must add none.
        int sounds = f.Sounds;

        f.Tap("UpgradeGun[1]");

        Assert.Equal(left, f.Coins);
        Assert.Equal(bought ? 2 : 1, f.Read(ProgressKeys.RankGun(1)));
        // The label moves on to the price of the following step: rank 2 shows entry 2, which is
        // 15.
        Assert.Equal(bought ? "15" : "12", f.Text(Price(1)));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Text("coinText"));
        Assert.Equal(sounds + (bought ? 1 : 0), f.Sounds);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void A_locked_gun_shows_unlock_equip_and_its_first_price_and_buying_it_unlocks_it_at_rank_one()
    {
        // Nothing is saved for gun 2, so it starts locked at rank 0, and 25 coins cover its first
        // price of 10.
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 25));
        Assert.Equal(("UnLock", "Equip", "10"), (f.Text(Lock(2)), f.Text(EquipLabel(2)), f.Text(Price(2))));
        Assert.Equal((0f, 0f), (f.Fill(Damage(2)), f.Fill(Reload(2))));

        f.Tap("UpgradeGun[2]");

        Assert.Equal(15, f.Coins);
        // Unlocking writes both the rank and the ownership flag; a gun with only one of the two
        // would be half bought.
        Assert.Equal(1, f.Read(ProgressKeys.RankGun(2)));
        Assert.Equal(1, f.Read(ProgressKeys.Gun(2)));
        Assert.Equal(("Upgrade", "Equip", "12"), (f.Text(Lock(2)), f.Text(EquipLabel(2)), f.Text(Price(2))));
        // Rank 1 of five ranks gives (1 + 1) / (5 + 1). The bars jump from 0 to 2/6 because the
        // 1/6 step belongs to a gun owned at rank 0.
        Assert.Equal(2f / 6f, f.Fill(Damage(2)));
        Assert.Equal(2f / 6f, f.Fill(Reload(2)));
    }

    [Fact]
    public void Gun_zero_is_owned_from_the_shop_s_first_frame_at_rank_zero_with_a_sixth_of_each_bar()
    {
        var f = ShopFixture.Open();

        // No progress was seeded, so this 1 was written by the shop's set-up. Only ownership is
        // granted: the rank stays 0, and the row still asks the first price.
        Assert.Equal(1, f.Read(ProgressKeys.Gun(0)));
        Assert.Equal(("Upgrade", "Equip", "10"), (f.Text(Lock(0)), f.Text(EquipLabel(0)), f.Text(Price(0))));
        Assert.Equal(1f / 6f, f.Fill(Damage(0)));
        Assert.Equal(1f / 6f, f.Fill(Reload(0)));
    }

    /// <summary>
    /// With 0 coins the refusal could be put down to lack of money; with 100000 it can only come
    /// from the rank.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100000)]
    public void At_the_final_rank_the_row_shows_the_last_entry_and_full_bars_and_the_action_changes_nothing(int coins)
    {
        // Rank 5 is the last of the five, so the label shows entry 5, the 30 that is displayed but
        // not charged.
        var f = ShopFixture.Open(null, (ProgressKeys.Coin, coins), (ProgressKeys.Gun(3), 1), (ProgressKeys.RankGun(3), 5));
        Assert.Equal(("Upgrade", "30"), (f.Text(Lock(3)), f.Text(Price(3))));
        Assert.Equal((1f, 1f), (f.Fill(Damage(3)), f.Fill(Reload(3))));
        int sounds = f.Sounds;

        f.Tap("UpgradeGun[3]");

        Assert.Equal(coins, f.Coins);
        Assert.Equal(5, f.Read(ProgressKeys.RankGun(3)));
        Assert.Equal("30", f.Text(Price(3)));
        Assert.Equal(sounds, f.Sounds);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_saved_rank_outside_the_table_shows_its_nearest_end_and_the_shop_still_sets_up(int rank)
    {
        // A store written under a longer table (a data folder's), or edited by hand.
        var f = ShopFixture.Open(null, (ProgressKeys.Coin, 1000), (ProgressKeys.Gun(1), 1), (ProgressKeys.RankGun(1), rank));

        bool above = rank > 5;
        Assert.Equal(above ? "30" : "10", f.Text(Price(1)));
        Assert.Equal(above ? 1f : 1f / 6f, f.Fill(Damage(1)));
        Assert.Equal("10", f.Text("BombTotal[0]")); // the set-up went on past the gun rows
        f.Tap("UpgradeGun[1]");
        // Rank 9 counts as final, so the tap leaves the saved 9 alone. Rank -3 counts as 0, so the
        // purchase stores 1, not -2.
        Assert.Equal(above ? 9 : 1, f.Read(ProgressKeys.RankGun(1)));
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_gun_at_rank_zero_cannot_be_equipped_gun_zero_included(int gun)
    {
        // Gun 2 is owned but has no saved rank, and gun 0 gets its ownership from set-up, so both
        // cases show that owning a gun is not enough to equip it.
        var f = ShopFixture.Open(null, (ProgressKeys.Gun(2), 1), (ProgressKeys.Equip(1), 1), (ProgressKeys.RankGun(1), 1), (ProgressKeys.Gun(1), 1));
        int sounds = f.Sounds;

        f.Tap($"EquipGun[{gun}]");

        Assert.Equal(0, f.Read(ProgressKeys.Equip(gun)));
        // The refusal must come before the rows are cleared, or gun 1 would lose its place with
        // nothing equipped instead.
        Assert.Equal(1, f.Read(ProgressKeys.Equip(1)));
        Assert.Equal("UnEquip", f.Text(EquipLabel(1)));
        Assert.Equal(sounds, f.Sounds);
    }

    [Fact]
    public void Equipping_gun_two_while_gun_one_is_equipped_clears_every_row_first_with_five_button_sounds_in_one_frame()
    {
        var f = ShopFixture.Open(null, (ProgressKeys.Gun(1), 1), (ProgressKeys.RankGun(1), 2), (ProgressKeys.Equip(1), 1),
            (ProgressKeys.Gun(2), 1), (ProgressKeys.RankGun(2), 1));
        Assert.Equal("UnEquip", f.Text(EquipLabel(1)));
        // Drops the sounds of opening the shop, so that the count below belongs to this one tap.
        f.W.Audio.Clear();

        f.Tap("EquipGun[2]");

        Assert.Equal([0, 0, 1, 0], Enumerable.Range(0, 4).Select(n => f.Read(ProgressKeys.Equip(n))).ToArray());
        Assert.Equal(["Equip", "Equip", "UnEquip", "Equip"], Enumerable.Range(0, 4).Select(n => f.Text(EquipLabel(n))).ToArray());
        var clicks = f.W.Audio.Played.Where(p => p.ClipId == Sounds.BtnClick.Id).ToList();
        // Five matches one sound for each of the four rows cleared and one for the row then
        // equipped.
        Assert.Equal(5, clicks.Count);
        Assert.Single(clicks.Select(p => p.Frame).Distinct());
    }

    /// <summary>
    /// The control is not a toggle, although its label reads UnEquip: the row is cleared with the
    /// others and then set to 1 again.
    /// </summary>
    [Fact]
    public void Equipping_the_equipped_gun_leaves_it_equipped()
    {
        var f = ShopFixture.Open(null, (ProgressKeys.Gun(1), 1), (ProgressKeys.RankGun(1), 1), (ProgressKeys.Equip(1), 1));

        f.Tap("EquipGun[1]");

        Assert.Equal(1, f.Read(ProgressKeys.Equip(1)));
        Assert.Equal("UnEquip", f.Text(EquipLabel(1)));
    }

    [Fact]
    public void A_new_gun_config_holds_the_defaults_its_prices_the_damage_table_s_five_numbers()
    {
        var config = new GunConfig();

        Assert.Equal([10, 12, 15, 18, 22], config.gunDamageInfo);
        Assert.Equal([1.5f, 1.5f, 1f, 1f, 1f], config.gunReloadInfo);
        Assert.Equal([10, 12, 15, 18, 22], config.priceUpgrade);
        // Each config needs its own price array, or changing one gun's prices would change
        // another's.
        Assert.NotSame(config.priceUpgrade, new GunConfig().priceUpgrade);
    }

    [Fact]
    public void Each_gun_row_s_controls_call_their_operation_with_the_row_s_number()
    {
        var f = ShopFixture.Open();
        for (int n = 0; n < Arsenal.Guns; n++)
        {
            var upgrade = f.W.ShownButton($"UpgradeGun[{n}]");
            var equip = f.W.ShownButton($"EquipGun[{n}]");
            // A row bound to a wrong number would sell or equip another gun, so operation and
            // argument are checked as a pair.
            Assert.Equal(("UpgradeGun", n), (upgrade.BoundOperation, upgrade.BoundArgument));
            Assert.Equal(("EquipGun", n), (equip.BoundOperation, equip.BoundArgument));
            Assert.IsType<ShopManager>(upgrade.BoundTarget);
        }
    }
}
