/*
 * Plays battles to a win or a loss and checks the figures on the end panel, the level's stored
 * bests and the coins. `WonLevel4` plays the won battle and can seed earlier bests through its
 * callback; the lost one is set up in its own test. `Shown` then reads a panel's text. Bests are
 * read from the store's records, coins from its ordinary entries.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class BattleResultsTests
{
    /// <summary>Level 4 with 35 enemies, each killed as it comes, until the battle ends.</summary>
    private static BattleWorld WonLevel4(Action<ProgressStore>? before = null)
    {
        // 20 and 15 enemies make the 35 kills; the stored 200 coins become 235 after the win.
        var w = BattleWorld.Battle(4, content: TestContent.Level(4, new(0.05f, TestContent.Totals("city-melee", 20, 15, 0, 0))), store: (ProgressKeys.Coin, 200));
        before?.Invoke(w.Store);
        var killed = new HashSet<SceneObject>();
        Assert.True(w.Headless.Runner.RunUntil(() =>
        {
            // `Add` returns false for an enemy already in the set, so each is hit once even if it
            // is still listed on later frames. A time scale of 0 marks the end.
            foreach (var e in BattleStateTests.Enemies(w))
                if (killed.Add(e)) e.GetComponent<EnemyHealth>()!.TakeDamage(1000);
            return w.World.Time.TimeScale == 0;
        }, 60 * 10));
        Assert.True(w.The<UIManager>().gameClearPanel.ActiveSelf);
        return w;
    }

    /// <summary>
    /// Both end panels have lines of the same name, so the line's grandparent must be the panel
    /// asked for; `Single` throws unless exactly one matches.
    /// </summary>
    private static string Shown(BattleWorld w, string panel, string line) =>
        w.World.Objects.Single(o => o.Name == line && o.Transform.Parent!.Parent!.SceneObject.Name == panel).GetComponent<Text>()!.Content;

    [Fact]
    public void A_first_win_shows_its_figures_and_keeps_them_as_the_level_s_bests_apart_from_the_progress_keys()
    {
        var w = WonLevel4();
        var figures = w.The<BattleResults>().Figures!.Value;
        // Game time stands still once the battle has ended, so the clock read here is still the
        // winning time.
        int hundredths = (int)Math.Round(w.World.Time.Now * 100);

        Assert.Equal(new BattleFigures(35, 35, hundredths, 100), figures);
        Assert.Equal($"KILLS 35    COINS +35    TIME {BattleResults.Clock(hundredths)}    WALL 100%", Shown(w, "gameClearPanel", "ResultText"));
        Assert.Equal($"BEST    KILLS 35    WALL 100%    WIN {BattleResults.Clock(hundredths)}", Shown(w, "gameClearPanel", "BestText"));
        Assert.Equal("new best: KILLS, WALL LEFT, TIME", Shown(w, "gameClearPanel", "NewBestText"));
        Assert.Equal(
            [new("BestKills4", 35), new("BestWall4", 100), new KeyValuePair<string, int>("BestWinTime4", hundredths)],
            w.Store.Records);
        Assert.DoesNotContain(w.Store.Entries, kv => kv.Key.StartsWith("Best", StringComparison.Ordinal));
        Assert.Equal(235, w.Store.Read(ProgressKeys.Coin));
    }

    [Fact]
    public void Bests_that_are_not_beaten_stay_and_no_new_best_is_shown()
    {
        var w = WonLevel4(store =>
        {
            // None is beaten: 35 kills are fewer than 40, a wall of 100 only ties, and 100
            // hundredths is a 1.00 s win, quicker than this battle.
            store.WriteRecord("BestKills4", 40);
            store.WriteRecord("BestWall4", 100);
            store.WriteRecord("BestWinTime4", 100);
        });

        Assert.Equal("BEST    KILLS 40    WALL 100%    WIN 0:01.00", Shown(w, "gameClearPanel", "BestText"));
        Assert.Equal("", Shown(w, "gameClearPanel", "NewBestText"));
        Assert.Equal(40, w.Store.ReadRecord("BestKills4"));
        Assert.Equal(100, w.Store.ReadRecord("BestWinTime4"));
    }

    [Fact]
    public void A_lost_battle_shows_its_figures_and_can_only_beat_the_most_kills()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet(), store: (ProgressKeys.Coin, 200));
        w.Step();
        for (int i = 0; i < 12; i++) w.Run.GameManager._instance.AddCoin(1);
        w.The<Barrier>().TakeDamage(1000);
        w.RunFor(2.5f);

        Assert.True(w.The<UIManager>().gameOverPanel.ActiveSelf);
        Assert.StartsWith("KILLS 0    COINS +12    TIME ", Shown(w, "gameOverPanel", "ResultText"));
        Assert.EndsWith("WALL 0%", Shown(w, "gameOverPanel", "ResultText"));
        Assert.Equal("BEST    KILLS 0    WALL 0%    WIN -", Shown(w, "gameOverPanel", "BestText"));
        Assert.Equal("", Shown(w, "gameOverPanel", "NewBestText"));
        // No kills and no win leave nothing to record, so the store stays empty.
        Assert.Empty(w.Store.Records);
        Assert.Equal(212, w.Store.Read(ProgressKeys.Coin));
    }
}
