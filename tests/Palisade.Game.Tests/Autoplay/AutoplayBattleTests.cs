using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Autoplay;

/// <summary>Whole headless battles played by the bot, or by nobody.</summary>
public class AutoplayBattleTests
{
    private static BattleResult Play(int level, ulong seed, bool autoplay) =>
        BattleSimulation.Run(new BattleSimulationOptions { Level = level, Seed = seed, Autoplay = autoplay });

    [Fact]
    public void Autoplay_wins_the_first_level_on_a_fresh_store()
    {
        var r = Play(level: 0, seed: 3, autoplay: true);

        Assert.Equal("clear", r.Outcome);
        Assert.Equal(r.TotalEnemies, r.Released);
        // 51 enemies: the boss comes when 12 remain to be released, as the 40th.
        Assert.Equal(51, r.TotalEnemies);
        Assert.Equal(40, r.BossReleasedAt);
        var store = r.Store.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(1, store["Level1"]);
        Assert.Equal(r.CoinsStart + r.Kills, store["Coin"]);
        Assert.Equal(0, r.CoinsStart);
        Assert.True(r.Shots > 0, "the leader fired");
        Assert.True(r.AutoShots > 0, "the automatic gunner fired");
        Assert.Equal(0, r.EquippedGun);
    }

    [Fact]
    public void An_autoplayed_battle_repeats_exactly()
    {
        var first = Play(level: 0, seed: 3, autoplay: true);
        var second = Play(level: 0, seed: 3, autoplay: true);

        Assert.Equal(first.ToJson(), second.ToJson());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(10, 1)]
    [InlineData(19, 2)]
    public void Without_a_player_the_battle_is_lost(int level, ulong seed)
    {
        var r = Play(level, seed, autoplay: false);

        Assert.Equal("over", r.Outcome);
        Assert.Equal(0, r.Shots);
        Assert.Equal(0, r.BarrierLife);
        Assert.False(r.Store.Any(kv => kv.Key == ProgressKeys.Level(level + 1)), "no level unlocked");
    }
}
