/*
 * Opens battles at chosen levels and reads the run's GameManager instance to check the backgrounds
 * it picks and the coins it counts. The coin tests let a small group of enemies appear, kill them
 * by hand and compare the running total with the HUD and the store. The running total moves with
 * each kill, while the store is expected to change only after the end sequence.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BattleStateTests
{
    /// <summary>
    /// The front repeats every four levels and the back changes every five: level 14 gives front 14
    /// % 4 = 2 and back 14 / 5 = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(14, 2, 2)]
    [InlineData(16, 0, 3)]
    [InlineData(19, 3, 3)]
    public void Backgrounds_follow_the_level(int level, int front, int back)
    {
        var w = BattleWorld.Battle(level);
        w.Step();
        var gm = w.Run.GameManager._instance;
        Assert.Equal(level, gm.levelIndex);
        Assert.Same(Art.FrontBackgrounds[front], gm._frontBackground.Sprite);
        Assert.Same(Art.Backgrounds[back], gm._background.Sprite);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(23)]
    public void A_level_beyond_the_maps_cycles_the_front_and_keeps_the_authored_back(int level)
    {
        // A recipe for the level exists, as the battle needs one.
        var w = BattleWorld.Battle(level, content: TestContent.Levels(new Dictionary<int, TestContent.Recipe>(), levelCount: 24));
        w.Step();
        var gm = w.Run.GameManager._instance;
        // Level 20 gives front 0 and level 23 gives front 3.
        Assert.Same(Art.FrontBackgrounds[level % 4], gm._frontBackground.Sprite);
        Assert.Same(Art.Backgrounds[0], gm._background.Sprite); // as the scene authored it
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_front_background_is_set_when_the_battle_is_created_and_the_frame_rate_capped()
    {
        // No step follows, so both values must be set while the scene loads.
        var w = BattleWorld.Battle(7);
        Assert.Same(Art.FrontBackgrounds[3], w.Run.GameManager._instance._frontBackground.Sprite);
        Assert.Equal(60, w.World.Time.TargetFrameRate);
    }

    [Fact]
    public void Kills_raise_the_running_coins_from_the_stored_balance_and_the_hud_shows_them()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0.05f, TestContent.Totals("city-melee", 3, 0, 0, 0))), store: (ProgressKeys.Coin, 40));
        w.Step();
        var coinText = w.The<UIManager>().coinText;
        Assert.Equal("40", coinText.Content);
        w.RunFor(0.3f);
        var enemies = Enemies(w);
        Assert.Equal(3, enemies.Count);
        // Each kill is worth one coin and counts at once, without a step: 40 + 3 = 43.
        foreach (var e in enemies) e.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        Assert.Equal(43, w.Run.GameManager._instance._coin);
        Assert.Equal("43", coinText.Content);
        Assert.Equal(40, w.Store.Read(ProgressKeys.Coin)); // nothing saved before the battle ends
    }

    [Fact]
    public void Coins_earned_at_the_top_of_the_range_stay_there_and_are_saved_so()
    {
        // One below the maximum: the first kill reaches int.MaxValue and the other two must leave
        // it there instead of wrapping to a negative number.
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0.05f, TestContent.Totals("city-melee", 3, 0, 0, 0))), store: (ProgressKeys.Coin, int.MaxValue - 1));
        w.RunFor(0.3f);
        foreach (var e in Enemies(w)) e.GetComponent<EnemyHealth>()!.TakeDamage(1000);
        Assert.Equal(int.MaxValue, w.Run.GameManager._instance._coin);
        Assert.Equal("2147483647", w.The<UIManager>().coinText.Content);
        w.Run.UIManager._instance.ShowGameOver();
        // The end sequence waits two seconds of game time, so the saved balance is read just after
        // that.
        w.RunFor(2.1f);
        Assert.Equal(int.MaxValue, w.Store.Read(ProgressKeys.Coin));
    }

    /// <summary>
    /// Returns a snapshot list, so callers can kill enemies while looping over it.
    /// </summary>
    internal static List<SceneObject> Enemies(BattleWorld w) =>
        w.World.Objects.Where(o => o.Exists && o.Tag == GameTags.Enemy).ToList();
}
