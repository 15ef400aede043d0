/*
 * Runs level 0 for 60 seconds of game time and expects no errors and at least one released enemy.
 */
using Palisade.Game;

namespace Palisade.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void The_battle_opens_and_runs_a_minute_without_errors()
    {
        var w = BattleWorld.Battle(0);
        w.RunFor(60f);
        Assert.Empty(w.Errors);
        Assert.True(w.The<EnemyGenerate>().Released > 0);
    }
}
