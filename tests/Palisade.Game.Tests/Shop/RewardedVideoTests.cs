/*
 * Follows the rewarded video from the coin tab's button to the EasyAds object, which either shows
 * a ready video and credits 50 coins or shows a notice for two seconds. CoinTab opens the shop
 * with a chosen balance and readiness, and the tests then tap the control and step time. Other
 * tests leave the home scene, start in a battle or remove the advertising object, to check that
 * one instance serves the run and that its timer and its labels cope with a shop that is gone.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>The coin tab's rewarded video through the run's one advertising object, and the notice when none is ready.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Readiness is set before the tab opens, and the coins are saved before the shop does, so the
    /// first frame of each already sees them.
    /// </summary>
    private static ShopFixture CoinTab(bool ready, int coins = 0)
    {
        var f = ShopFixture.Open(store: (ProgressKeys.Coin, coins));
        if (ready) f.W.Ads.ReadyPlacements.Add(EasyAds.Rewarded);
        f.OpenTab("coin");
        return f;
    }

    /// <summary>
    /// Looks the object up afresh on each call and fails if it is gone. The notice is hidden by
    /// disabling its Text while the object stays active.
    /// </summary>
    private static Text Notice(ShopFixture f) => f.W.Object(EasyAds.NoticeName).GetComponent<Text>()!;

    [Fact]
    public void A_ready_video_is_shown_and_credits_fifty_coins_at_once_with_the_log_line_and_the_label_in_the_same_frame()
    {
        var f = CoinTab(ready: true, coins: 30);
        // The tap is stepped by hand instead of through the fixture, to look at the balance
        // between finger down and release.
        var button = f.W.World.Ui.ScreenCentreOf(f.W.ShownButton("ShowRewardedVideo"));
        f.W.Headless.Input.Tap(button);
        f.W.Step();
        // With the finger down nothing has been credited yet; the release in the next frame makes
        // it 30 + 50 = 80.
        Assert.Equal(30, f.Coins);

        f.W.Step(); // released on the control

        Assert.Equal(80, f.Coins);
        Assert.Equal("80", f.Text("coinText"));
        Assert.Equal([EasyAds.Rewarded], f.W.Ads.Shown.ToArray());
        Assert.Single(f.W.Log.Messages(LogLevel.Info), m => m == "If Ads Is Available");
        Assert.False(Notice(f).Enabled);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void The_reward_is_credited_when_the_video_starts_so_a_video_closed_early_keeps_it()
    {
        var f = CoinTab(ready: true);
        f.Tap("ShowRewardedVideo");

        // The outcome arrives after the credit, so a skipped video neither takes the coins back
        // nor pays again.
        f.W.Ads.Finish(EasyAds.Rewarded, AdShowOutcome.Skipped);
        f.W.Step();

        Assert.Equal(50, f.Coins);
    }

    [Fact]
    public void The_reward_never_wraps_a_rich_balance_into_a_debt()
    {
        // Only 10 coins of room are left for a reward of 50. Plain int addition would wrap to a
        // negative number, so the sum has to stop at the maximum.
        var f = CoinTab(ready: true, coins: int.MaxValue - 10);

        f.Tap("ShowRewardedVideo");

        Assert.Equal(int.MaxValue, f.Coins);
    }

    [Fact]
    public void With_no_video_ready_the_notice_shows_for_two_seconds_and_a_second_press_neither_extends_nor_restarts_it()
    {
        var f = CoinTab(ready: false, coins: 30);
        Assert.True(f.W.Object(EasyAds.NoticeName).ActiveInHierarchy);
        Assert.False(Notice(f).Enabled);

        f.Tap("ShowRewardedVideo");
        Assert.True(Notice(f).Enabled);
        // The two seconds are measured from the first press. A second press that restarted the
        // timer would hide the notice near 3 seconds and fail the check below.
        double shownAt = f.W.World.Time.Now;

        f.W.RunFor(1f);
        f.Tap("ShowRewardedVideo");
        Assert.True(Notice(f).Enabled);
        int frames = 0;
        // The frame limit ends the loop if the notice never hides, so the test fails on the time
        // instead of hanging.
        while (Notice(f).Enabled && frames < 600)
        {
            f.W.Step();
            frames++;
        }

        Assert.Equal(2.0, f.W.World.Time.Now - shownAt, 0.02);
        Assert.Equal(30, f.Coins);
        Assert.Empty(f.W.Ads.Shown);
        Assert.DoesNotContain("If Ads Is Available", f.W.Log.Messages(LogLevel.Info));

        // Hidden again, a press shows it again.
        f.Tap("ShowRewardedVideo");
        Assert.True(Notice(f).Enabled);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void The_notice_hides_on_time_even_when_the_shop_is_closed_while_it_shows()
    {
        var f = CoinTab(ready: false);
        f.Tap("ShowRewardedVideo");

        f.Tap("CloseShop");
        // Runs just past the two seconds with the shop closed, so the timer cannot depend on the
        // shop being open.
        f.W.RunFor(2.1f);

        Assert.False(Notice(f).Enabled);
        // Opening the shop again must not bring the old notice back.
        f.Tap("ShopButton");
        Assert.False(Notice(f).Enabled);
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData(GameScenes.Showcase)]
    [InlineData(GameScenes.GamePlay)]
    public void Leaving_the_home_scene_while_the_notice_shows_lets_its_end_pass_quietly(string next)
    {
        var f = CoinTab(ready: false);
        f.Tap("ShowRewardedVideo");
        Assert.True(Notice(f).Enabled);

        // The notice went with its scene: at the end of the two seconds there is nothing to hide.
        f.W.World.Scenes.LoadImmediately(next);
        // Steps well past the moment when the notice was due to hide, so the pending hide comes up
        // with its target already gone.
        f.W.RunFor(2.5f);

        Assert.Null(f.W.World.Find(EasyAds.NoticeName));
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void A_run_has_one_advertising_object_initialised_once_across_the_home_scene_and_its_battles()
    {
        var f = ShopFixture.AtHome();
        f.W.Step();
        Assert.Equal([(SceneAuthoring.AdId, false)], f.W.Ads.Initializations.ToArray());

        f.PlayFirstLevel();
        // Goes home and into a second battle, since each scene load is a chance for another
        // advertising object to appear or initialise.
        f.W.Run.UIManager._instance.Quit();
        f.W.Step(2);
        f.PlayFirstLevel();

        // Exists leaves out removed objects, so a duplicate that was created and then destroyed
        // does not fail this line; one that had initialised the ads fails the next.
        Assert.Single(f.W.World.Objects, o => o.Exists && o.GetComponent<EasyAds>() is not null);
        Assert.Single(f.W.Ads.Initializations);
    }

    [Fact]
    public void A_run_that_starts_in_a_battle_brings_its_advertising_object_home_and_the_shop_uses_it()
    {
        // The advertising object is first created by the battle here, not by the home scene, and
        // must still be the one that the shop finds.
        var w = BattleWorld.Battle(0, content: ShopFixture.Content());
        w.Step(2);
        w.Run.UIManager._instance.Quit();
        w.Step(2);
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        w.Ads.ReadyPlacements.Add(EasyAds.Rewarded);

        w.Tap("ShopButton");
        w.Tap("coinIcon");
        w.Tap("ShowRewardedVideo");

        Assert.Single(w.World.Objects, o => o.Exists && o.GetComponent<EasyAds>() is not null);
        Assert.Single(w.Ads.Initializations);
        Assert.Equal(50, w.Store.Read(ProgressKeys.Coin));
    }

    [Fact]
    public void A_reward_asked_for_outside_the_shop_is_credited_with_no_label_to_refresh()
    {
        var w = BattleWorld.Battle(0, content: ShopFixture.Content());
        w.Step(2);
        w.Ads.ReadyPlacements.Add(EasyAds.Rewarded);

        // Called directly, because a battle has no shop control to press. The coins go to the
        // store, and the missing coin label must not raise an error.
        w.The<EasyAds>().ShowReward();

        Assert.Equal(50, w.Store.Read(ProgressKeys.Coin));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_video_control_without_an_advertising_object_reports_what_is_missing_and_changes_nothing()
    {
        // A video is ready, so the removed object is the one thing that can stop the reward.
        var f = CoinTab(ready: true);
        f.W.World.RemoveNow(f.W.The<EasyAds>().SceneObject);

        f.Tap("ShowRewardedVideo");

        Assert.Equal(0, f.Coins);
        // The failure has to name the missing type in the log, so that the broken wiring can be
        // found.
        Assert.Contains(f.W.Errors, e => e.Contains("EasyAds", StringComparison.Ordinal));
    }

    [Fact]
    public void The_coin_tab_s_controls_are_bound_to_the_shop()
    {
        var f = CoinTab(ready: false);

        Assert.Equal("ShowRewardedVideo", f.W.ShownButton("ShowRewardedVideo").BoundOperation);
        Assert.Equal("StartCoin", f.W.ShownButton("StartCoin").BoundOperation);
        Assert.IsType<ShopManager>(f.W.ShownButton("StartCoin").BoundTarget);
    }
}
