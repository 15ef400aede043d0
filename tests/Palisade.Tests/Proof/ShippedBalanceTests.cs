using Palisade.Game;
using Palisade.Proof;

namespace Palisade.Tests.Proof;

/// <summary>
/// The shipped data keeps its tuning: what a new player has wins the first map, the full shop wins
/// everything, nobody at the controls wins nothing, the new player's chances only shrink from map to
/// map, and a player who spends what they win needs a sensible number of battles for the whole game.
/// A few seeds each, so a change to the data or the battle that breaks a claim shows here, not only
/// in a long balance run.
/// </summary>
public sealed class ShippedBalanceTests
{
    private const int LevelsPerMap = 5;

    private static BattleResult[] Play(UpgradeTier tier, int firstLevel, int lastLevel, int runs)
    {
        int tierIndex = UpgradeTiers.All.IndexOf(tier);
        int levels = lastLevel - firstLevel + 1;
        return ParallelJobs.Run(levels * runs, Environment.ProcessorCount, i =>
        {
            int level = firstLevel + i / runs, run = i % runs;
            return BalanceRunner.Play(new BalanceCase(level, tier, tierIndex, run, BalancePlan.SeedFor(level, tierIndex, run)), new BalanceOptions());
        });
    }

    private static string Lost(IEnumerable<BattleResult> battles, string wanted) =>
        string.Join(", ", battles.Where(b => b.Outcome != wanted).Select(b => $"level {b.Level} seed {b.Seed}: {b.Outcome}"));

    [Fact]
    public void A_new_player_wins_every_level_of_the_first_map()
    {
        var battles = Play(UpgradeTiers.Fresh, 0, LevelsPerMap - 1, runs: 3);
        Assert.True(battles.All(b => b.Outcome == "clear"), Lost(battles, "clear"));
    }

    [Fact]
    public void The_full_shop_wins_every_level()
    {
        var battles = Play(UpgradeTiers.Full, 0, 19, runs: 2);
        Assert.True(battles.All(b => b.Outcome == "clear"), Lost(battles, "clear"));
    }

    [Fact]
    public void No_level_is_won_with_nobody_at_the_controls()
    {
        var battles = Play(UpgradeTiers.HandsOff, 0, 19, runs: 1);
        Assert.True(battles.All(b => b.Outcome == "over"), Lost(battles, "over"));
    }

    [Fact]
    public void A_new_players_wins_do_not_rise_from_map_to_map()
    {
        const int runs = 3;
        var battles = Play(UpgradeTiers.Fresh, 0, 19, runs);
        var winsByMap = Enumerable.Range(0, 4)
            .Select(m => battles.Count(b => b.Level / LevelsPerMap == m && b.Outcome == "clear"))
            .ToArray();

        Assert.Equal(LevelsPerMap * runs, winsByMap[0]);
        for (int m = 1; m < winsByMap.Length; m++)
            Assert.True(winsByMap[m] <= winsByMap[m - 1], $"wins by map: {string.Join(", ", winsByMap)}");
        Assert.True(winsByMap[1] < winsByMap[0], "the second map is no harder than the first for a new player");
    }

    [Fact]
    public void A_career_wins_the_last_level_in_30_to_80_battles()
    {
        var report = new CareerRunner(new CareerOptions { Seed = 1 }).Run();

        Assert.True(report.Finished, report.Summary);
        Assert.InRange(report.Battles.Length, 30, 80);
    }
}
