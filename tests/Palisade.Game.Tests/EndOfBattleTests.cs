/*
 * Plays battles to their end and checks what follows: the panel shown, the progress saved, the
 * advert requested and the scene reached by the panel's buttons. A win starts with ShowGameClear
 * or the last enemy released, a loss with the barrier's fall, and either runs a sequence of about
 * two seconds before its panel appears and time stops. That sequence runs on game time, so a pause
 * holds it while RunFor goes on stepping frames. Most tests use quiet content to start an ending
 * by hand.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class EndOfBattleTests
{
    [Fact]
    public void A_won_battle_unlocks_the_next_level_then_saves_the_coins_and_stops_time()
    {
        // Level 4 with 35 enemies, each killed as it comes; then the next due release clears the level.
        var w = BattleWorld.Battle(4, content: TestContent.Level(4, new(0.05f, TestContent.Totals("city-melee", 20, 15, 0, 0))), store: (ProgressKeys.Coin, 200));
        var ui = w.The<UIManager>();
        // Add returns false for an enemy already in the set, so each is struck once and the count
        // can be compared with the 20 + 15 released.
        var killed = new HashSet<SceneObject>();
        bool ended = w.Headless.Runner.RunUntil(() =>
        {
            foreach (var e in BattleStateTests.Enemies(w))
                if (killed.Add(e)) e.GetComponent<EnemyHealth>()!.TakeDamage(1000);
            // A time scale of 0 marks the end of the sequence; the run gives up after 600 frames.
            return w.World.Time.TimeScale == 0;
        }, 60 * 10);

        Assert.True(ended);
        Assert.Equal(35, killed.Count);
        Assert.Equal(1, w.Store.Read(ProgressKeys.Level(5)));
        // Each kill brings one coin: 200 + 35 = 235.
        Assert.Equal(235, w.Store.Read(ProgressKeys.Coin));
        Assert.True(ui.gameClearPanel.ActiveSelf);
        Assert.False(ui.gameOverPanel.ActiveSelf);
        var saves = w.Store.WriteLog.Where(x => x.Key != ProgressKeys.CurrentLevel).ToList();
        // Order matters here: the unlock must come before the coins. Writes of the current level
        // are filtered out above, as they are no part of this save.
        Assert.Equal(new[] { (ProgressKeys.Level(5), 1), (ProgressKeys.Coin, 235) }, saves.Take(2));
        Assert.Empty(w.Ads.Shown);
    }

    [Fact]
    public void A_lost_battle_saves_the_coins_only_and_requests_one_interstitial()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet(), store: (ProgressKeys.Coin, 200));
        w.Ads.ReadyPlacements.Add("video");
        w.Step();
        for (int i = 0; i < 12; i++) w.Run.GameManager._instance.AddCoin(1);
        var barrier = w.The<Barrier>();
        barrier.TakeDamage(1000);
        w.RunFor(1f);
        barrier.TakeDamage(5); // a blow on the fallen barrier begins another game-over sequence
        // The first sequence ends about 2 seconds after the fall, within these 2.5. The second,
        // begun at 1 second, would be due at about 3, but time has stopped by then.
        w.RunFor(1.5f);

        var ui = w.The<UIManager>();
        Assert.True(ui.gameOverPanel.ActiveSelf);
        Assert.Equal(0, w.World.Time.TimeScale);
        Assert.Equal(212, w.Store.Read(ProgressKeys.Coin));
        Assert.DoesNotContain(w.Store.WriteLog, x => x.Key.StartsWith(ProgressKeys.LevelPrefix, StringComparison.Ordinal));
        // Five more seconds give a second sequence the chance to show itself; one video and one
        // coin write prove that it did nothing.
        w.RunFor(5f);
        Assert.Equal(new[] { "video" }, w.Ads.Shown);
        Assert.Equal(1, w.Store.WriteLog.Count(x => x.Key == ProgressKeys.Coin));
    }

    [Fact]
    public void No_interstitial_ready_at_game_over_shows_the_panel_without_a_video()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        w.The<Barrier>().TakeDamage(1000);
        w.RunFor(2.1f);
        Assert.True(w.The<UIManager>().gameOverPanel.ActiveSelf);
        Assert.Empty(w.Ads.Shown);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_sequence_begun_first_decides_the_outcome(bool overFirst)
    {
        var w = BattleWorld.Battle(3, content: TestContent.Quiet());
        w.Step();
        var ui = w.The<UIManager>();
        if (overFirst) w.The<Barrier>().TakeDamage(1000);
        else ui.ShowGameClear();
        // One second puts the second event inside the first sequence, before any panel is up. The
        // five seconds after it would be enough for both to finish.
        w.RunFor(1f);
        if (overFirst) ui.ShowGameClear();
        else w.The<Barrier>().TakeDamage(1000);
        w.RunFor(5f);

        Assert.Equal(overFirst, ui.gameOverPanel.ActiveSelf);
        Assert.Equal(!overFirst, ui.gameClearPanel.ActiveSelf);
        // The unlock follows the outcome as well: a loss that is followed by a clear must leave
        // level 4 locked.
        Assert.Equal(overFirst ? 0 : 1, w.Store.Read(ProgressKeys.Level(4)));
        Assert.Equal(overFirst ? "over" : "clear", ui.EndedWith);
    }

    [Fact]
    public void Pausing_holds_an_end_sequence_until_the_game_is_resumed()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        var ui = w.The<UIManager>();
        w.The<Barrier>().TakeDamage(1000);
        w.RunFor(1f);
        Click(w, "PauseButton");
        Assert.True(ui.pausePanel.ActiveSelf);
        w.RunFor(10f);
        Assert.False(ui.gameOverPanel.ActiveSelf);
        Click(w, "Resume");
        Assert.False(ui.pausePanel.ActiveSelf);
        // The ten paused seconds do not count: 1 + 0.9 = 1.9 seconds of game time is still short
        // of the two needed, and 0.2 more makes 2.1.
        w.RunFor(0.9f);
        Assert.False(ui.gameOverPanel.ActiveSelf);
        w.RunFor(0.2f);
        Assert.True(ui.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void Replay_after_a_loss_restarts_the_level_from_the_saved_coins()
    {
        var w = BattleWorld.Battle(2, content: TestContent.Quiet(), store: (ProgressKeys.Coin, 7));
        w.Step();
        w.Run.GameManager._instance.AddCoin(3);
        w.The<Barrier>().TakeDamage(1000);
        w.RunFor(2.1f);
        // Kept to prove that Replay builds a new manager rather than resetting this one.
        var first = w.Run.GameManager._instance;
        Click(w, "Replay");
        Assert.Equal(1, w.World.Time.TimeScale);
        w.Step(2);
        Assert.NotSame(first, w.Run.GameManager._instance);
        Assert.Equal(2, w.Run.GameManager._instance.levelIndex);
        // The loss saved 7 + 3 = 10 coins, and the reloaded level starts from that figure.
        Assert.Equal(10, w.Run.GameManager._instance._coin);
        Assert.False(w.The<UIManager>().gameOverPanel.ActiveSelf);
        Assert.Equal(GameScenes.GamePlay, w.World.Scenes.Current!.Name);
    }

    [Fact]
    public void Next_after_a_win_goes_home_and_marks_the_return()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        w.The<UIManager>().ShowGameClear();
        w.RunFor(2.1f);
        Assert.Equal(0, w.Run.UIManager.N);
        Click(w, "Next");
        Assert.Equal(1, w.Run.UIManager.N);
        // Time runs again as soon as the button is clicked, while the scene is checked only after
        // the next step. Home would otherwise open with time stopped.
        Assert.Equal(1, w.World.Time.TimeScale);
        w.Step();
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
    }

    [Fact]
    public void Quit_from_the_pause_panel_restores_time_and_goes_home()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        Click(w, "PauseButton");
        Assert.Equal(0, w.World.Time.TimeScale);
        Click(w, "Home");
        // The pause had set the scale to 0, so leaving has to restore it just as Resume does.
        Assert.Equal(1, w.World.Time.TimeScale);
        w.Step();
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        Assert.Equal(0, w.Run.UIManager.N);
    }

    [Fact]
    public void Bomb_counters_show_each_count()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        var ui = w.The<UIManager>();
        ui.ShowBombText(new[] { 10, 9, 10 });
        Assert.Equal(new[] { "10", "9", "10" }, ui.bombTotalText.Select(t => t.Content));
    }

    /// <summary>Presses the shown button of that name, as a click would.</summary>
    internal static void Click(BattleWorld w, string name)
    {
        // Single throws unless exactly one shown button has the name, so a test cannot press a
        // button on a hidden panel by mistake.
        var button = w.World.Ui.Widgets.OfType<Button>().Single(b => b.SceneObject.Name == name && b.IsShown);
        button.Click();
    }
}
