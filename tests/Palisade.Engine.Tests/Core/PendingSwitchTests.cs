/*
 * Checks when a scene load counts as pending, meaning that the next frame boundary will switch the
 * scene in. A plain load is pending from the request on, while an asynchronous one must first be
 * authored by a step and have its gate open. Both tests start in Home and move to GamePlay.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class PendingSwitchTests
{
    private static World TwoScenes()
    {
        var world = new World();
        world.Scenes.Register("Home", w => w.CreateObject("home"));
        world.Scenes.Register("GamePlay", w => w.CreateObject("battle"));
        world.Scenes.LoadImmediately("Home");
        return world;
    }

    [Fact]
    public void A_requested_load_is_pending_until_the_frame_that_switches_it_in()
    {
        var world = TwoScenes();
        Assert.Null(world.Scenes.PendingSwitch);

        world.Scenes.Load("GamePlay");
        Assert.Equal("GamePlay", world.Scenes.PendingSwitch?.Name);
        world.Step(0.016f);

        Assert.Equal("GamePlay", world.Scenes.Current?.Name);
        Assert.Null(world.Scenes.PendingSwitch);
    }

    [Fact]
    public void An_asynchronous_load_is_pending_only_once_authored_with_its_gate_open()
    {
        var world = TwoScenes();
        var load = world.Scenes.LoadAsync("GamePlay");
        // Closed before the first step, so that authoring and switching can be seen apart. Opening
        // it later makes the switch pending at once, with no step between.
        load.AllowSceneActivation = false;
        Assert.Null(world.Scenes.PendingSwitch); // not authored yet: the next boundary only stages it

        world.Step(0.016f);
        Assert.Null(world.Scenes.PendingSwitch); // authored, gate closed
        load.AllowSceneActivation = true;
        Assert.Equal("GamePlay", world.Scenes.PendingSwitch?.Name);

        world.Step(0.016f);
        Assert.True(load.IsDone);
        Assert.Null(world.Scenes.PendingSwitch);
    }
}
