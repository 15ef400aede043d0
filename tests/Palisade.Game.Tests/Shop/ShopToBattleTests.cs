/*
 * Buys or equips things in the shop, starts level 0 and reads the outcome from the battle's own
 * objects: WeaponManager, BomberController and Barrier. Each test opens the shop with a coin
 * balance, taps the controls and then calls ToBattle. Prices and barrier lives are those of
 * ShopFixture's table, so the expected numbers follow from there.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>What is bought in the shop reaches the next battle: the equipped gun, the bomb stock, the barrier's level.</summary>
public class ShopToBattleTests
{
    /// <summary>The shop closed again and level 0's battle started from the level selection.</summary>
    private static void ToBattle(ShopFixture f)
    {
        // PlayFirstLevel starts from the main menu's PlayButton, so the shop is closed first.
        f.Tap("CloseShop");
        f.PlayFirstLevel();
        Assert.Equal(GameScenes.GamePlay, f.W.World.Scenes.Current!.Name);
    }

    [Fact]
    public void The_gun_unlocked_and_equipped_in_the_shop_is_the_leader_s_sprite_and_bullet_in_the_next_battle()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 40));
        // The first tap unlocks the gun for 10 of the 40 coins; equipping is a separate tap and
        // costs nothing, which leaves 30.
        f.Tap("UpgradeGun[2]");
        f.Tap("EquipGun[2]");

        ToBattle(f);

        var weapons = f.W.The<WeaponManager>();
        Assert.Equal(2, weapons.equippedGun);
        Assert.Same(Art.LeaderArms[2], weapons._weaponSpr.Sprite);
        Assert.Same(weapons.bulletList[2], weapons.currentBullet);
        Assert.Equal(30, f.W.Run.GameManager._instance._coin); // the battle's count starts from what the shop left
    }

    [Fact]
    public void With_no_gun_equipped_in_the_shop_the_battle_carries_gun_zero()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 40));
        // Unlocked but not equipped: buying a gun alone must not change what the leader carries.
        f.Tap("UpgradeGun[3]");

        ToBattle(f);

        Assert.Equal(0, f.W.The<WeaponManager>().equippedGun);
        Assert.Same(Art.LeaderArms[0], f.W.The<WeaponManager>()._weaponSpr.Sprite);
    }

    [Fact]
    public void Bombs_bought_in_the_shop_are_the_bomber_s_stock_in_the_next_battle_and_the_home_menu_refills_it_afterwards()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 100));
        f.OpenTab("bomb");
        f.Tap("BuyBomb[1]");
        f.Tap("BuyBomb[1]");

        ToBattle(f);

        var bomber = f.W.The<BomberController>();
        Assert.Equal([10, 12, 10], bomber.weaponList.Select(b => b.totalBomb).ToArray());
        // Leaving the battle loads the home scene, whose refill brings the 12 bombs back to 10.
        f.W.Run.UIManager._instance.Quit();
        f.W.Step(2);
        Assert.Equal(GameScenes.Home, f.W.World.Scenes.Current!.Name);
        Assert.Equal(10, f.Read(ProgressKeys.Bomb(1)));
    }

    /// <summary>
    /// The level is 1 plus the unbroken run of upgrades from the first: 1 and 3 give level 2, as 2
    /// is missing, and 2 and 3 give level 1. Buying order does not matter.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new[] { 3, 2, 1 }, 4)]
    [InlineData(new[] { 2, 3 }, 1)]
    [InlineData(new[] { 1, 3 }, 2)]
    public void The_barrier_takes_the_level_after_the_upgrades_bought_in_a_row_from_the_first_in_whatever_order(int[] bought, int level)
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 1000));
        f.OpenTab("barrier");
        foreach (int n in bought) f.Tap($"BarrierBuyBtn[{n}]");

        ToBattle(f);

        var barrier = f.W.The<Barrier>();
        // Levels count from 1 and the array from 0: level 3 has BarrierLives[2], 220.
        Assert.Equal(ShopFixture.BarrierLives[level - 1], barrier.MaxLife);
        Assert.Equal(barrier.MaxLife, barrier.CurrentLife);
        Assert.Equal(Art.BarrierLevels[level - 1][1], barrier.currentLevel[1]);
    }
}
