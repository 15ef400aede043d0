/*
 * Checks the parts behind the balance command directly, without the command line: the parallel job
 * runner, the plan that lists battles with their seeds, the one-job sample, the upgrade tiers and
 * the median. Most cases are pure calculations compared with numbers worked out by hand. The tier
 * test goes further and plays a short battle, to see that what a tier writes to the store agrees
 * with what the battle uses.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Proof;

namespace Palisade.Tests.Proof;

/// <summary>The pieces of a balance run: its jobs, its plan and seeds, its tiers and its medians.</summary>
public sealed class BalanceRunnerTests
{
    /// <summary>
    /// The cases cover no work at all, a single worker, more items than workers and, with 5 items
    /// on 50 jobs, more workers than items.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(7, 1)]
    [InlineData(40, 6)]
    [InlineData(5, 50)]
    public void Jobs_hand_back_every_result_in_the_jobs_order_and_count_each_one_done(int count, int jobs)
    {
        // The callback may run on several threads at once, hence the atomic updates. One counter
        // tells how often it ran, the other the highest count it was given; both must end at the
        // item count, and stay 0 when there are no items.
        int reported = 0, last = 0;
        var results = ParallelJobs.Run(count, jobs, i => i * i, done =>
        {
            Interlocked.Increment(ref reported);
            InterlockedMax(ref last, done);
        });

        Assert.Equal(Enumerable.Range(0, count).Select(i => i * i), results);
        Assert.Equal(count, reported);
        Assert.Equal(count, last);
    }

    /// <summary>
    /// Raises the target to the value unless it is already as high. With target 3 and value 5 it
    /// swaps in 5 only if 3 is still there; if another thread wrote 7 meanwhile, the exchange
    /// fails, the loop reads 7 and stops.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Fact]
    public void A_failing_job_ends_the_run_with_what_the_lowest_failing_job_threw()
    {
        // Jobs 5 and 6 can fail at the same time on four workers, and either may throw first; the
        // one reported must still be job 5. Assert.Throws wants the exact type, so the exception
        // must arrive unwrapped.
        var e = Assert.Throws<InvalidOperationException>(() => ParallelJobs.Run<int>(20, 4, i => i is 5 or 6 ? throw new InvalidOperationException($"job {i}") : i));
        Assert.Equal("job 5", e.Message);
    }

    [Fact]
    public void A_plan_runs_level_by_level_tier_by_tier_and_a_battles_seed_does_not_depend_on_the_plan()
    {
        var small = new BalancePlan(2, 3, runs: 2);
        var large = new BalancePlan(0, 19, runs: 5);

        // Two levels, four tiers and two runs: 16 cases, with the run changing fastest, then the
        // tier, then the level.
        Assert.Equal(2 * 4 * 2, small.Cases.Count);
        Assert.Equal([(2, "fresh", 0), (2, "fresh", 1), (2, "middle", 0), (2, "middle", 1), (2, "full", 0)],
            small.Cases.Take(5).Select(c => (c.Level, c.Tier.Name, c.Run)));
        // The same battle sits at different places in the two plans: level 2, fresh, run 0 is case
        // 0 of the small one and case 40 of the large one (2 levels of 4 tiers of 5 runs come
        // first). Equal seeds show that the position plays no part.
        foreach (var c in small.Cases)
            Assert.Equal(c.Seed, large.Cases.Single(l => l.Level == c.Level && l.TierIndex == c.TierIndex && l.Run == c.Run).Seed);
        Assert.Equal(large.Cases.Count, large.Cases.Select(c => c.Seed).Distinct().Count());
    }

    [Theory]
    [InlineData(300, 15, 20)]
    [InlineData(12, 3, 8)]
    [InlineData(5, 2, 5)]
    [InlineData(1000, 2, 500)]
    public void The_one_job_sample_spreads_over_the_run_about_as_many_battles_as_a_job_played(int total, int jobs, int size)
    {
        var sample = BalanceRunner.SampleOf(total, jobs);

        Assert.Equal(size, sample.Length);
        // Equality with its own sorted, distinct copy means the sample rises strictly, with no
        // battle picked twice.
        Assert.Equal(sample.Distinct().Order(), sample);
        Assert.Equal(0, sample[0]);
        // The last pick must lie within about one step of the end: for 300 battles and a sample of
        // 20 the step is 15, so it must be at least 284.
        Assert.True(sample[^1] >= total - total / size - 1, "the sample stops short of the run's end");
    }

    public static TheoryData<string, string[], int, int, bool> Tiers => new()
    {
        { "fresh", ["Bomb_0=10", "Bomb_1=10", "Bomb_2=10", "Level0=1"], 0, 100, true },
        { "middle", ["Barrier_1=1", "Bomb_0=10", "Bomb_1=10", "Bomb_2=10", "Equip_2=1", "Gun_2=1", "Level0=1", "Rank_Gun_2=2"], 2, 150, true },
        { "full", ["Barrier_1=1", "Barrier_2=1", "Barrier_3=1", "Bomb_0=10", "Bomb_1=10", "Bomb_2=10", "Equip_3=1", "Gun_3=1", "Level0=1", "Rank_Gun_3=5"], 3, 300, true },
        { "hands-off", ["Barrier_1=1", "Barrier_2=1", "Barrier_3=1", "Bomb_0=10", "Bomb_1=10", "Bomb_2=10", "Equip_3=1", "Gun_3=1", "Level0=1", "Rank_Gun_3=5"], 3, 300, false },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void A_tier_is_the_home_menus_stock_and_its_purchases_and_its_battle_carries_that_gun_behind_that_wall(string name, string[] store, int gun, int life, bool aimed)
    {
        var tier = UpgradeTiers.All.Single(t => t.Name == name);
        var written = new MemoryProgressStore();
        tier.WriteTo(written);
        // Six seconds are enough for the bot to fire, which the last check relies on: tiers with
        // player input must have shots, the hands-off tier none.
        var battle = BalanceRunner.Play(new BalanceCase(0, tier, 0, 0, 1), new BalanceOptions { MaxSeconds = 6 });

        Assert.Equal(store, written.Entries.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.Equal(gun, battle.EquippedGun);
        Assert.Equal(life, battle.BarrierMaxLife);
        Assert.Equal(tier.Gun, gun);
        Assert.Equal(aimed, battle.Shots > 0);
    }

    /// <summary>
    /// The inputs are unsorted on purpose: 8, 2, 4, 6 sorts to 2, 4, 6, 8 and gives (4 + 6) / 2 =
    /// 5. An empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0)]
    [InlineData(new[] { 4.0 }, 4)]
    [InlineData(new[] { 9.0, 1, 5 }, 5)]
    [InlineData(new[] { 8.0, 2, 4, 6 }, 5)]
    [InlineData(new[] { 3.0, 3, 1, 100 }, 3)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median)
    {
        Assert.Equal(median, BalanceReport.Median(values));
    }
}
