/*
 * Covers what the shop does besides guns: the set-up on its first opening, the four tabs, the bomb
 * and barrier rows, and the coin control. Tests go through ShopFixture's taps, and write to the
 * store directly where progress must change behind the shop's back. Two lifetimes matter
 * throughout. Set-up and the chosen tab last as long as the home scene, while the store outlives
 * it, so ReloadHome starts the scene afresh over the same progress. The home scene's own start
 * also refills the bombs to 10.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>The shop's set-up, its tabs, the bomb and barrier rows and the coin control.</summary>
public class ShopTabsAndStockTests
{
    /// <summary>
    /// Pages and Icons run in the same tab order as Art.ShopTabOn and Art.ShopTabOff; one index
    /// picks the page, its icon and its sprites, so they must be reordered together.
    /// </summary>
    private static readonly string[] Pages = ["gunPanel", "bombPanel", "barrierPanel", "coinPanel"];
    private static readonly string[] Icons = ["gunIcon", "bombIcon", "barrierIcon", "coinIcon"];

    [Fact]
    public void The_first_frame_refills_the_bombs_owns_gun_zero_opens_the_gun_tab_with_its_sound_and_fills_every_row()
    {
        var f = ShopFixture.AtHome(null, (ProgressKeys.Coin, 77), (ProgressKeys.Bomb(2), 3), (ProgressKeys.Barrier(2), 1));
        f.W.Store.Write(ProgressKeys.Bomb(1), 14); // bought before, after the home menu's refill
        // Clears the writes made by the home scene and by the line above, so that the log below
        // holds the shop's set-up alone.
        f.W.Store.WriteLog.Clear();
        // The tap is queued and stepped by hand, because the test needs the number of the very
        // frame in which the shop opens. After the first step the button is only pressed, and the
        // panel is still closed.
        f.W.Headless.Input.Tap(f.W.World.Ui.ScreenCentreOf(f.W.ShownButton("ShopButton")));
        f.W.Step();
        Assert.False(f.W.Object("shopPanel").ActiveSelf);

        f.W.Step(); // the release opens the shop; its set-up runs in the same frame
        long frame = f.W.World.Time.FrameCount;

        // The order is part of the check: the three refills come first, then the ownership of gun
        // 0. Bomb 1 goes from 14 down to 10, so a refill sets the stock and does not top it up.
        Assert.Equal(
            [(ProgressKeys.Bomb(0), 10), (ProgressKeys.Bomb(1), 10), (ProgressKeys.Bomb(2), 10), (ProgressKeys.Gun(0), 1)],
            f.W.Store.WriteLog.ToArray());
        // OpenShop's sound and the gun tab's
        Assert.Equal(2, f.W.Audio.PlayedInFrame(frame).Count(p => p.ClipId == Sounds.BtnClick.Id));
        Assert.Equal(["gunPanel"], Pages.Where(p => f.W.Object(p).ActiveSelf).ToArray());
        Assert.Equal(Art.ShopTabOn[0], f.W.Object("gunIcon").GetComponent<Image>()!.Sprite);
        Assert.Equal("Upgrade", f.Text("gunList[0].lockText"));
        Assert.Equal(["10", "10", "10"], Enumerable.Range(0, 3).Select(n => f.Text($"BombTotal[{n}]")).ToArray());
        Assert.Equal(["10", "20", "30"], Enumerable.Range(0, 3).Select(n => f.Text($"BombPriceText[{n}]")).ToArray());
        Assert.Equal(["10", "40", "80"], Enumerable.Range(1, 3).Select(n => f.Text($"BarrierPriceText[{n}]")).ToArray());
        // Barrier upgrade 2 was seeded as owned, so set-up must hide its buy control.
        Assert.False(f.W.Object("BarrierBuyBtn[2]").ActiveSelf);
        Assert.Equal("77", f.Text("coinText"));
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_tab_shows_its_page_alone_lights_its_icon_dims_the_others_and_plays_the_button_sound(int tab)
    {
        var f = ShopFixture.Open();
        int sounds = f.Sounds;

        // Drops the four letters of "Icon", which OpenTab adds again: "gunIcon" becomes "gun".
        f.OpenTab(Icons[tab][..^4]);

        Assert.Equal([Pages[tab]], Pages.Where(p => f.W.Object(p).ActiveSelf).ToArray());
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == tab ? Art.ShopTabOn[i] : Art.ShopTabOff[i], f.W.Object(Icons[i]).GetComponent<Image>()!.Sprite);
        Assert.Equal(sounds + 1, f.Sounds);
    }

    /// <summary>
    /// The gun tab is the opening page only after the scene has been built. Closing and reopening
    /// the shop within one visit keeps the last tab.
    /// </summary>
    [Fact]
    public void The_shop_s_set_up_runs_once_while_the_home_scene_lasts_and_always_opens_on_the_gun_tab()
    {
        var f = ShopFixture.Open();
        f.OpenTab("bomb");
        f.Tap("BuyBomb[0]"); // with no coins: nothing
        f.Tap("CloseShop");
        // A stock of 12 would fall back to 10 if set-up ran again, which makes a second run
        // visible.
        f.W.Store.Write(ProgressKeys.Bomb(0), 12);

        f.Tap("ShopButton");

        Assert.True(f.W.Object("bombPanel").ActiveSelf);
        Assert.Equal(12, f.Read(ProgressKeys.Bomb(0)));

        f.ReloadHome();
        f.Tap("ShopButton");
        Assert.True(f.W.Object("gunPanel").ActiveSelf);
        Assert.False(f.W.Object("bombPanel").ActiveSelf);
    }

    /// <summary>
    /// The comparison is strict here: 10 coins do not buy at a price of 10, and 11 do, leaving 1.
    /// Both sides of that edge are listed for each kind of goods.
    /// </summary>
    public static TheoryData<string, int, int, bool> EdgeOfAffordability => new()
    {
        // control, coins, price, bought
        { "BuyBomb[0]", 10, 10, false },
        { "BuyBomb[0]", 11, 10, true },
        { "BarrierBuyBtn[1]", 10, 10, false },
        { "BarrierBuyBtn[1]", 11, 10, true },
    };

    [Theory]
    [MemberData(nameof(EdgeOfAffordability))]
    public void A_bomb_or_a_barrier_upgrade_is_bought_only_with_more_coins_than_its_price(string control, int coins, int price, bool bought)
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, coins));
        bool bomb = control.StartsWith("BuyBomb", StringComparison.Ordinal);
        f.OpenTab(bomb ? "bomb" : "barrier");
        int sounds = f.Sounds;

        f.Tap(control);

        Assert.Equal(bought ? coins - price : coins, f.Coins);
        Assert.Equal(f.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Text("coinText"));
        Assert.Equal(sounds + (bought ? 1 : 0), f.Sounds);
        if (bomb)
        {
            // Set-up has filled the stock to 10, so one bomb bought makes 11.
            Assert.Equal(bought ? 11 : 10, f.Read(ProgressKeys.Bomb(0)));
            Assert.Equal(bought ? "11" : "10", f.Text("BombTotal[0]"));
        }
        else
        {
            Assert.Equal(bought ? 1 : 0, f.Read(ProgressKeys.Barrier(1)));
            // A barrier upgrade can be bought once, so its control goes away with the purchase,
            // while a bomb's stays.
            Assert.Equal(!bought, f.W.Object("BarrierBuyBtn[1]").ActiveSelf);
        }
    }

    [Fact]
    public void Two_bombs_bought_raise_the_stock_to_twelve_until_the_home_scene_loads_again()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 100));
        f.OpenTab("bomb");

        f.Tap("BuyBomb[1]");
        f.Tap("BuyBomb[1]");

        Assert.Equal("12", f.Text("BombTotal[1]"));
        Assert.Equal(12, f.Read(ProgressKeys.Bomb(1)));
        // Two bombs of kind 1 at 20 coins each take 40 of the 100.
        Assert.Equal(60, f.Coins);
        // The refill comes from the home scene alone, without the shop being opened, and bought
        // bombs beyond 10 are lost with it.
        f.ReloadHome();
        Assert.Equal(10, f.Read(ProgressKeys.Bomb(1)));
    }

    [Fact]
    public void A_bought_barrier_upgrade_s_control_stays_hidden_on_every_later_visit_and_shows_owned()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 100));
        f.OpenTab("barrier");
        f.Tap("BarrierBuyBtn[2]");
        Assert.Equal(60, f.Coins);

        // The rebuilt scene knows the purchase only through the store, so this shows that the
        // hidden control is restored from saved progress.
        f.ReloadHome();
        f.Tap("ShopButton");
        f.OpenTab("barrier");

        Assert.Equal([true, false, true], Enumerable.Range(1, 3).Select(n => f.W.Object($"BarrierBuyBtn[{n}]").ActiveSelf).ToArray());
        Assert.True(f.W.Object("BarrierOwned[2]").ActiveInHierarchy);
        // An owned upgrade shows no price; the ones still for sale do.
        Assert.Equal([true, false, true], Enumerable.Range(1, 3).Select(n => f.W.Object($"BarrierPriceText[{n}]").ActiveInHierarchy).ToArray());
        // ShownButton throws for a control that is not shown, so the hidden one cannot be tapped
        // either.
        Assert.Throws<InvalidOperationException>(() => f.W.ShownButton("BarrierBuyBtn[2]"));
    }

    [Fact]
    public void The_barrier_rows_sell_upgrades_one_to_three_and_row_zero_is_never_shown_nor_sold()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 100000));
        f.OpenTab("barrier");

        Assert.Equal([1, 2, 3], Enumerable.Range(0, 4).Where(n => f.W.Object($"BarrierRow[{n}]").ActiveInHierarchy).ToArray());
        for (int n = 1; n <= 3; n++) Assert.Equal(n, f.W.ShownButton($"BarrierBuyBtn[{n}]").BoundArgument);
        // The array has four slots for three upgrades, so that an upgrade's number is also its
        // index; slot 0 goes with the row that stays hidden.
        Assert.Equal(4, f.Shop.BarrierPriceText.Length);

        // No control leads here, so the method itself has to refuse 0. The coins are plentiful,
        // which rules out the price as the reason.
        f.Shop.BuyBarrier(0); // as a script could call it
        Assert.Equal(100000, f.Coins);
        Assert.Equal(0, f.Read(ProgressKeys.Barrier(0)));
    }

    /// <summary>
    /// The coins are set, not added to: 250000 drops to 100000, and 0 rises to it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(99999)]
    [InlineData(250000)]
    public void StartCoin_sets_the_coins_to_100000_whatever_they_were_lowering_them_too(int coins)
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, coins));
        f.OpenTab("coin");

        f.Tap("StartCoin");

        Assert.Equal(100000, f.Coins);
        Assert.Equal("100000", f.Text("coinText"));
    }

    [Fact]
    public void UpdateCoins_shows_the_saved_coins_as_UpdateCoin_does()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 5));
        // Writing to the store does not go through the shop, so the label changes only when asked
        // to. A negative balance is shown as it is, not raised to 0.
        f.W.Store.Write(ProgressKeys.Coin, -42);

        f.Shop.UpdateCoins();
        Assert.Equal("-42", f.Text("coinText"));
        f.W.Store.Write(ProgressKeys.Coin, 1234567);
        f.Shop.UpdateCoin();
        Assert.Equal("1234567", f.Text("coinText"));
    }

    [Fact]
    public void The_shop_at_rest_allocates_nothing_per_frame()
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, 500));
        // Visits all four tabs and then lets 30 frames pass, so that work done once on first
        // showing falls outside the measured 120 frames.
        foreach (var tab in new[] { "bomb", "barrier", "coin", "gun" }) f.OpenTab(tab);
        f.W.Step(30);

        Assert.Equal(0, AllocationMeter.SteadyBytes(() => f.W.Step(120)));
    }
}
