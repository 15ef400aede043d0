/*
 * Checks the firing hint from its first showing to its dismissal: hidden during the briefing,
 * shown afterwards, gone once the leader has fired and absent from a battle whose store already
 * holds the record.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class FireHintTests
{
    private static bool HintShown(BattleWorld w) => w.Object("FireHint").ActiveSelf;

    [Fact]
    public void A_first_battle_hints_after_the_briefing_until_the_player_has_fired_and_later_battles_do_not()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.RunFor(1f);
        Assert.False(HintShown(w), "the briefing comes first");
        w.RunFor(3f);
        Assert.True(HintShown(w));
        Assert.Equal(FireHint.HintText, w.Find("FireHintText").GetComponent<Text>()!.Content);

        // The player presses and holds on the field.
        var field = w.World.MainCamera!.WorldToScreenPoint(new Vector3(3f, -2.5f, 0f));
        w.Headless.Input.Hold(field, 60);
        // Steps one frame beyond the 60 held, so the press has also ended.
        w.Step(61);
        Assert.True(w.The<LeaderController>().shots > 0);
        Assert.False(HintShown(w));
        Assert.Equal(1, w.Store.ReadRecord(FireHint.FiredRecord));
        // The record must be readable as a record yet stay out of the store's ordinary entries.
        Assert.DoesNotContain(w.Store.Entries, kv => kv.Key == FireHint.FiredRecord);

        var later = BattleWorld.Battle(0, content: TestContent.Quiet());
        // Written before this battle runs a frame.
        later.Store.WriteRecord(FireHint.FiredRecord, 1);
        later.RunFor(5f);
        Assert.False(HintShown(later));
    }
}
