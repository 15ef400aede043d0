/*
 * Feeds FocusPause one focus reading per call and checks what it does to a headless battle. Update
 * compares the reading with the one before, so most tests make a focused call first to give the
 * later loss something to be a change from. A loss can pause the battle and hold the sound, while
 * regaining the focus releases the sound alone. Battle builds a fresh world for each test, and
 * Paused reads the result from the panel and the clock together.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Session;

namespace Palisade.Tests.Host;

/// <summary>Losing the window's focus, frame by frame as the window reports it, without a window.</summary>
[Collection(GameRunCollection.Name)]
public sealed class FocusPauseTests
{
    /// <summary>
    /// Runs five steps after loading the scene, so that the focus changes in a battle already under
    /// way and not on its first frame.
    /// </summary>
    private static World Battle()
    {
        var store = new MemoryProgressStore();
        store.Write(ProgressKeys.CurrentLevel, 1);
        var world = GameWorld.Create(new WorldOptions { Seed = 1, Store = store }, null);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        new HeadlessRunner(world).Step(5);
        return world;
    }

    /// <summary>
    /// Needs both the open panel and the stopped clock. A false result therefore does not prove
    /// that the clock runs, which is why the test with the setting off also checks the time scale.
    /// </summary>
    private static bool Paused(World world) => world.FindObjectOfType<UIManager>()!.pausePanel.ActiveSelf && world.Time.TimeScale == 0;

    [Fact]
    public void Losing_the_focus_pauses_a_running_battle_and_holds_the_sound_and_only_the_sound_comes_back_with_it()
    {
        var world = Battle();
        var focus = new FocusPause();
        var runner = new HeadlessRunner(world);

        Assert.Equal(FocusPause.Outcome.Nothing, focus.Update(world, focused: true, pauseOnFocusLoss: true));
        Assert.Equal(FocusPause.Outcome.Paused, focus.Update(world, focused: false, pauseOnFocusLoss: true));
        Assert.True(Paused(world));
        Assert.True(focus.SoundHeld);

        double frozen = world.Time.Now;
        // The loss is reported once, on the frame it happens. Thirty more unfocused frames must
        // each give Nothing, and the exact equality below shows that no game time passed in them.
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(FocusPause.Outcome.Nothing, focus.Update(world, focused: false, pauseOnFocusLoss: true));
            runner.Step();
        }
        Assert.Equal(frozen, world.Time.Now);

        Assert.Equal(FocusPause.Outcome.SoundReleased, focus.Update(world, focused: true, pauseOnFocusLoss: true));
        Assert.False(focus.SoundHeld);
        runner.Step(30);
        Assert.True(Paused(world)); // nothing resumes until the player does
        Assert.Equal(frozen, world.Time.Now);
    }

    [Fact]
    public void With_the_setting_off_the_battle_and_the_sound_go_on()
    {
        var world = Battle();
        var focus = new FocusPause();
        focus.Update(world, focused: true, pauseOnFocusLoss: false);

        Assert.Equal(FocusPause.Outcome.Nothing, focus.Update(world, focused: false, pauseOnFocusLoss: false));

        Assert.False(Paused(world));
        Assert.False(focus.SoundHeld);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_has_lost_nothing()
    {
        var world = Battle();
        var focus = new FocusPause();

        Assert.Equal(FocusPause.Outcome.Nothing, focus.Update(world, focused: false, pauseOnFocusLoss: true));

        Assert.False(Paused(world));
        Assert.False(focus.SoundHeld);
    }

    [Fact]
    public void A_battle_already_paused_or_ended_is_left_as_it_is_and_the_sound_is_still_held()
    {
        var world = Battle();
        var ui = world.FindObjectOfType<UIManager>()!;
        var focus = new FocusPause();
        // Ends the battle before the focus is lost. The outcome is then SoundHeld in place of
        // Paused, and the pause panel must not open over the game-over panel.
        ui.ShowGameOver();
        new HeadlessRunner(world).RunFor(2.2f);

        focus.Update(world, focused: true, pauseOnFocusLoss: true);
        Assert.Equal(FocusPause.Outcome.SoundHeld, focus.Update(world, focused: false, pauseOnFocusLoss: true));

        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.True(ui.gameOverPanel.ActiveSelf);
        Assert.True(focus.SoundHeld);
    }

    [Fact]
    public void A_battle_at_4x_pauses_and_comes_back_at_4x_when_the_player_resumes_it()
    {
        var world = Battle();
        var runner = new HeadlessRunner(world);
        world.FindObjectOfType<BattleSpeed>()!.SetSpeed(4);
        var focus = new FocusPause();
        focus.Update(world, focused: true, pauseOnFocusLoss: true);

        focus.Update(world, focused: false, pauseOnFocusLoss: true);
        Assert.True(Paused(world));
        focus.Update(world, focused: true, pauseOnFocusLoss: true);
        // Regaining the focus leaves the battle paused, so the player's resume is called here. The
        // speed is read one step later and must be the chosen 4, not the default 1.
        world.FindObjectOfType<UIManager>()!.ResumeGame();
        runner.Step();

        Assert.Equal(4, world.Time.TimeScale);
    }
}
