/*
 * Drives a battle through pause, resume and its end, and compares what `Battle.Of` reports for the
 * world after each step. Each test builds its own `BattleWorld` and runs one frame before asking
 * anything. Changes come through `Battle`, the HUD's `UIManager` or damage to the `Barrier`, and
 * the status must agree whichever route was used.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>The battle as the program sees it through <see cref="Battle"/>: its state, why it is paused, how it ended.</summary>
public sealed class BattleFaceTests
{
    [Fact]
    public void A_battle_runs_pauses_for_a_reason_resumes_and_ends_with_its_outcome()
    {
        var w = BattleWorld.Battle(4, content: TestContent.Quiet());
        w.Step();
        Assert.Equal(new BattleStatus(BattleState.Running, null, null, 4), Battle.Of(w.World));

        Assert.True(Battle.Pause(w.World, PauseReason.FocusLost));
        Assert.Equal(new BattleStatus(BattleState.Paused, PauseReason.FocusLost, null, 4), Battle.Of(w.World));
        Assert.False(Battle.Pause(w.World, PauseReason.Player)); // already paused: the first reason stands
        Assert.True(Battle.Resume(w.World));
        // Nothing is paused any more, so a second resume is refused with false.
        Assert.False(Battle.Resume(w.World));

        w.The<UIManager>().PauseGame(); // the HUD's button
        Assert.Equal(PauseReason.Player, Battle.Of(w.World).PausedFor);
        Assert.True(Battle.Resume(w.World));

        // The end takes two seconds of game time: after 1 s the state is still running, after 2.5
        // s it has ended.
        w.The<Barrier>().TakeDamage(1000);
        w.RunFor(1f);
        Assert.Equal(BattleState.Running, Battle.Of(w.World).State); // the end sequence's wait: the battle goes on
        w.RunFor(1.5f);
        Assert.Equal(new BattleStatus(BattleState.Ended, null, "over", 4), Battle.Of(w.World));
        Assert.False(Battle.Pause(w.World, PauseReason.Player));
    }

    [Theory]
    [InlineData("ShowGameClear", "clear")]
    [InlineData("ShowGameOver", "over")]
    public void An_ended_battle_says_how_it_ended(string operation, string outcome)
    {
        var w = BattleWorld.Battle(2, content: TestContent.Quiet());
        w.Step();
        var ui = w.The<UIManager>();
        if (operation == nameof(UIManager.ShowGameClear)) ui.ShowGameClear();
        else ui.ShowGameOver();
        // Just past the end sequence's two seconds, so the outcome is set.
        w.RunFor(2.1f);
        var status = Battle.Of(w.World);
        Assert.True(status.HasEnded);
        Assert.Equal(outcome, status.EndedWith);
    }

    [Fact]
    public void The_home_scene_has_no_battle_to_pause()
    {
        var w = BattleWorld.Home();
        w.Step();
        Assert.Equal(BattleState.NoBattle, Battle.Of(w.World).State);
        // Without a battle both requests return false rather than throw.
        Assert.False(Battle.Pause(w.World, PauseReason.Player));
        Assert.False(Battle.Resume(w.World));
    }
}
