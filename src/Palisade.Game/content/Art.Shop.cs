using System.Collections.Immutable;
using Palisade.Engine;

namespace Palisade.Game;

// The shop's sprites: the tabs, the cards its rows sit on, the pictures of what it sells, the bars
// and the buttons. All are UI sprites, sized in reference-canvas pixels.
public static partial class Art
{
    /// <summary>The tabs in the shop's order: guns, bombs, barrier, coins.</summary>
    public static readonly ImmutableArray<string> ShopTabNames = ["gun", "bomb", "barrier", "coin"];

    /// <summary>Tab n's face when its page is shown: lit, its glyph white ("shop/tab/{name}/on").</summary>
    public static readonly ImmutableArray<Sprite> ShopTabOn = ShopTabs("on");

    /// <summary>Tab n's face when another page is shown: dark, its glyph dim ("shop/tab/{name}/off").</summary>
    public static readonly ImmutableArray<Sprite> ShopTabOff = ShopTabs("off");

    /// <summary>The card each row of the shop sits on: a name band at the top, the rest plain for what it holds.</summary>
    public static readonly Sprite ShopCard = Ui("shop/card", 262, 385);

    /// <summary>Gun n as the shop shows it, the gun the leader carries into battle.</summary>
    public static readonly ImmutableArray<Sprite> ShopGuns = UiFrames("shop/gun", Arsenal.Guns, 230, 84);

    /// <summary>Bomb kind n (0 to 2) as the shop shows it, the bomb the bomber throws.</summary>
    public static readonly ImmutableArray<Sprite> ShopBombs = UiFrames("shop/bomb", Arsenal.BombKinds, 120, 120);

    /// <summary>"shop/barrier/k": the intact barrier of level k (1 to 4), the battle's wall at the shop's size.</summary>
    public static readonly ImmutableArray<Sprite> ShopBarriers =
    [
        Ui("shop/barrier/1", 60, 172),
        Ui("shop/barrier/2", 60, 172),
        Ui("shop/barrier/3", 60, 172),
        Ui("shop/barrier/4", 60, 172),
    ];

    /// <summary>The frame of a gun's damage and reload bars, and the two fills cut from the left.</summary>
    public static readonly Sprite ShopBarFrame = Ui("shop/bar-frame", 140, 20);
    public static readonly Sprite ShopDamageBar = Ui("shop/bar/damage", 132, 12);
    public static readonly Sprite ShopReloadBar = Ui("shop/bar/reload", 132, 12);

    /// <summary>The orange control that buys (unlock, upgrade, buy, watch) and the blue one that equips; captions are texts over them.</summary>
    public static readonly Sprite ShopBuyButton = Ui("shop/button/buy", 220, 48);
    public static readonly Sprite ShopEquipButton = Ui("shop/button/equip", 220, 48);

    /// <summary>The coin tab's two pictures: a video to watch for coins, and a heap of coins.</summary>
    public static readonly Sprite ShopVideo = Ui("shop/video", 130, 100);
    public static readonly Sprite ShopCoinHeap = Ui("shop/coins", 130, 100);

    private static ImmutableArray<Sprite> ShopTabs(string state)
    {
        var tabs = ImmutableArray.CreateBuilder<Sprite>(4);
        foreach (var name in new[] { "gun", "bomb", "barrier", "coin" }) tabs.Add(Ui($"shop/tab/{name}/{state}", 250, 60));
        return tabs.MoveToImmutable();
    }
}
