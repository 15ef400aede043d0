using System.Globalization;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>
/// The shop as a player meets it: a fresh run on the home scene with the saved progress given, the
/// shop opened through its button, and its controls tapped. Prices come from a small authored table.
/// </summary>
internal sealed class ShopFixture
{
    /// <summary>The table's gun prices: the GunConfig defaults and a price shown at the final rank.</summary>
    public static readonly int[] GunPrices = [10, 12, 15, 18, 22, 30];

    public static readonly int[] BombPrices = [10, 20, 30];

    /// <summary>Upgrades 1, 2 and 3.</summary>
    public static readonly int[] BarrierPrices = [10, 40, 80];

    /// <summary>The barrier's life at levels 1 to 4 in these runs.</summary>
    public static readonly int[] BarrierLives = [100, 150, 220, 300];

    private ShopFixture(BattleWorld world) => W = world;

    public BattleWorld W { get; }

    public ShopManager Shop => W.The<ShopManager>();

    /// <summary>A GunUpgradeSetting.json of four alike guns of <paramref name="ranks"/> ranks.</summary>
    public static string Json(int ranks = 5, int[]? gunPrices = null, int[]? bombPrices = null, int[]? barrierPrices = null)
    {
        var inv = CultureInfo.InvariantCulture;
        string List<T>(IEnumerable<T> xs) where T : IFormattable => "[" + string.Join(",", xs.Select(x => x.ToString(null, inv))) + "]";
        var prices = gunPrices ?? GunPrices[..(ranks + 1)];
        var gun = $"{{\"gunDamageInfo\":{List(Enumerable.Range(1, ranks))},\"gunReloadInfo\":{List(Enumerable.Repeat(1.5, ranks))},\"priceUpgrade\":{List(prices)}}}";
        var barrier = barrierPrices ?? BarrierPrices;
        return $"{{\"gunList\":[{gun},{gun},{gun},{gun}],\"priceForBomb\":{List(bombPrices ?? BombPrices)}," +
            $"\"priceForBarrier\":{{\"1\":{barrier[0]},\"2\":{barrier[1]},\"3\":{barrier[2]}}}}}";
    }

    public static GameContent Content(string? shopJson = null) => TestContent.Quiet(barrierMaxLife: BarrierLives, shopJson: shopJson ?? Json());

    /// <summary>The home scene's first frame has run; the shop is still closed.</summary>
    public static ShopFixture AtHome(GameContent? content = null, params (string Key, int Value)[] store)
    {
        var w = BattleWorld.Home(content ?? Content(), store: store);
        w.Step();
        return new ShopFixture(w);
    }

    /// <summary>The shop opened from the home menu, its set-up run.</summary>
    public static ShopFixture Open(GameContent? content = null, params (string Key, int Value)[] store)
    {
        var f = AtHome(content, store);
        f.W.Tap("ShopButton");
        return f;
    }

    public void Tap(string control) => W.Tap(control);

    public string Text(string name) => W.Object(name).GetComponent<Text>()!.Content;

    public float Fill(string name) => W.Object(name).GetComponent<Image>()!.FillAmount;

    public int Read(string key) => W.Store.Read(key);

    public int Coins => Read(ProgressKeys.Coin);

    public int Sounds => W.Count(Palisade.Game.Sounds.BtnClick.Id);

    /// <summary>Opens a tab through its control.</summary>
    public void OpenTab(string tab) => Tap(tab + "Icon");

    /// <summary>Leaves the home scene and comes back, as a battle in between would: the scene is built afresh.</summary>
    public void ReloadHome()
    {
        W.World.Scenes.Load(GameScenes.Home);
        W.Step();
    }

    /// <summary>From the main menu into level 0's battle, its first frame run.</summary>
    public void PlayFirstLevel()
    {
        Tap("PlayButton");
        Tap("CityMap");
        Tap("Level[0]");
        Assert.True(W.Headless.Runner.RunUntil(() => W.World.Scenes.Current!.Name == GameScenes.GamePlay, 700));
        W.Step();
    }
}
