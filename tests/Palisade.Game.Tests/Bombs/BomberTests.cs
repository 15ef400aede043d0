/*
 * Exercises the bomber inside a whole headless battle: stock counts, cool-down timing, the order
 * in which bomb kinds are used, the HUD numbers and the throwing operations. The tests build a
 * battle from stored counts and, where timing or kinds matter, a bomb table in JSON; they then put
 * enemies on or off the bomber's line and count frames. Throw times are pinned by two assertions,
 * one shortly before the cool-down ends and one shortly after, since summed frame times need not
 * hit it exactly. The allocation test builds its own world, because the usual battle helper would
 * disturb what it measures.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BomberTests
{
    /// <summary>
    /// Only the height decides whether an enemy is in line here: tests swap OnLineY for OffLineY at
    /// the same x to fill or empty the line.
    /// </summary>
    private static readonly Vector3 InLine = new(0f, BombFixtures.OnLineY, 0f);

    private static string[] Hud(BattleWorld w) => w.The<UIManager>().bombTotalText.Select(t => t.Content).ToArray();

    /// <summary>
    /// ToArray takes a snapshot, so a result kept in a list still shows the counts of that moment
    /// after the bomber has thrown more.
    /// </summary>
    private static int[] Left(BattleWorld w) => BombFixtures.Bomber(w).weaponList.Select(k => k.currentTotalBomb).ToArray();

    [Fact]
    public void The_counts_come_from_the_store_on_the_first_frame_and_show_on_the_hud()
    {
        var w = BombFixtures.Battle(new[] { 10, 4, 0 });
        w.Step();
        var bomber = BombFixtures.Bomber(w);
        Assert.Equal(new[] { 10, 4, 0 }, bomber.weaponList.Select(k => k.totalBomb));
        Assert.Equal(new[] { 10, 4, 0 }, Left(w));
        Assert.Equal(new[] { "10", "4", "0" }, Hud(w));
    }

    [Fact]
    public void With_no_enemy_in_line_nothing_is_thrown_and_no_time_gathers()
    {
        // At 2.5 s a throw, the 10 s run below would hold four throws if an off-line enemy
        // counted.
        var w = BombFixtures.Battle(new[] { 10, 10, 10 }, BombFixtures.BombsJson(coolDown: 2.5f));
        var offLine = BombFixtures.PlaceEnemy(w, new Vector3(0f, BombFixtures.OffLineY, 0f));
        w.RunFor(10f);
        Assert.Equal(0, BombFixtures.Bomber(w).BombsThrown);
        // The time spent with an empty line did not count: a newcomer waits the whole cool-down.
        offLine.Transform.Position = InLine;
        // The cool-down is 150 frames. After 148 there must be no bomb and after 152 exactly one;
        // had the 10 s counted, the bomb would have left almost at once.
        w.Step(148);
        Assert.Equal(0, BombFixtures.Bomber(w).BombsThrown);
        w.Step(4);
        Assert.Equal(1, BombFixtures.Bomber(w).BombsThrown);
    }

    [Fact]
    public void A_live_enemy_in_line_draws_a_bomb_every_cool_down_in_whole_frames()
    {
        // A cool-down of 2.5 s: 150 frames of 1/60 s (151 when the sum falls just short).
        var w = BombFixtures.Battle(new[] { 10, 10, 10 }, BombFixtures.BombsJson(coolDown: 2.5f));
        // This step gets the bomber started before the enemy comes, so that the frames counted
        // below are all spent with the line occupied.
        w.Step();
        BombFixtures.PlaceEnemy(w, InLine);
        var bomber = BombFixtures.Bomber(w);
        w.Step(149);
        Assert.Equal(0, bomber.BombsThrown);
        w.Step(2);
        Assert.Equal(1, bomber.BombsThrown);
        // 151 frames have passed, so this reaches 299, still short of two cool-downs (300). The 3
        // frames after it reach 302, which leaves room for each of the two waits to run a frame
        // long.
        w.Step(148);
        Assert.Equal(1, bomber.BombsThrown);
        w.Step(3);
        Assert.Equal(2, bomber.BombsThrown);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Time_gathered_with_an_enemy_in_line_still_counts_after_the_line_empties()
    {
        var w = BombFixtures.Battle(new[] { 10, 10, 10 }, BombFixtures.BombsJson(coolDown: 2.5f));
        w.Step();
        var enemy = BombFixtures.PlaceEnemy(w, InLine);
        // 90 frames gather 1.5 s. The 120 frames off the line would bring that to 3.5 s if they
        // counted, and a throw would follow as soon as the enemy returned.
        w.Step(90);
        enemy.Transform.Position = new Vector3(0f, BombFixtures.OffLineY, 0f);
        w.Step(120);
        var bomber = BombFixtures.Bomber(w);
        Assert.Equal(0, bomber.BombsThrown);
        enemy.Transform.Position = InLine;
        // 90 + 57 = 147 frames in line, still no throw; 5 more make 152 and one throw. If leaving
        // the line had reset the time, a further 150 frames would be needed.
        w.Step(57);
        Assert.Equal(0, bomber.BombsThrown);
        w.Step(5);
        Assert.Equal(1, bomber.BombsThrown);
    }

    [Fact]
    public void A_dying_enemy_first_on_the_line_hides_a_live_one_behind_it()
    {
        var w = BombFixtures.Battle(new[] { 10, 10, 10 }, BombFixtures.BombsJson(coolDown: 2.5f));
        w.Step();
        // This enemy stands 3 units to the left of the live one, which makes it the first one met
        // on the line.
        var front = BombFixtures.PlaceEnemy(w, InLine + new Vector3(-2f, 0f, 0f));
        BombFixtures.PlaceEnemy(w, InLine + new Vector3(1f, 0f, 0f));
        w.Step();
        // Only the state is changed. The enemy keeps its place on the line, so it is still what
        // the bomber finds there.
        front.GetComponent<BaseEnemyController>()!.currentState = BaseEnemyController.STATE.DIE;
        // 6 s is more than two cool-downs, so a bomber that looked past the dying enemy would have
        // thrown by now.
        w.RunFor(6f);
        Assert.Equal(0, BombFixtures.Bomber(w).BombsThrown);
        // Once it is out of the way, the live one behind is seen, and the wait starts from nothing.
        front.Transform.Position = new Vector3(0f, BombFixtures.OffLineY, 0f);
        w.Step(148);
        Assert.Equal(0, BombFixtures.Bomber(w).BombsThrown);
        w.Step(4);
        Assert.Equal(1, BombFixtures.Bomber(w).BombsThrown);
    }

    [Fact]
    public void The_kinds_are_used_up_in_order_skipping_empty_ones_and_the_hud_follows()
    {
        var w = BombFixtures.Battle(new[] { 2, 0, 5 }, BombFixtures.BombsJson(coolDown: 0.1f));
        w.Step();
        BombFixtures.PlaceEnemy(w, InLine);
        var bomber = BombFixtures.Bomber(w);
        var seen = new List<int[]>();
        var names = new List<string>();
        int thrown = 0;
        // Seven bombs at 0.1 s each need well under 100 frames. The limit of 600 only ends the
        // loop if the bomber stops throwing, and the comparison of names then fails.
        for (int i = 0; i < 600 && seen.Count < 7; i++)
        {
            w.Step();
            if (bomber.BombsThrown == thrown) continue;
            thrown = bomber.BombsThrown;
            seen.Add(Left(w));
            // The newest bomb is taken to be the last in World.Objects that still exists. Its name
            // has to be read now, because the bomb may have exploded and gone before the loop
            // ends.
            names.Add(w.World.Objects.Last(o => o.Exists && o.GetComponent<BulletArrow>() is not null).Name);
            if (seen.Count == 1) Assert.Equal(new[] { "1", "0", "5" }, Hud(w));
        }
        // Stock 2, 0, 5: two of the first kind, none of the empty second, then five of the third.
        Assert.Equal(new[] { "Grenade", "Grenade", "Bomb", "Bomb", "Bomb", "Bomb", "Bomb" }, names);
        Assert.Equal(new[] { 0, 0, 0 }, seen[^1]);
        Assert.Equal(new[] { "0", "0", "0" }, Hud(w));

        // With nothing left: no trigger and no bomb, but the HUD is written again at every attempt.
        w.RunFor(1f);
        foreach (var text in w.The<UIManager>().bombTotalText) text.Content = "?";
        // Only a fresh write can replace the "?" marks. Eight frames are longer than the 0.1 s
        // cool-down (6 or 7 frames), so at least one attempt falls among them.
        w.Step(8);
        Assert.Equal(7, bomber.BombsThrown);
        Assert.Equal(new[] { "0", "0", "0" }, Hud(w));
        var animator = bomber.GetComponent<Animator>()!;
        Assert.False(animator.IsTriggerSet(BomberAnimation.Attack));
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_bomber_with_two_kinds_shows_0_in_the_third_place()
    {
        // The store holds 9 for a third kind, but the table has only two kinds, so the 9 must not
        // reach the HUD.
        var w = BombFixtures.Battle(new[] { 3, 4, 9 }, BombFixtures.BombsJson(kinds: 2));
        // Marked beforehand, so that the "0" checked below must have been written by the bomber.
        w.The<UIManager>().bombTotalText[2].Content = "?";
        w.Step();
        Assert.Equal(new[] { "3", "4", "0" }, Hud(w));
        Assert.Equal(2, BombFixtures.Bomber(w).weaponList.Count);
    }

    [Fact]
    public void A_throw_plays_the_attack_animation_and_the_bomb_leaves_at_once_from_the_fire_point()
    {
        var w = BombFixtures.Battle(new[] { 5, 0, 0 });
        w.Step();
        var enemy = BombFixtures.PlaceEnemy(w, InLine);
        w.Step();
        var bomber = BombFixtures.Bomber(w);
        // Called directly, so no cool-down is waited for. No step follows before the position is
        // compared, so the bomb cannot have moved from the fire point yet.
        bomber.FireBomb(enemy);
        var bomb = w.World.Objects.Last(o => o.Exists && o.GetComponent<BulletArrow>() is not null);
        Assert.Equal(bomber.firePos.Transform.Position, bomb.Transform.Position);
        Assert.Equal(new[] { "4", "0", "0" }, Hud(w));
        // The animator changes state during a step, so the throw shows only after this one.
        w.Step();
        var animator = bomber.GetComponent<Animator>()!;
        Assert.Equal("Throw", animator.CurrentStateName);
        w.RunFor(BomberAnimation.ThrowSeconds + 0.05f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void The_battle_never_writes_the_stored_counts_and_a_replay_starts_from_them()
    {
        var w = BombFixtures.Battle(new[] { 3, 0, 0 }, BombFixtures.BombsJson(coolDown: 0.1f));
        w.Step();
        BombFixtures.PlaceEnemy(w, InLine);
        // Three bombs at 0.1 s are gone in about 0.3 s, so the stock is empty long before the 2 s
        // are over.
        w.RunFor(2f);
        Assert.Equal(3, BombFixtures.Bomber(w).BombsThrown);
        Assert.Equal(3, w.Store.Read(ProgressKeys.Bomb(0)));

        w.The<UIManager>().RePlay();
        w.Step(2);
        // The stock had run down to 0, so a 3 here can only come from the store. Left looks the
        // bomber up again after the replay instead of keeping the earlier reference.
        Assert.Equal(new[] { 3, 0, 0 }, Left(w));
        Assert.Equal(0, BombFixtures.Bomber(w).BombsThrown);
    }

    [Fact]
    public void The_other_throwing_operations_throw_one_bomb_each_without_fault()
    {
        var w = BombFixtures.Battle(new[] { 5, 0, 0 });
        w.Step();
        var enemy = BombFixtures.PlaceEnemy(w, InLine);
        w.Step();
        var bomber = BombFixtures.Bomber(w);
        bomber.Attack(enemy);
        Assert.Equal(1, bomber.BombsThrown);
        bomber.Attack2(enemy);
        bomber.Fire(enemy);
        Assert.Equal(3, bomber.BombsThrown);
        Assert.Equal(new[] { "2", "0", "0" }, Hud(w));
        // Gives the bombs time to fly and end, so that a fault during the flight would show in
        // Errors too. The throws are counted before this run, as the bomber may add its own during
        // it.
        w.RunFor(3f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Fire_also_steps_a_bomb_held_in_the_class_wide_reference_once()
    {
        var w = BombFixtures.Battle(new[] { 5, 0, 0 });
        w.Step();
        var enemy = BombFixtures.PlaceEnemy(w, InLine);
        // The held bomb is launched but not stepped, so it is still hidden at x = -6. The world
        // takes no step afterwards, so whatever moves or shows it below is the call to Fire.
        var held = BombFixtures.Throw(w, new Vector3(-6f, 2f, 0f), new Vector3(2f, 2f, 0f));
        try
        {
            w.Run.BulletArrow.Arrow = held.GetComponent<BulletArrow>();
            BombFixtures.Bomber(w).Fire(enemy);
            Assert.True(held.GetComponent<SpriteRenderer>()!.Enabled); // placed and shown by its first step
            Assert.True(held.Transform.Position.X > -6f);
            Assert.Equal(1, BombFixtures.Bomber(w).BombsThrown);
        }
        finally
        {
            // Cleared in a finally block so that the shared reference does not keep the bomb after
            // a failed assertion.
            w.Run.BulletArrow.Arrow = null;
        }
    }

    [Fact]
    public void A_bomb_thrown_at_the_bombers_own_fire_point_goes_off_there()
    {
        var w = BombFixtures.Battle(new[] { 1, 0, 0 });
        w.Step();
        var bomber = BombFixtures.Bomber(w);
        // The target is the point the bomb starts from, which makes a throw of length 0. Three
        // frames are 0.05 s, enough for two physics steps of 0.02 s.
        bomber.FireBomb(bomber.firePos);
        w.Step(3);
        var blast = Assert.Single(BombFixtures.Explosions(w));
        Assert.Equal(bomber.firePos.Transform.Position, blast.Transform.Position);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Watching_the_line_with_enemies_in_it_allocates_nothing_per_frame()
    {
        // No log capture (a captured line is a new string), and the automatic gunner held back:
        // its bullets are clones, and frames that clone may allocate.
        var store = new MemoryProgressStore();
        for (int i = 0; i < 3; i++) store.Write(ProgressKeys.Bomb(i), 10);
        store.Write(ProgressKeys.CurrentLevel, 0);
        var h = HeadlessWorld.Create(1, store, captureLog: false);
        GameScenes.Register(h.World, BombFixtures.Content(BombFixtures.BombsJson(coolDown: 60f)));
        h.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        h.Step();
        h.World.FindObjectOfType<SniperController>()!.Enabled = false;
        for (int i = 0; i < 20; i++)
        {
            // Spreads the 20 enemies from x = -4 to x = 3.6, at heights of 0, 0.2 and 0.4 above
            // the line.
            var e = h.World.Clone(GameContent.Default.EnemyTemplates["city-melee"], InLine + new Vector3(-4f + i * 0.4f, (i % 3) * 0.2f, 0f));
            e.GetComponent<EnemyController>()!._moveSpeed = i % 2 == 0 ? 0f : 0.05f; // some creep, some stand
        }
        h.RunFor(6f); // past the briefing's typing
        Assert.Equal(0, AllocationMeter.SteadyBytes(() => h.Step(60)));
        // Proves that the measured frames only watched the line: a throw clones a bomb, and the 60
        // s cool-down must not have run out while measuring.
        Assert.Equal(0, h.World.FindObjectOfType<BomberController>()!.BombsThrown);
    }
}
