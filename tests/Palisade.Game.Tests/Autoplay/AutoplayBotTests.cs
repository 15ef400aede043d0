using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Autoplay;

/// <summary>The bot as the world's input source: what its finger does, and what it leaves alone.</summary>
public class AutoplayBotTests
{
    private static (BattleWorld World, AutoplayBot Bot) Battle(int level = 0, ulong seed = 3)
    {
        var w = BattleWorld.Create(seed);
        var bot = AutoplayBot.Attach(w.World);
        w.Store.Write(ProgressKeys.CurrentLevel, level);
        w.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        return (w, bot);
    }

    [Fact]
    public void The_finger_stays_up_until_an_enemy_is_in_view_then_holds_on_it_inside_the_window()
    {
        var (w, bot) = Battle();
        var leader = w.The<LeaderController>();
        var input = w.World.Input;

        w.Step(10); // nothing released yet
        Assert.False(input.PrimaryHeld);
        Assert.Equal(0, leader.shots);

        Assert.True(w.Headless.Runner.RunUntil(() => input.PrimaryHeld, maxFrames: 60 * 30), "the bot never touched the field");
        var target = bot.Target!;
        Assert.NotEqual(BaseEnemyController.STATE.DIE, target.currentState);
        // Where the finger is, as the gunner sees it: a world point inside the angle window, off the HUD.
        var touch = input.PointerPosition;
        Assert.False(w.World.Ui.IsOverImage(touch));
        var point = w.World.MainCamera!.ScreenToWorldPoint(touch);
        var hand = leader.leftHand.Transform.Position;
        float angle = Angles.Atan2Degrees(point.Y - hand.Y, point.X - hand.X);
        Assert.InRange(angle, leader.minAngular, leader.maxAngular);

        w.Step(); // the frame of the press ran the leader's press step: one shot at once
        Assert.True(leader.shots >= 1);
        Assert.Equal(1, bot.Presses);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Switched_off_it_passes_the_replaced_source_through_and_detach_hands_it_back()
    {
        var (w, bot) = Battle();
        var scripted = w.Headless.Input;
        bot.Enabled = false;
        scripted.Press(new Vector2(3f, 4f));
        w.Step();
        Assert.True(w.World.Input.PrimaryHeld);
        Assert.Equal(new Vector2(3f, 4f), w.World.Input.PointerPosition);

        bot.Detach();
        Assert.Same(scripted, w.World.Input.Source);
        bot.Detach(); // a second time changes nothing
        Assert.Same(scripted, w.World.Input.Source);
    }

    /// <summary>A host's input chain: it reads whatever it is handed, as the screenshot host does.</summary>
    private sealed class Chain : IInputSource
    {
        public IInputSource? Inner;

        public InputFrame Read() => Inner?.Read() ?? default;
    }

    [Fact]
    public void A_bot_made_for_a_host_chain_plays_through_it()
    {
        var chain = new Chain();
        var world = new World(new WorldOptions { Seed = 3, InputSource = chain });
        GameScenes.Register(world);
        chain.Inner = AutoplayBot.Create(world);
        world.Store.Write(ProgressKeys.CurrentLevel, 0);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);

        Assert.Same(chain, world.Input.Source);
        Assert.True(new HeadlessRunner(world).RunUntil(() => world.FindObjectOfType<LeaderController>()!.shots > 0, maxFrames: 60 * 30));
    }

    [Fact]
    public void The_battle_paused_the_finger_lifts()
    {
        var (w, _) = Battle();
        var input = w.World.Input;
        Assert.True(w.Headless.Runner.RunUntil(() => input.PrimaryHeld, maxFrames: 60 * 30));

        w.The<UIManager>().PauseGame();
        w.Step();
        Assert.True(input.PrimaryReleased);
        w.Step(30);
        Assert.False(input.PrimaryHeld);
    }

    [Fact]
    public void Choosing_a_touch_allocates_nothing()
    {
        var (w, bot) = Battle();
        Assert.True(w.Headless.Runner.RunUntil(() => w.World.Input.PrimaryHeld, maxFrames: 60 * 30));
        w.Step(120); // several enemies on the field now
        bot.Read(); // warm

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) bot.Read();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
