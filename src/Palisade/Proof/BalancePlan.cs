using System.Collections.Immutable;

namespace Palisade.Proof;

/// <summary>One battle of a balance run: a level at a tier, the run-th of its kind, with its own seed.</summary>
public sealed record BalanceCase(int Level, UpgradeTier Tier, int TierIndex, int Run, ulong Seed);

/// <summary>
/// The battles of a balance run: every level from <see cref="FirstLevel"/> to <see cref="LastLevel"/>
/// at every tier, <see cref="Runs"/> times each, in that order (level, then tier, then run).
/// </summary>
public sealed class BalancePlan
{
    public BalancePlan(int firstLevel, int lastLevel, int runs, ImmutableArray<UpgradeTier>? tiers = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(firstLevel);
        ArgumentOutOfRangeException.ThrowIfLessThan(lastLevel, firstLevel);
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        FirstLevel = firstLevel;
        LastLevel = lastLevel;
        Runs = runs;
        Tiers = tiers ?? UpgradeTiers.All;

        var cases = ImmutableArray.CreateBuilder<BalanceCase>((lastLevel - firstLevel + 1) * Tiers.Length * runs);
        for (int level = firstLevel; level <= lastLevel; level++)
            for (int t = 0; t < Tiers.Length; t++)
                for (int run = 0; run < runs; run++)
                    cases.Add(new BalanceCase(level, Tiers[t], t, run, SeedFor(level, t, run)));
        Cases = cases.MoveToImmutable();
    }

    public int FirstLevel { get; }

    public int LastLevel { get; }

    public int Runs { get; }

    public ImmutableArray<UpgradeTier> Tiers { get; }

    public ImmutableArray<BalanceCase> Cases { get; }

    /// <summary>
    /// The seed of a battle, from its level, tier and run alone: the same battle gets the same seed in
    /// any plan, however many levels or runs it holds, so a row of a report can be replayed by itself
    /// ("palisade simulate --level L --seed S --autoplay" with the tier's store).
    /// </summary>
    public static ulong SeedFor(int level, int tier, int run)
    {
        // SplitMix64's finaliser over the three numbers packed side by side: neighbouring battles get
        // unrelated seeds.
        ulong z = ((ulong)(uint)level << 40) ^ ((ulong)(uint)tier << 32) ^ (uint)run;
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
