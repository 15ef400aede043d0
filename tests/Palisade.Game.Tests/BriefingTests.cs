/*
 * Covers the text and enemy counters shown when a battle starts, with the backgrounds and
 * per-frame cost of the same screen. TestContent.Quiet or a custom level set supplies the content,
 * and Kill provides deaths on demand, so the tests control how the counter moves. The total and
 * remaining numbers live in w.Run.LevelHandler and outlast a replay, while the texts belong to the
 * scene; several tests depend on that difference. The level is read from the progress store, so a
 * test changes it by writing there before RePlay.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BriefingTests
{
    /// <summary>
    /// 26 levels make level 25 loadable, although the briefings end before it.
    /// </summary>
    private static GameContent TwentySixLevels() => TestContent.Levels(new Dictionary<int, TestContent.Recipe>(), levelCount: 26);

    private static Text BriefingText(BattleWorld w) => w.The<LevelHandler>().instruction.DlgBar_Text;

    private static void Kill(BattleWorld w, GameContent content, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var e = w.World.Clone(content.EnemyTemplates["city-melee"], new Vector3(8f, -3f, 0f));
            // The step lets the clone start before it is hit. A call therefore takes one frame per
            // kill, and the last death still needs a step from the caller to reach the text.
            w.Step();
            e.GetComponent<EnemyHealth>()!.TakeDamage(100000);
        }
    }

    [Fact]
    public void Level_2_types_its_briefing_and_shows_91_until_the_first_kill()
    {
        var content = TestContent.Quiet();
        var w = BattleWorld.Battle(2, content: content);
        var handler = w.The<LevelHandler>();
        w.Step();
        Assert.Equal(2, handler.Level);
        // The text is typed out, so a single frame shows only its first letter.
        Assert.Equal("T", BriefingText(w).Content);
        w.RunFor(1.5f);
        Assert.Equal("They have come with greater defence, Kill all of them.", BriefingText(w).Content);
        Assert.Equal("91", handler.TotalText.Content);
        Assert.Equal("91", handler.RemainingText.Content);
        Kill(w, content, 1);
        w.Step();
        Assert.Equal("90", handler.RemainingText.Content);
        // A kill lowers the remaining count only; the total stays as it was.
        Assert.Equal(91, w.Run.LevelHandler.TotalEnemy);
    }

    [Fact]
    public void The_counters_stay_in_sight_after_the_briefing_hides()
    {
        var content = TestContent.Quiet();
        var w = BattleWorld.Battle(2, content: content);
        w.RunFor(4f);
        var handler = w.The<LevelHandler>();
        Assert.False(handler.instruction.SceneObject.ActiveInHierarchy);
        Kill(w, content, 2);
        w.Step();
        // The briefing's object is inactive by now, so counters placed beneath it would fail this
        // check.
        Assert.True(handler.RemainingText.SceneObject.ActiveInHierarchy && handler.RemainingText.Enabled);
        Assert.True(handler.TotalText.SceneObject.ActiveInHierarchy);
        Assert.Equal("89", handler.RemainingText.Content);
        Assert.Equal("91", handler.TotalText.Content);
    }

    [Theory]
    [InlineData(0, "They have looted alot the city, kill them to save the city.", 51)]
    [InlineData(3, "You have srvived enought there is few more to go.", 61)]
    [InlineData(10, "These people are robbing the new york streets, kill them.", 81)]
    [InlineData(14, "They have planned bigger to loot in new yourk, destroy them.", 121)]
    [InlineData(17, "They are growing more and more, and tell them that you won't let them servive.", 161)]
    [InlineData(19, "This is the last war to end the journey and clean all the enemies.", 161)]
    public void Each_level_has_its_briefing_and_total(int level, string briefing, int total)
    {
        var w = BattleWorld.Battle(level, content: TestContent.Quiet());
        w.RunFor(2f);
        Assert.Equal(briefing, BriefingText(w).Content);
        Assert.Equal(total, w.Run.LevelHandler.TotalEnemy);
        Assert.Equal(total, w.Run.LevelHandler.RemainingEnemy);
    }

    [Fact]
    public void The_counter_starts_from_the_level_s_total_in_the_next_battle_and_a_level_beyond_the_table_keeps_the_last_values()
    {
        var content = TwentySixLevels();
        var w = BattleWorld.Battle(0, content: content);
        w.Step();
        Kill(w, content, 3);
        // Level 0 counts 51, and 51 - 3 = 48. This pair of numbers must survive the replay into
        // level 25 below.
        Assert.Equal(48, w.Run.LevelHandler.RemainingEnemy);

        w.Store.Write(ProgressKeys.CurrentLevel, 25);
        w.The<UIManager>().RePlay();
        w.RunFor(1f);
        var handler = w.The<LevelHandler>();
        Assert.Equal(25, handler.Level);
        Assert.False(BriefingText(w).Enabled);
        Assert.Equal("", BriefingText(w).Content);
        Assert.Equal("0", handler.TotalText.Content); // as authored
        Assert.Equal("48", handler.RemainingText.Content);
        // Level 25 sets no numbers, so the run keeps 51 and 48 from level 0, although the total's
        // text in the new scene was never written.
        Assert.Equal(51, w.Run.LevelHandler.TotalEnemy);

        w.Store.Write(ProgressKeys.CurrentLevel, 5);
        w.The<UIManager>().RePlay();
        w.Step(2);
        // Level 5 is in the table, so the counter starts again at 121 instead of going on from 48.
        Assert.Equal("121", w.The<LevelHandler>().RemainingText.Content);
    }

    [Fact]
    public void The_counter_may_go_below_0_when_more_die_than_the_briefing_counts()
    {
        var content = TestContent.Quiet();
        var w = BattleWorld.Battle(0, content: content);
        w.Step();
        // Set by hand to avoid 51 kills: three deaths then take it from 1 to -2.
        w.Run.LevelHandler.RemainingEnemy = 1;
        Kill(w, content, 3);
        w.Step();
        Assert.Equal("-2", w.The<LevelHandler>().RemainingText.Content);
        Assert.Null(w.The<UIManager>().EndedWith); // the counter decides nothing
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(-3, 1)]
    [InlineData(-4, 0)]
    public void A_negative_stored_level_keeps_the_front_background_in_range_and_the_battle_running(int level, int front)
    {
        var w = BattleWorld.Battle(level, content: TestContent.Quiet());
        w.RunFor(1f);
        // The expected indexes fit a wrap into 0 to 3, where -1 gives 3 and -4 gives 0. The main
        // background below is the first one in all three cases.
        Assert.Same(Art.FrontBackgrounds[front], w.Run.GameManager._instance._frontBackground.Sprite);
        Assert.Same(Art.Backgrounds[0], w.Run.GameManager._instance._background.Sprite);
        // The spawner has no recipe for it and says so; nothing else fails.
        Assert.Contains("no recipe for level " + level, Assert.Single(w.Errors), StringComparison.Ordinal);
    }

    /// <summary>Counts the share lines without keeping them, so that logging costs nothing here.</summary>
    private sealed class CountingSink : ILogSink
    {
        public int HealthLines;

        public void Write(LogLevel level, ReadOnlySpan<char> message)
        {
            // Compares the characters in place, without making a string that would show up in the
            // measurement.
            if (message.StartsWith("Enemy Health", StringComparison.Ordinal)) HealthLines++;
        }
    }

    [Fact]
    public void The_battle_s_per_frame_work_allocates_nothing_once_settled()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        var sink = new CountingSink();
        // The battle's own log is taken off first, as keeping lines would allocate and spoil the
        // result.
        w.World.Log.RemoveSink(w.Log);
        w.World.Log.AddSink(sink);
        w.RunFor(5f); // the briefing is typed and hidden
        // Paused, as the battle's own work (share, log line, wave bar, counters, barrier) still runs every
        // frame while the defenders' cool-downs stand still.
        w.World.Time.TimeScale = 0;
        w.Step(30);
        int before = sink.HealthLines, frames = 0;
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            w.Step(120);
            // The meter decides how often this block runs, so the frames are counted inside it.
            // The check below then expects exactly one health line for each frame.
            frames += 120;
        });
        Assert.Equal(frames, sink.HealthLines - before);
        Assert.Equal(0, allocated);
    }
}
