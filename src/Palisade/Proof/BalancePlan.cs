using System.Collections.Immutable;

namespace Palisade.Proof;

/// <summary>One battle of a balance run: a level at a tier, the run-th of its kind, with its own seed.</summary>
public sealed record BalanceCase(int Level, UpgradeTier Tier, int TierIndex, int Run, ulong Seed);

/// <summary>
/// The battles of a balance run: every level from <see cref="FirstLevel"/> to <see cref="LastLevel"/>
/// at every tier, <see cref="Runs"/> times each, in that order (level, then tier, then run). Each
/// case is made when it is asked for, so a plan of many runs costs nothing before they are played.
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
        long count = (long)(lastLevel - firstLevel + 1) * Tiers.Length * runs;
        if (count > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(runs), runs, $"A plan holds at most {int.MaxValue} battles, not {count}.");
        Cases = new CaseList(this, (int)count);
    }

    public int FirstLevel { get; }

    public int LastLevel { get; }

    public int Runs { get; }

    public ImmutableArray<UpgradeTier> Tiers { get; }

    /// <summary>The battles in the plan's order.</summary>
    public IReadOnlyList<BalanceCase> Cases { get; }

    /// <summary>Where the run-th battle of a level at a tier stands in <see cref="Cases"/>.</summary>
    public int IndexOf(int level, int tier, int run) => ((level - FirstLevel) * Tiers.Length + tier) * Runs + run;

    private BalanceCase CaseAt(int index)
    {
        int run = index % Runs;
        int tier = index / Runs % Tiers.Length;
        int level = FirstLevel + index / Runs / Tiers.Length;
        return new BalanceCase(level, Tiers[tier], tier, run, SeedFor(level, tier, run));
    }

    private sealed class CaseList(BalancePlan plan, int count) : IReadOnlyList<BalanceCase>
    {
        public int Count => count;

        public BalanceCase this[int index] =>
            (uint)index < (uint)count ? plan.CaseAt(index) : throw new ArgumentOutOfRangeException(nameof(index), index, null);

        public IEnumerator<BalanceCase> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return plan.CaseAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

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
