/*
 * Follows the first-time hints through battle, shop and settings. In battle they appear one after
 * another, and a press, key or pad button that puts one away must still do its ordinary work. A
 * hint that has been put away leaves a record of 1 in the store, which keeps it from returning
 * until the settings panel sets the records back to 0. FirstBattleHinting brings a battle to its
 * first hint, where several tests begin.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class FirstTimeHintTests
{
    /// <summary>
    /// Reads the hint object's own active flag, not whether its parents are active.
    /// </summary>
    private static bool Shown(BattleWorld w, string hint) => w.Object(hint).ActiveSelf;

    /// <summary>
    /// A point on the open battlefield, converted to the screen coordinates that scripted input
    /// expects.
    /// </summary>
    private static Vector2 Field(BattleWorld w) => w.World.MainCamera!.WorldToScreenPoint(new Vector3(3f, -2.5f, 0f));

    /// <summary>A first battle, its briefing gone and its firing hint in sight.</summary>
    private static BattleWorld FirstBattleHinting()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        // Four seconds get past the briefing; the first test below shows that one second does not.
        w.RunFor(4f);
        Assert.True(Shown(w, "FireHint"));
        return w;
    }

    [Fact]
    public void A_first_battle_hints_after_the_briefing_until_the_player_has_fired_and_later_battles_do_not()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.RunFor(1f);
        Assert.False(Shown(w, "FireHint"), "the briefing comes first");
        w.RunFor(3f);
        Assert.True(Shown(w, "FireHint"));
        Assert.Equal(FirstTimeHints.FireTextFor(GameControls.DefaultBindings), w.Find("FireHintText").GetComponent<Text>()!.Content);

        // The player presses and holds on the field.
        w.Headless.Input.Hold(Field(w), 60);
        w.Step(61);
        Assert.True(w.The<LeaderController>().shots > 0);
        Assert.False(Shown(w, "FireHint"));
        Assert.Equal(1, w.Store.ReadRecord(FirstTimeHints.FireRecord));
        // Records are kept apart from the ordinary entries, so seeing a hint adds nothing to
        // those.
        Assert.DoesNotContain(w.Store.Entries, kv => kv.Key == FirstTimeHints.FireRecord);

        var later = BattleWorld.Battle(0, content: TestContent.Quiet());
        later.Store.WriteRecord(FirstTimeHints.FireRecord, 1);
        later.RunFor(5f);
        Assert.False(Shown(later, "FireHint"));
    }

    [Fact]
    public void The_hints_follow_one_another_each_put_away_by_a_click_or_a_key_that_still_does_its_work()
    {
        var w = FirstBattleHinting();
        Assert.False(Shown(w, "BombsHint"));

        // A key puts the firing hint away, and still sets the speed it names.
        w.Headless.Input.TapKey(Key.D2);
        w.Step();
        // Called right after the step that reads the tap, before another frame replaces that
        // input. The two steps after it let the first hint close and the next one open.
        GameKeys.Apply(w.World);
        w.Step(2);
        Assert.False(Shown(w, "FireHint"));
        Assert.Equal(2f, Time(w));
        Assert.True(Shown(w, "BombsHint"), "the bomber's stock comes next");
        Assert.Equal(FirstTimeHints.BombsText, w.Find("BombsHintText").GetComponent<Text>()!.Content);
        Assert.False(Shown(w, "SpeedHint"));

        // A click on the field puts it away, and still fires.
        int shots = w.The<LeaderController>().shots;
        w.Headless.Input.Hold(Field(w), 40);
        // One step more than the 40 frames held. The press outlasts the hint it dismisses, so the
        // next hint appears while the pointer is still down and must wait for a new press.
        w.Step(41);
        Assert.True(w.The<LeaderController>().shots > shots);
        Assert.False(Shown(w, "BombsHint"));
        Assert.True(Shown(w, "SpeedHint"), "the held press that put the stock's hint away does not put the next one away");

        w.Headless.Input.Tap(Field(w));
        w.Step(3);
        Assert.False(Shown(w, "SpeedHint"));
        // The three hints dismissed above have to be the first three records, so the order of
        // Records matters to this check.
        Assert.All(FirstTimeHints.Records.Take(3), r => Assert.Equal(1, w.Store.ReadRecord(r)));
        Assert.DoesNotContain(w.Store.Entries, kv => FirstTimeHints.Records.Contains(kv.Key));
    }

    [Fact]
    public void A_gamepad_button_puts_a_hint_away_as_a_key_does_and_still_does_its_work()
    {
        var w = FirstBattleHinting();

        w.Headless.Input.TapPad(PadButton.RightShoulder);
        // The shoulder button goes the same way as the key: a step to read it, Apply to act on it,
        // then two steps for the hints to change over.
        w.Step();
        GameKeys.Apply(w.World);
        w.Step(2);

        Assert.False(Shown(w, "FireHint"));
        Assert.Equal(2f, Time(w));
        Assert.True(Shown(w, "BombsHint"));
    }

    /// <summary>
    /// The battle's speed as a factor of normal time, so 2 means double speed.
    /// </summary>
    private static float Time(BattleWorld w) => w.World.Time.TimeScale;

    [Fact]
    public void No_hint_shows_over_the_pause_panel_and_a_press_there_does_not_put_it_away()
    {
        var w = FirstBattleHinting();
        // Paused as a lost focus pauses it: a click on the pause button would put the hint away.
        w.The<UIManager>().PauseGame();
        w.Step();
        Assert.False(Shown(w, "FireHint"));
        w.Tap("Resume");
        w.Step(2);
        Assert.True(Shown(w, "FireHint"));
        // The hint was hidden by the pause and the press on Resume belonged to the panel, so
        // neither may count as the player having seen it.
        Assert.Equal(0, w.Store.ReadRecord(FirstTimeHints.FireRecord));
    }

    [Fact]
    public void The_first_visit_to_the_shop_says_what_its_tabs_sell_and_a_click_on_a_tab_puts_it_away_and_opens_the_tab()
    {
        var w = BattleWorld.Home(content: TestContent.Quiet());
        w.Step();
        w.Tap("ShopButton");
        w.Step();
        Assert.True(Shown(w, "ShopHint"));
        Assert.Equal(FirstTimeHints.ShopText, w.Find("ShopHintText").GetComponent<Text>()!.Content);

        // One tap has two effects to prove: the hint closes and the tab beneath it opens.
        w.Tap("bombIcon");
        w.Step();
        Assert.False(Shown(w, "ShopHint"));
        Assert.True(w.Object("bombPanel").ActiveSelf);
        Assert.Equal(1, w.Store.ReadRecord(FirstTimeHints.ShopRecord));

        // Closes and reopens the shop within the same run, so the record written by the first
        // visit is what holds the hint back.
        w.Tap("CloseShop");
        w.Tap("ShopButton");
        w.Step();
        Assert.False(Shown(w, "ShopHint"), "a later visit shows it no more");
    }

    [Fact]
    public void The_settings_panel_shows_every_hint_again_from_the_next_visit()
    {
        var w = BattleWorld.Home(content: TestContent.Quiet());
        // Marks all hints as seen, so the zeros read after the button is pressed must come from
        // the button.
        foreach (var record in FirstTimeHints.Records) w.Store.WriteRecord(record, 1);
        w.Step();
        w.Tap("SettingsButton");
        Assert.Equal("SHOW", w.Find("ShowHintsAgain").GetComponentInChildren<Text>()!.Content);
        w.Tap("ShowHintsAgain");
        Assert.Equal("DONE", w.Find("ShowHintsAgain").GetComponentInChildren<Text>()!.Content);
        Assert.All(FirstTimeHints.Records, r => Assert.Equal(0, w.Store.ReadRecord(r)));
        w.Tap("CloseSettings");

        // The shop's hint stands for the others here: its return shows that clearing the records
        // takes effect in the same run.
        w.Tap("ShopButton");
        w.Step();
        Assert.True(Shown(w, "ShopHint"));

    }
}
