using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>One thing the career's player buys: what it is, the control that buys it, its price.</summary>
public readonly record struct CareerPurchase(string What, string Tab, string Control, int Price);

/// <summary>
/// What the career's player buys after each battle, decided from the shop's own prices and the saved
/// progress the shop shows. Repeated until nothing more is bought: (1) the next gun step, when the
/// coins reach its price: the next gun's first rank (guns 1, 2, 3), then the best gun's next rank up
/// to its final rank; otherwise (2) the next barrier upgrade in order 1, 2, 3, when the coins exceed
/// its price; otherwise (3) once every gun step and barrier upgrade is bought, one bomb of the kind
/// the player holds fewest of (the lower kind on a tie) while it holds fewer than the bomb limit,
/// when the coins exceed its price. Then the best gun bought is equipped. Never the coin page:
/// "StartCoin" and the rewarded video would be free coins.
/// </summary>
public sealed class CareerPolicy(int bombLimit)
{
    public const int DefaultBombLimit = 15;

    /// <summary>Bombs of each kind the player tops the stock up to (the shop refills it to 10 on every visit).</summary>
    public int BombLimit { get; } = bombLimit;

    /// <summary>The one sentence --help and the README state.</summary>
    public string Description =>
        "after each battle, in the shop, repeatedly: the next gun step if the coins reach its price (the next gun's first rank, guns 1 to 3, then the best gun's next rank to its last); "
        + "otherwise the next barrier upgrade (1, 2, 3) if the coins exceed its price; otherwise, once all of those are bought, one bomb of the kind held fewest while below "
        + $"{BombLimit} if the coins exceed its price; then equip the best gun bought. Never \"StartCoin\" or the rewarded video";

    /// <summary>The next purchase, or null when the policy buys nothing more with <paramref name="coins"/>.</summary>
    public CareerPurchase? Next(ShopManager shop, ProgressStore store, int coins)
    {
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(store);
        var gun = NextGunStep(shop, store);
        if (gun is { } g && coins >= g.Price) return g;
        var barrier = NextBarrier(shop, store);
        if (barrier is { } b && coins > b.Price) return b;
        if (gun is not null || barrier is not null) return null;
        var bomb = NextBomb(shop, store);
        return bomb is { } k && coins > k.Price ? k : null;
    }

    /// <summary>The highest gun bought (rank 1 or more), or -1 when only the gun a new player carries is there.</summary>
    public static int BestGun(ProgressStore store)
    {
        for (int n = Arsenal.Guns - 1; n >= 0; n--)
            if (store.Read(ProgressKeys.RankGun(n)) >= 1) return n;
        return -1;
    }

    private static CareerPurchase? NextGunStep(ShopManager shop, ProgressStore store)
    {
        int best = Math.Max(BestGun(store), 0);
        // Gun 0 is what a new player carries; the player's coins go to the next gun first.
        if (best < Arsenal.Guns - 1) return GunRank(shop, best + 1, 0);
        int rank = store.Read(ProgressKeys.RankGun(best));
        return rank < shop._setting.gunList[best].gunDamageInfo.Length ? GunRank(shop, best, rank) : null;
    }

    private static CareerPurchase GunRank(ShopManager shop, int gun, int rank) =>
        new($"gun {gun} rank {rank + 1}", "gunIcon", $"UpgradeGun[{gun}]", shop._setting.gunList[gun].priceUpgrade[rank]);

    private static CareerPurchase? NextBarrier(ShopManager shop, ProgressStore store)
    {
        for (int n = 1; n <= ShopSettings.BarrierUpgrades; n++)
            if (store.Read(ProgressKeys.Barrier(n)) == 0)
                return new($"barrier {n}", "barrierIcon", $"BarrierBuyBtn[{n}]", shop.priceForBarrier[n]);
        return null;
    }

    private CareerPurchase? NextBomb(ShopManager shop, ProgressStore store)
    {
        int kind = -1, fewest = int.MaxValue;
        for (int n = 0; n < shop.priceForBomb.Length; n++)
        {
            int held = store.Read(ProgressKeys.Bomb(n));
            if (held < fewest) (kind, fewest) = (n, held);
        }
        if (kind < 0 || fewest >= BombLimit) return null;
        return new($"bomb {kind}", "bombIcon", $"BuyBomb[{kind}]", shop.priceForBomb[kind]);
    }
}
