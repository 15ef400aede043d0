using System.Collections.Immutable;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>
/// How far a player has upgraded: the purchases the shop would have written, laid over the store
/// the home menu leaves for every battle. A battle reads them once when it opens.
/// </summary>
public sealed record UpgradeTier
{
    /// <summary>Short name: "fresh", "middle", "full".</summary>
    public required string Name { get; init; }

    /// <summary>What the tier stands for, as a table's heading says it.</summary>
    public required string Description { get; init; }

    /// <summary>The gun the leader carries into battle.</summary>
    public required int Gun { get; init; }

    /// <summary>The barrier level the purchases select (one more than the upgrade keys set from "Barrier_1" on).</summary>
    public required int BarrierLevel { get; init; }

    /// <summary>The shop's keys and values, written after the home menu's stock.</summary>
    public required ImmutableArray<KeyValuePair<string, int>> Purchases { get; init; }

    /// <summary>
    /// Whether the autoplay bot aims and fires the leader gunner. Without it only what needs no
    /// input defends the wall: the automatic gunner and the bomber.
    /// </summary>
    public bool PlayerInput { get; init; } = true;

    /// <summary>Writes the home menu's stock, then the purchases.</summary>
    public void WriteTo(ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        HomeMenuStock.Apply(store);
        foreach (var (key, value) in Purchases) store.Write(key, value);
    }
}

/// <summary>The tiers every level is played at.</summary>
public static class UpgradeTiers
{
    /// <summary>The gun of the middle tier: the second best.</summary>
    public static readonly int MiddleGun = Arsenal.Guns - 2;

    /// <summary>The best gun.</summary>
    public static readonly int BestGun = Arsenal.Guns - 1;

    /// <summary>
    /// The best gun's final rank: the length of its rank table in the shipped shop data. The battle
    /// never reads a rank, so only the store changes.
    /// </summary>
    public static readonly int FinalRank = GameContent.Default.Shop.Guns.gunList[BestGun].gunDamageInfo.Length;

    /// <summary>What a new player has: gun 0, barrier level 1, the home menu's bombs.</summary>
    public static readonly UpgradeTier Fresh = new()
    {
        Name = "fresh",
        Description = "gun 0, barrier level 1, the home menu's bombs",
        Gun = 0,
        BarrierLevel = 1,
        Purchases = [],
    };

    /// <summary>Gun 2 bought up to rank 2 and equipped, one barrier upgrade (level 2).</summary>
    public static readonly UpgradeTier Middle = new()
    {
        Name = "middle",
        Description = $"gun {MiddleGun} at rank 2, barrier level 2",
        Gun = MiddleGun,
        BarrierLevel = 2,
        Purchases =
        [
            new(ProgressKeys.Gun(MiddleGun), 1),
            new(ProgressKeys.RankGun(MiddleGun), 2),
            new(ProgressKeys.Equip(MiddleGun), 1),
            new(ProgressKeys.Barrier(1), 1),
        ],
    };

    /// <summary>The best gun at its final rank and equipped, three barrier upgrades (level 4).</summary>
    public static readonly UpgradeTier Full = new()
    {
        Name = "full",
        Description = $"gun {BestGun} at rank {FinalRank}, barrier level 4",
        Gun = BestGun,
        BarrierLevel = 4,
        Purchases =
        [
            new(ProgressKeys.Gun(BestGun), 1),
            new(ProgressKeys.RankGun(BestGun), FinalRank),
            new(ProgressKeys.Equip(BestGun), 1),
            new(ProgressKeys.Barrier(1), 1),
            new(ProgressKeys.Barrier(2), 1),
            new(ProgressKeys.Barrier(3), 1),
        ],
    };

    /// <summary>
    /// The full tier's purchases with nobody at the controls: a level must never be won this way,
    /// or the player's aim would not matter.
    /// </summary>
    public static readonly UpgradeTier HandsOff = Full with
    {
        Name = "hands-off",
        Description = "the full tier's purchases, no player input (the automatic gunner and the bomber alone)",
        PlayerInput = false,
    };

    /// <summary>Fresh, middle, full, hands-off: the order of the report's tables.</summary>
    public static readonly ImmutableArray<UpgradeTier> All = [Fresh, Middle, Full, HandsOff];
}
