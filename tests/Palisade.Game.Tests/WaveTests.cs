/*
 * Checks how the spawner releases a level's enemies over game time: the kinds drawn, the boss, the
 * wave bar, the logged share, pausing and the end of the battle. A test builds level data with
 * TestContent, starts a BattleWorld on it, moves time on by frames or seconds, then reads the
 * spawner, the UI manager and the log. Frame counts rest on 60 frames a second. Where enemies are
 * released, a test either kills them through KillAsReleased or raises the first barrier life to
 * 100000, so that enemies left alive do not end the battle early.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class WaveTests
{
    private const string HealthPrefix = "Enemy Health";

    /// <summary>
    /// Other messages share the log, so lines are picked by their prefix and keep the order in
    /// which they were logged.
    /// </summary>
    private static List<string> HealthLines(BattleWorld w) =>
        w.Log.Lines.Where(l => l.Message.StartsWith(HealthPrefix, StringComparison.Ordinal)).Select(l => l.Message).ToList();

    /// <summary>Kills every enemy the moment it shows up; returns each one's kind and frame in release order.</summary>
    private static List<(string Kind, long Frame)> KillAsReleased(BattleWorld w, Func<bool> until, int maxFrames)
    {
        // The set belongs to one call. A second call starts empty and would record again any enemy
        // still in the scene, so callers rely on the killed ones being gone by then.
        var seen = new HashSet<SceneObject>();
        var released = new List<(string, long)>();
        // The condition does the work as a side effect: it records and kills the new enemies
        // first, then asks the caller whether to stop. An enemy is thus noted in the frame in
        // which it is first seen.
        w.Headless.Runner.RunUntil(() =>
        {
            foreach (var o in BattleStateTests.Enemies(w))
            {
                if (!seen.Add(o)) continue;
                released.Add((o.Name, w.World.Time.FrameCount));
                o.GetComponent<EnemyHealth>()!.TakeDamage(1_000_000);
            }
            return until();
        }, maxFrames);
        // Object order within a frame is not release order; in the boss's frame the regular release came first.
        return released.OrderBy(r => r.Item2).ThenBy(r => r.Item1.EndsWith("-boss", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void Level_0_of_51_draws_kinds_0_and_1_then_the_boss_as_the_40th_then_clears_after_the_51st()
    {
        // The totals add up to 51. The position in the list is the kind's number, so city-brute is
        // kind 2 and city-boss kind 3.
        var content = TestContent.Level(0, new(0.5f, ("city-melee", 20), ("city-shooter", 19), ("city-brute", 11), ("city-boss", 1)));
        var w = BattleWorld.Battle(0, content: content);
        var ui = w.The<UIManager>();
        var spawner = w.The<EnemyGenerate>();
        var boss = spawner.instBoss;
        Assert.False(boss.ActiveSelf);

        // At 0.5 s a release, 39 regular releases take about 19.5 s, well within the limit of 3600
        // frames.
        var released = KillAsReleased(w, () => spawner.Released == 40, 60 * 60);
        // The sort puts the boss last within its frame, so the last entry is the boss.
        long bossFrame = released[^1].Frame;
        Assert.Equal(40, released.Count);
        Assert.All(released.Take(39), r => Assert.Contains(r.Kind, new[] { "city-melee", "city-shooter" }));
        Assert.Contains(released.Take(39), r => r.Kind == "city-melee");
        Assert.Contains(released.Take(39), r => r.Kind == "city-shooter");
        Assert.Equal("city-boss", released[39].Kind);
        Assert.Equal(bossFrame, released[38].Frame); // the boss follows the 39th release in its frame
        Assert.Equal(40, spawner.BossReleasedAt);
        Assert.False(w.Run.EnemyGenerate.Check);

        // The announcement 0.1 s later, typed into the boss box, hidden 2 s after that.
        w.RunFor(0.05f);
        Assert.False(boss.ActiveSelf);
        w.RunFor(0.1f);
        Assert.True(boss.ActiveSelf);
        var bossText = boss.FindChild("DlgBar_Text")!.GetComponent<Text>()!;
        Assert.True(bossText.Enabled);
        // This reaches 1.95 s after the boss came. The text must be complete while the box still
        // shows; the next 0.2 s pass the hiding time at 2.1 s.
        w.RunFor(1.8f);
        Assert.Equal("Here, is the leader of the gang. Finish him, to encounter all the enemies.", bossText.Content);
        Assert.True(boss.ActiveSelf);
        w.RunFor(0.2f);
        Assert.False(boss.ActiveSelf);

        // The end of the battle stops game time, so a time scale of 0 marks the end of the wave.
        // The eleven enemies left are killed on the way.
        released.AddRange(KillAsReleased(w, () => w.World.Time.TimeScale == 0, 60 * 60));
        Assert.Equal(51, released.Count);
        Assert.Equal(51, spawner.Released);
        Assert.All(released.Skip(40), r => Assert.Contains(r.Kind, new[] { "city-melee", "city-shooter" }));
        Assert.Equal(1, released.Count(r => r.Kind == "city-boss"));
        Assert.DoesNotContain(released, r => r.Kind == "city-brute"); // counted in the total, never drawn
        Assert.Equal("clear", ui.EndedWith);
        Assert.True(ui.gameClearPanel.ActiveSelf);
        // Clear completes 2 s after the first release due after the last one, 0.5 s after it.
        Assert.InRange(w.World.Time.FrameCount - released[^1].Frame, 149, 151);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Every_frame_logs_the_share_not_yet_released_with_seven_significant_digits()
    {
        // 17 enemies, one release due every frame: 16/17 after the first frame, 4/17 when the boss comes.
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0f, TestContent.Totals("city-melee", 17, 0, 0, 0)), barrierMaxLife: new[] { 100000, 1, 1, 1 }));
        // One release a frame, plus the boss in the 13th, brings all 17 out by the 16th frame. The
        // lines after that stay at 0.
        w.Step(30);
        var lines = HealthLines(w);
        Assert.Equal(30, lines.Count);
        Assert.Equal("Enemy Health0.9411765", lines[0]);
        Assert.Equal("Enemy Health0.8823529", lines[1]);
        // 4/17 is logged although the boss leaves in the same frame, so the line is written before
        // the boss is counted. The next frame adds one regular release to the 14 and logs 2/17. In
        // the level of 51 the boss also follows at this share, 12/51.
        Assert.Equal("Enemy Health0.2352941", lines[12]); // 13 released; the boss follows as the 14th
        Assert.Equal(14, w.The<EnemyGenerate>().BossReleasedAt);
        Assert.Equal("Enemy Health0.1176471", lines[13]); // 15 released
        Assert.Equal("Enemy Health0", lines[^1]);
        Assert.All(w.Log.Lines.Where(l => l.Message.StartsWith(HealthPrefix, StringComparison.Ordinal)), l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void A_full_wave_logs_1_and_keeps_logging_while_paused()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step(5);
        EndOfBattleTests.Click(w, "PauseButton");
        // Five frames before the pause and five during it make ten lines: the logging goes by
        // frames, not by game time.
        w.Step(5);
        var lines = HealthLines(w);
        Assert.Equal(10, lines.Count);
        Assert.All(lines, l => Assert.Equal("Enemy Health1", l));
        Assert.Equal(1f, w.The<UIManager>().waveSpr.FillAmount);
    }

    [Fact]
    public void A_level_of_no_enemies_shows_an_empty_bar_logs_0_and_clears_at_the_first_due_release()
    {
        // Four entries are still given, because the spawner's table for level 0 reaches up to
        // entry 3. Only their totals are 0.
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(1f, TestContent.Totals("city-melee", 0, 0, 0, 0))));
        var ui = w.The<UIManager>();
        w.Step();
        Assert.Equal(0f, w.Run.EnemyGenerate.HealthValue);
        Assert.Equal(0f, ui.waveSpr.FillAmount);
        w.RunFor(2.9f);
        Assert.Null(ui.EndedWith);
        w.RunFor(0.2f); // the release due at 1 s asked for game clear; 2 s later it completes
        Assert.Equal("clear", ui.EndedWith);
        Assert.Null(w.The<EnemyGenerate>().BossReleasedAt);
        var lines = HealthLines(w);
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal("Enemy Health0", l));
        // With a total of 0 the plain share would be 0/0, which is NaN in floating point. The
        // value must be 0 instead, as the bar and the log use it.
        Assert.False(float.IsNaN(w.Run.EnemyGenerate.HealthValue));
        // Clearing level 0 stores 1 under the key of level 1, even when there was nobody to beat.
        Assert.Equal(1, w.Store.Read(ProgressKeys.Level(1)));
    }

    [Fact]
    public void Releases_go_on_while_the_briefing_shows_and_the_briefing_hides_after_3_seconds()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0.5f, TestContent.Totals("city-melee", 30, 0, 0, 0)), barrierMaxLife: new[] { 100000, 1, 1, 1 }));
        var briefing = w.Find("inst");
        w.RunFor(2.9f);
        Assert.True(briefing.ActiveSelf);
        // Releases fall due at 0.5, 1.0, 1.5, 2.0 and 2.5 s, which makes five before the briefing
        // hides at 3 s.
        Assert.Equal(5, w.The<EnemyGenerate>().Released);
        w.RunFor(0.2f);
        Assert.False(briefing.ActiveSelf);
    }

    [Fact]
    public void Pausing_holds_the_next_release()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0.5f, TestContent.Totals("city-melee", 30, 0, 0, 0)), barrierMaxLife: new[] { 100000, 1, 1, 1 }));
        w.RunFor(0.6f);
        var spawner = w.The<EnemyGenerate>();
        Assert.Equal(1, spawner.Released);
        EndOfBattleTests.Click(w, "PauseButton");
        // Ten seconds would bring twenty releases if the spawner's clock ran on during the pause.
        w.RunFor(10f);
        Assert.Equal(1, spawner.Released);
        EndOfBattleTests.Click(w, "Resume");
        // Game time is now about 1.1 s: past the release due at 1.0 s and short of the one at 1.5
        // s.
        w.RunFor(0.5f);
        Assert.Equal(2, spawner.Released);
    }

    [Fact]
    public void A_level_beyond_the_table_with_a_recipe_releases_nothing_and_never_ends()
    {
        // Level numbers start at 0, so 20 is the first one past the twenty regular levels. Its
        // recipe can be read and gives a total of 10, and at 0.05 s a release the wave would be
        // over long before 20 s.
        var recipes = new Dictionary<int, TestContent.Recipe> { [20] = new(0.05f, TestContent.Totals("city-melee", 10)) };
        var w = BattleWorld.Battle(20, content: TestContent.Levels(recipes, levelCount: 21));
        w.RunFor(20f);
        var spawner = w.The<EnemyGenerate>();
        Assert.Equal(10, spawner.TotalEnemyCount);
        Assert.Equal(0, spawner.Released);
        Assert.Empty(BattleStateTests.Enemies(w));
        Assert.Equal(1f, w.The<UIManager>().waveSpr.FillAmount);
        Assert.Null(w.The<UIManager>().EndedWith);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_level_without_a_recipe_says_so_once_and_releases_nothing()
    {
        // Only level 0 is written to the data, so level 3 finds no recipe. The bar stays full and
        // the battle goes on without an end.
        var w = BattleWorld.Battle(3, content: TestContent.Levels(new Dictionary<int, TestContent.Recipe>(), levelCount: 1));
        w.RunFor(20f);
        var error = Assert.Single(w.Errors);
        Assert.Contains("no recipe for level 3", error, StringComparison.Ordinal);
        Assert.Equal(0, w.The<EnemyGenerate>().Released);
        Assert.Equal(1f, w.The<UIManager>().waveSpr.FillAmount);
        Assert.Null(w.The<UIManager>().EndedWith);
        Assert.All(HealthLines(w), l => Assert.Equal("Enemy Health1", l));
    }

    [Fact]
    public void A_release_interval_of_0_releases_on_every_frame()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Level(0, new(0f, TestContent.Totals("city-melee", 100, 0, 0, 0)), barrierMaxLife: new[] { 100000, 1, 1, 1 }));
        // Ten of 100 leaves the boss far off. Its release would add a second one to a frame and
        // break the count of one a frame.
        w.Step(10);
        Assert.Equal(10, w.The<EnemyGenerate>().Released);
    }

    [Fact]
    public void Released_enemies_stand_at_a_spawn_point_within_the_vertical_offset()
    {
        var content = TestContent.Level(0, new(0.05f, TestContent.Totals("city-melee", 40, 0, 0, 0)), deltaPos: 0.3f, barrierMaxLife: new[] { 100000, 1, 1, 1 });
        var w = BattleWorld.Battle(0, content: content);
        var lanes = new HashSet<int>();
        var seen = new HashSet<SceneObject>();
        w.Headless.Runner.RunUntil(() =>
        {
            foreach (var o in BattleStateTests.Enemies(w))
            {
                // The position is checked only at first sight, before the enemy has walked away
                // from its spawn point.
                if (!seen.Add(o)) continue;
                var p = o.Transform.Position;
                // Released this frame; it has walked at most one step.
                Assert.InRange(p.X, GamePlayScene.SpawnX - 0.1f, GamePlayScene.SpawnX);
                // The offset may reach 0.3 either way, and the extra 0.0001 allows for float
                // rounding. No match gives -1, which the next line reports together with the
                // position.
                int lane = GamePlayScene.LaneYs.ToList().FindIndex(y => MathF.Abs(p.Y - y) <= 0.3f + 1e-4f);
                Assert.True(lane >= 0, $"y = {p.Y} is off every lane");
                lanes.Add(lane);
            }
            return seen.Count >= 30;
        }, 60 * 10);
        // Thirty enemies must have used all three lanes between them, so a spawner stuck on one or
        // two lanes fails here.
        Assert.Equal(3, lanes.Count);
    }
}
