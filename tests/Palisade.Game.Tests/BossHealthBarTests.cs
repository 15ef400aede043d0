/*
 * Checks when the boss bar appears and goes, and what it shows. BossOnTheField runs a shortened
 * battle until the spawner reports a boss, and the tests then end it in two ways: by killing the
 * boss, or by breaking the barrier while the boss lives.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BossHealthBarTests
{
    /// <summary>A level 0 battle that releases its 20 enemies quickly, run until its boss is on the field.</summary>
    private static (BattleWorld World, EnemyHealth Boss) BossOnTheField()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0.05f, TestContent.Totals("city-melee", 5, 5, 5, 5))));
        var spawner = w.The<EnemyGenerate>();
        Assert.False(w.Object("BossBar").ActiveSelf);
        Assert.True(w.Headless.Runner.RunUntil(() => spawner.Boss is not null, 60 * 10), "no boss came");
        // The spawner already has its boss here, but the bar is still hidden; it shows within the
        // two steps that follow.
        Assert.False(w.Object("BossBar").ActiveSelf, "the bar waited for the boss");
        w.Step(2);
        return (w, spawner.Boss!);
    }

    private static string HitPoints(BattleWorld w) => w.Find("BossHitPoints").GetComponent<Text>()!.Content;

    [Fact]
    public void The_bar_shows_the_boss_hit_points_while_it_fights_and_goes_when_it_dies()
    {
        var (w, boss) = BossOnTheField();
        Assert.True(w.Find("BossBar").ActiveSelf);
        Assert.Equal(boss.healthMax.ToString(System.Globalization.CultureInfo.InvariantCulture), HitPoints(w));
        Assert.Equal(1f, w.Find("bossLifeSpr").GetComponent<Image>()!.FillAmount);

        boss.TakeDamage(boss.healthMax / 2);
        w.Step();
        // Subtracts the rounded half that was dealt, so odd totals work too: 101 - 50 leaves 51.
        int left = boss.healthMax - boss.healthMax / 2;
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), HitPoints(w));
        Assert.Equal((float)left / boss.healthMax, w.Find("bossLifeSpr").GetComponent<Image>()!.FillAmount);

        boss.TakeDamage(boss.healthMax);
        w.Step();
        Assert.False(w.Object("BossBar").ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_bar_goes_when_the_battle_ends_with_the_boss_still_on_the_field()
    {
        var (w, boss) = BossOnTheField();
        w.The<Barrier>().TakeDamage(100000);
        w.RunFor(2.5f);

        Assert.True(w.The<UIManager>().gameOverPanel.ActiveSelf);
        // The boss is alive, so the bar can only have gone because the battle ended.
        Assert.True(boss.currentHealth > 0);
        Assert.False(w.Object("BossBar").ActiveSelf);
    }
}
