/*
 * Checks the barrier's level, life, damage sprite and life bar inside a quiet battle. Start puts
 * the given upgrades in the store, loads the battle with the life table in Lives and steps once
 * before handing the barrier over. The upgrades decide the level, which picks both the maximum
 * life and the sprite set. TakeDamage changes life and bar at once, but the sprite follows at the
 * next step, so sprite checks step the world first.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BarrierTests
{
    /// <summary>
    /// Maximum life for levels 1 to 4. The values differ, so a wrong level shows as a wrong life,
    /// and the 100 of level 1 lets damage be read as a percentage.
    /// </summary>
    private static readonly int[] Lives = { 100, 150, 220, 300 };

    private static (BattleWorld W, Barrier Barrier) Start(params (string Key, int Value)[] store)
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet(barrierMaxLife: Lives), store: store);
        w.Step();
        return (w, w.The<Barrier>());
    }

    private static Sprite? Shown(Barrier b) => b.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>
    /// Counting stops at the first gap: with 1, 2 and 4 bought, two count and the level is 3. Four
    /// in a row would give 5, but the level is held at 4, the last entry of both tables.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 0 }, 1)] // "Barrier_0" is not an upgrade the barrier counts
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 2, 3, 4 }, 1)] // only the first unset key counts
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new[] { 1, 2, 4 }, 3)]
    [InlineData(new[] { 1, 2, 3 }, 4)]
    [InlineData(new[] { 1, 2, 3, 4 }, 4)] // every upgrade bought: the strongest barrier there is
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 4)]
    public void The_level_is_one_more_than_the_upgrades_bought_in_a_row_from_the_first(int[] bought, int level)
    {
        var (_, barrier) = Start(bought.Select(n => (ProgressKeys.Barrier(n), 1)).ToArray());
        // Levels count from 1 and the tables from 0, hence the subtraction.
        Assert.Equal(Lives[level - 1], barrier.MaxLife);
        Assert.Equal(Lives[level - 1], barrier.CurrentLife);
        Assert.Equal(Art.BarrierLevels[level - 1], barrier.currentLevel);
    }

    [Fact]
    public void Any_non_zero_value_counts_as_bought()
    {
        var (_, barrier) = Start((ProgressKeys.Barrier(1), -7), (ProgressKeys.Barrier(2), 3));
        // Two upgrades count, the negative one included, which gives level 3 and a life of 220.
        Assert.Equal(Lives[2], barrier.MaxLife);
    }

    /// <summary>
    /// An element of -1 stands for the sprite the barrier started with. The limits belong to the
    /// worse stage: exactly 75 already shows element 1 and exactly 50 element 2, while element 3
    /// waits until no life is left.
    /// </summary>
    [Theory]
    [InlineData(76, -1)]
    [InlineData(75, 1)]
    [InlineData(51, 1)]
    [InlineData(50, 2)]
    [InlineData(1, 2)]
    [InlineData(0, 3)]
    public void The_sprite_shows_the_damage_stage_of_the_life_left(int life, int element)
    {
        var (w, barrier) = Start();
        // Taken before the blow, since the step afterwards may replace the sprite.
        var authored = Shown(barrier);
        barrier.TakeDamage(100 - life);
        w.Step();
        Assert.Equal(life, barrier.CurrentLife);
        Assert.Same(element < 0 ? authored : Art.BarrierLevels[0][element], Shown(barrier));
    }

    [Fact]
    public void The_stages_follow_the_upgraded_level_sprite_set()
    {
        var (w, barrier) = Start((ProgressKeys.Barrier(1), 1));
        barrier.TakeDamage(100); // 50 of 150 left: at most half
        w.Step();
        Assert.Same(Art.BarrierLevels[1][2], Shown(barrier));
    }

    [Fact]
    public void The_stage_follows_a_blow_at_the_next_frame()
    {
        var (w, barrier) = Start();
        var authored = Shown(barrier);
        barrier.TakeDamage(30);
        Assert.Same(authored, Shown(barrier));
        w.Step();
        Assert.Same(Art.BarrierLevels[0][1], Shown(barrier));
    }

    /// <summary>
    /// Life stops at 0, so a blow of 250 ends like one of 100. A blow of -20 leaves 120 of 100, a
    /// share of 1.2 that the bar holds at 1.
    /// </summary>
    [Theory]
    [InlineData(40, 60, 0.6f, false)]
    [InlineData(99, 1, 0.01f, false)]
    [InlineData(100, 0, 0f, true)]
    [InlineData(250, 0, 0f, true)]
    [InlineData(-20, 120, 1f, false)] // a negative blow is taken at its word; the bar is limited to full
    public void A_blow_takes_life_and_sets_the_life_bar_to_the_exact_share_left(int damage, int life, float bar, bool fallen)
    {
        var (w, barrier) = Start();
        var ui = w.The<UIManager>();
        barrier.TakeDamage(damage);
        Assert.Equal(life, barrier.CurrentLife);
        Assert.Equal(bar, ui.barrierLifeSpr.FillAmount);
        // The game over panel need not open in the frame of the fall, so the battle runs 2.1
        // seconds before it is checked.
        w.RunFor(2.1f);
        Assert.Equal(fallen, ui.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void A_blow_of_0_changes_nothing_but_still_updates_the_life_bar()
    {
        var (w, barrier) = Start();
        var ui = w.The<UIManager>();
        barrier.TakeDamage(40);
        // The bar already stands at 0.6 after the first blow, so it is set to a wrong value by
        // hand; otherwise the update made by the blow of 0 could not be seen.
        ui.barrierLifeSpr.FillAmount = 0.25f;
        barrier.TakeDamage(0);
        Assert.Equal(60, barrier.CurrentLife);
        Assert.Equal(0.6f, ui.barrierLifeSpr.FillAmount);
    }

    [Fact]
    public void The_life_bar_starts_full_and_the_barrier_leaves_it_until_the_first_blow()
    {
        var (w, _) = Start();
        Assert.Equal(1f, w.The<UIManager>().barrierLifeSpr.FillAmount);
    }

    [Fact]
    public void Blows_on_the_fallen_barrier_keep_it_at_0_and_show_the_destroyed_sprite()
    {
        var (w, barrier) = Start();
        barrier.TakeDamage(100);
        barrier.TakeDamage(5);
        w.Step();
        Assert.Equal(0, barrier.CurrentLife);
        Assert.Same(Art.BarrierLevels[0][3], Shown(barrier));
        Assert.Equal(0f, w.The<UIManager>().barrierLifeSpr.FillAmount);
        // The write log is searched instead of the stored values, so even writing an unchanged
        // upgrade value would be caught.
        Assert.DoesNotContain(w.Store.WriteLog, x => x.Key.StartsWith(ProgressKeys.BarrierPrefix, StringComparison.Ordinal));
    }
}
