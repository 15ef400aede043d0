/*
 * Plays whole battles through BattleSimulation and checks the result it reports, where "clear" is
 * a win and "over" a loss. Play gives the simulation no store, while the tests that need bombs or
 * upgrades hand over one prepared by HomeStock or EveryUpgrade. The battle writes its progress to
 * the store, so keys read afterwards show what was recorded.
 */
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
        // Level keys are one above the level index, so winning level 0 sets "Level1".
        Assert.Equal(1, store["Level1"]);
        // A kill is worth one coin.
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

        // Comparing the JSON text makes a difference in any serialized value fail the test.
        Assert.Equal(first.ToJson(), second.ToJson());
    }

    /// <summary>What the home menu leaves before any battle: ten bombs of each kind.</summary>
    private static MemoryProgressStore HomeStock()
    {
        var store = new MemoryProgressStore();
        for (int n = 0; n < 3; n++) store.Write(ProgressKeys.Bomb(n), 10);
        return store;
    }

    /// <summary>The best gun equipped, every barrier upgrade bought, and the home menu's bomb stock.</summary>
    private static MemoryProgressStore EveryUpgrade()
    {
        var store = HomeStock();
        store.Write(ProgressKeys.Equip(3), 1);
        for (int n = 1; n <= 4; n++) store.Write(ProgressKeys.Barrier(n), 1);
        return store;
    }

    /// <summary>
    /// Autoplay is left unset, so nobody aims for the leader and its shot count stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 1, true)]
    [InlineData(10, 1, false)]
    [InlineData(19, 2, true)]
    public void Without_a_player_the_battle_is_lost_even_with_every_upgrade(int level, ulong seed, bool upgraded)
    {
        // The store is kept in a local so that it can be read after the battle.
        var store = upgraded ? EveryUpgrade() : HomeStock();
        var r = BattleSimulation.Run(new BattleSimulationOptions { Level = level, Seed = seed, Store = store });

        Assert.Equal("over", r.Outcome);
        Assert.Equal(0, r.Shots);
        Assert.True(r.AutoShots > 0 && r.Bombs > 0, "the automatic gunner and the bomber fought alone");
        Assert.Equal(0, r.BarrierLife);
        // The key that a win would set still reads 0 after the loss; for level 19 that is
        // Level(20).
        Assert.Equal(0, store.Read(ProgressKeys.Level(level + 1)));
    }

    [Fact]
    public void With_every_upgrade_autoplay_wins_the_last_level()
    {
        var r = BattleSimulation.Run(new BattleSimulationOptions { Level = 19, Seed = 3, Store = EveryUpgrade(), Autoplay = true });

        Assert.Equal("clear", r.Outcome);
        Assert.Equal(3, r.EquippedGun);
        Assert.Equal(r.CoinsStart + r.Kills, r.CoinsEnd);
    }
}
