using System.Collections.Immutable;
using System.Globalization;

namespace Palisade.Game;

/// <summary>
/// What the shop sells and for how much, as authored in GunUpgradeSetting.json: the guns' upgrade
/// table, the price of one bomb of each kind and the price of each barrier upgrade. Checked whole
/// when loaded, so a table the shop could not show to its final rank is refused here rather than
/// found by a player at that rank.
/// </summary>
public sealed class ShopSettings
{
    public const string File = "GunUpgradeSetting.json";

    /// <summary>
    /// Barrier upgrades the shop sells, numbered 1 to 3: the battle's barrier has one level more than
    /// the upgrades bought in a row from upgrade 1, so these three reach every level it has.
    /// </summary>
    public const int BarrierUpgrades = Barrier.Levels - 1;

    private readonly ImmutableArray<int> _barrierPrices;

    private ShopSettings(GunUpgradeSetting guns, ImmutableArray<int> bombPrices, ImmutableArray<int> barrierPrices)
    {
        Guns = guns;
        BombPrices = bombPrices;
        _barrierPrices = barrierPrices;
    }

    /// <summary>The upgrade table, one entry per gun the shop sells.</summary>
    public GunUpgradeSetting Guns { get; }

    /// <summary>Entry n: the price of one bomb of kind n.</summary>
    public ImmutableArray<int> BombPrices { get; }

    /// <summary>The price of barrier upgrade <paramref name="upgrade"/>, 1 to <see cref="BarrierUpgrades"/>.</summary>
    public int BarrierPrice(int upgrade)
    {
        if (upgrade < 1 || upgrade > BarrierUpgrades)
            throw new ArgumentOutOfRangeException(nameof(upgrade), upgrade, $"Barrier upgrades are numbered 1 to {BarrierUpgrades}.");
        return _barrierPrices[upgrade - 1];
    }

    /// <summary>Reads the file's text; errors name the file as <paramref name="file"/> (its path when read from a folder).</summary>
    public static ShopSettings Parse(string file, string json)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);

        var list = root.Array("gunList");
        if (list.Count != Arsenal.Guns)
            throw root.Error("gunList", $"needs exactly {Arsenal.Guns} entries (one per gun the shop sells), has {list.Count}");
        var guns = new GunUpgradeSetting();
        for (int i = 0; i < list.Count; i++) guns.gunList.Add(GunConfigOf(new JsonFields(file, $"gunList[{i}]", list[i])));

        var bombs = root.Array("priceForBomb");
        if (bombs.Count != Arsenal.BombKinds)
            throw root.Error("priceForBomb", $"needs exactly {Arsenal.BombKinds} entries (one per bomb kind), has {bombs.Count}");
        var bombPrices = ImmutableArray.CreateBuilder<int>(Arsenal.BombKinds);
        for (int i = 0; i < bombs.Count; i++) bombPrices.Add(root.IntOf(bombs[i], $"priceForBomb[{i}]", 0, int.MaxValue));

        // Keyed by the upgrade's number, the number its "Barrier_" key carries; there is no upgrade 0.
        var barrier = root.Object("priceForBarrier");
        var barrierPrices = ImmutableArray.CreateBuilder<int>(BarrierUpgrades);
        for (int upgrade = 1; upgrade <= BarrierUpgrades; upgrade++)
            barrierPrices.Add(barrier.Int(upgrade.ToString(CultureInfo.InvariantCulture), 0));
        barrier.RejectUnknown();

        root.RejectUnknown();
        return new ShopSettings(guns, bombPrices.MoveToImmutable(), barrierPrices.MoveToImmutable());
    }

    // Prices are never negative: a purchase subtracts its price, and a negative one would pay the
    // player instead (and could carry the balance past the largest number the store keeps).
    private static GunConfig GunConfigOf(JsonFields g)
    {
        var damage = g.Array("gunDamageInfo", 1);
        var reload = g.Array("gunReloadInfo", 1);
        var prices = g.Array("priceUpgrade");
        int ranks = damage.Count;
        if (reload.Count != ranks)
            throw g.Error("gunReloadInfo", $"has {reload.Count} entries; it needs one per rank, as many as gunDamageInfo's {ranks}");
        if (prices.Count < ranks + 1)
            throw g.Error("priceUpgrade", $"has {prices.Count} entries; a gun of {ranks} ranks needs {ranks + 1}, one for each rank from 0 to {ranks} (the final rank shows a price too)");

        var config = new GunConfig
        {
            gunDamageInfo = new int[ranks],
            gunReloadInfo = new float[ranks],
            priceUpgrade = new int[prices.Count],
        };
        for (int r = 0; r < ranks; r++)
        {
            config.gunDamageInfo[r] = g.IntOf(damage[r], g.Entry($"gunDamageInfo[{r}]"), 0, int.MaxValue);
            config.gunReloadInfo[r] = g.FloatOf(reload[r], g.Entry($"gunReloadInfo[{r}]"), 0f, 60f);
        }
        for (int r = 0; r < prices.Count; r++) config.priceUpgrade[r] = g.IntOf(prices[r], g.Entry($"priceUpgrade[{r}]"), 0, int.MaxValue);
        g.RejectUnknown();
        return config;
    }
}
