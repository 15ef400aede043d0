/*
 * Applies BattlePause to worlds without a window and checks the outcome, the HUD's panels and the
 * time scale. Battle sets up a seeded fight that has run five steps; the tests pause and resume
 * it, or try to pause it once it is over.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Session;

namespace Palisade.Tests.Host;

[Collection(GameRunCollection.Name)]
public sealed class BattlePauseTests
{
    private static (World World, HeadlessRunner Runner) Battle()
    {
        var store = new MemoryProgressStore();
        // The level is stored before the world is created with this store and the battle scene is
        // loaded.
        store.Write(ProgressKeys.CurrentLevel, 2);
        var world = GameWorld.Create(new WorldOptions { Seed = 1, Store = store }, null);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        var runner = new HeadlessRunner(world);
        runner.Step(5);
        return (world, runner);
    }

    [Fact]
    public void Escape_pauses_a_running_battle_and_resumes_it_through_the_hud()
    {
        var (world, runner) = Battle();
        var ui = world.FindObjectOfType<UIManager>()!;

        Assert.Equal(BattlePause.Outcome.Paused, BattlePause.Apply(world));
        Assert.True(ui.pausePanel.ActiveSelf);
        Assert.Equal(0, world.Time.TimeScale);
        // At time scale 0 the 30 steps must leave the game's clock exactly here.
        double frozen = world.Time.Now;
        runner.Step(30);
        Assert.Equal(frozen, world.Time.Now);

        Assert.Equal(BattlePause.Outcome.Resumed, BattlePause.Apply(world));
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(1, world.Time.TimeScale);
    }

    [Fact]
    public void Escape_leaves_an_ended_battle_alone()
    {
        var (world, runner) = Battle();
        var ui = world.FindObjectOfType<UIManager>()!;
        ui.ShowGameOver();
        // After 2.2 seconds the game-over panel is up and time stands at 0; a wrong resume would
        // set it to 1.
        runner.RunFor(2.2f);
        Assert.True(ui.gameOverPanel.ActiveSelf);

        Assert.Equal(BattlePause.Outcome.Nothing, BattlePause.Apply(world));
        Assert.False(ui.pausePanel.ActiveSelf);
        Assert.Equal(0, world.Time.TimeScale);
    }

    [Fact]
    public void Escape_outside_a_battle_does_nothing()
    {
        // No scene is loaded here, so there is no battle to pause.
        var world = GameWorld.Create(new WorldOptions(), null);
        Assert.Equal(BattlePause.Outcome.Nothing, BattlePause.Apply(world));
    }
}
