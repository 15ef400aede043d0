/*
 * Exercises AutoplayBot, an input source that picks an enemy and reports a finger held on it or
 * lifted. Some tests step a spawning battle from Battle and watch the world's input. Others use
 * the fixed enemies from Lined and call Read directly, where a call makes one frame's decision and
 * may change the target, and Cover hides a touch point under a HUD image. The last test holds
 * ScreenProjection to the camera's own mapping from world to screen.
 */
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
        // The level has to be in the store before the scene loads, because the load call itself
        // carries no level.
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

        // The limit of 1800 frames makes a bot that stays idle fail the test instead of stepping
        // forever.
        Assert.True(w.Headless.Runner.RunUntil(() => input.PrimaryHeld, maxFrames: 60 * 30), "the bot never touched the field");
        var target = bot.Target!;
        Assert.NotEqual(BaseEnemyController.STATE.DIE, target.currentState);
        // Where the finger is, as the gunner sees it: a world point inside the angle window, off the HUD.
        var touch = input.PointerPosition;
        Assert.False(w.World.Ui.IsOverImage(touch));
        // The leader's window is an angle in the world, so the touch is mapped back from the
        // screen before its direction from the left hand is measured.
        var point = w.World.MainCamera!.ScreenToWorldPoint(touch);
        var hand = leader.leftHand.Transform.Position;
        float angle = Angles.Atan2Degrees(point.Y - hand.Y, point.X - hand.X);
        Assert.InRange(angle, leader.minAngular, leader.maxAngular);

        w.Step(); // the frame of the press ran the leader's press step: one shot at once
        Assert.True(leader.shots >= 1);
        // Presses counts the times the finger goes down, not the frames it is held, so the extra
        // step leaves it at 1.
        Assert.Equal(1, bot.Presses);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Switched_off_it_passes_the_replaced_source_through_and_detach_hands_it_back()
    {
        var (w, bot) = Battle();
        var scripted = w.Headless.Input;
        // A disabled bot stays in place as the world's source and forwards the frames of the
        // source it replaced.
        bot.Enabled = false;
        scripted.Press(new Vector2(3f, 4f));
        w.Step();
        Assert.True(w.World.Input.PrimaryHeld);
        Assert.Equal(new Vector2(3f, 4f), w.World.Input.PointerPosition);

        bot.Detach();
        // The very same instance has to return, since whoever scripted the input still holds it.
        Assert.Same(scripted, w.World.Input.Source);
        bot.Detach(); // a second time changes nothing
        Assert.Same(scripted, w.World.Input.Source);
    }

    /// <summary>A host's input chain: it reads whatever it is handed, as the screenshot host does.</summary>
    private sealed class Chain : IInputSource
    {
        public IInputSource? Inner;

        /// <summary>
        /// The world gets this chain before a bot exists, so with no inner source it yields a
        /// default frame, in which the finger is up.
        /// </summary>
        public InputFrame Read() => Inner?.Read() ?? default;
    }

    [Fact]
    public void A_bot_made_for_a_host_chain_plays_through_it()
    {
        // The world needs an input source when it is built and the bot needs the world, so the
        // chain goes in empty and receives the bot afterwards.
        var chain = new Chain();
        var world = new World(new WorldOptions { Seed = 3, InputSource = chain });
        GameScenes.Register(world);
        chain.Inner = AutoplayBot.Create(world);
        world.Store.Write(ProgressKeys.CurrentLevel, 0);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);

        // Unlike Attach, Create leaves the world's source alone.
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
        // The release shows in the first frame after the pause, so it is checked before stepping
        // on.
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

        // Read is called directly, so the bytes counted come from the bot and not from the rest of
        // a world frame.
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 100; i++) bot.Read();
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>A quiet battle with three gangsters placed by hand on the middle lane, nearest the barrier first.</summary>
    private static (BattleWorld World, AutoplayBot Bot, BaseEnemyController[] Enemies) Lined()
    {
        var content = TestContent.Quiet();
        var w = BattleWorld.Battle(0, content: content);
        var bot = AutoplayBot.Attach(w.World);
        w.Step();
        // The array keeps the order of these x values: index 1, at x 2, is nearest the barrier,
        // index 0 comes next and index 2 is farthest.
        var enemies = new[] { 4f, 2f, 6f }
            .Select(x => w.World.Clone(content.EnemyTemplates["city-melee"], new Vector3(x, GamePlayScene.LaneYs[1], 0f)).GetComponent<BaseEnemyController>()!)
            .ToArray();
        return (w, bot, enemies);
    }

    /// <summary>A HUD image over a screen point, as a panel's picture would lie there.</summary>
    private static SceneObject Cover(BattleWorld w, Vector2 screenPoint)
    {
        var cover = w.Object("Canvas").CreateChild("Cover");
        // Widgets are placed in canvas units, so the screen point is converted first.
        cover.AddComponent<Image>().Place(Vector2.Zero, w.World.Ui.ScreenToCanvas(screenPoint), new Vector2(60f, 60f));
        return cover;
    }

    /// <summary>
    /// Traced by x: the bot takes 2, and once that is covered it lifts for one read and takes 4.
    /// Uncovering 2 does not draw it away, but covering 4 sends it back to 2 after another lift,
    /// with 6 left untouched.
    /// </summary>
    [Fact]
    public void It_stays_on_its_enemy_takes_the_next_nearest_when_the_HUD_covers_the_touch_and_never_touches_the_HUD()
    {
        var (w, bot, enemies) = Lined();
        var (second, nearest, third) = (enemies[0], enemies[1], enemies[2]);

        var first = bot.Read();
        Assert.True(first.PrimaryDown);
        Assert.Same(nearest, bot.Target);

        var cover = Cover(w, first.PointerPosition);
        Assert.False(bot.Read().PrimaryDown); // lifts for a frame to switch
        var next = bot.Read();
        Assert.True(next.PrimaryDown);
        Assert.Same(second, bot.Target);
        Assert.False(w.World.Ui.IsOverImage(next.PointerPosition));

        // Covering the nearest no more: it stays on the enemy it is on.
        cover.SetActive(false);
        Assert.Same(second, bot.Target);
        // The target is chosen inside Read, so another read is needed to see whether the freed,
        // nearer enemy pulls the bot away.
        bot.Read();
        Assert.Same(second, bot.Target);

        // Its enemy covered and the nearest free again: back to the nearest, not to the farthest.
        Cover(w, next.PointerPosition);
        bot.Read();
        var back = bot.Read();
        Assert.Same(nearest, bot.Target);
        // No world step runs between the reads, so the enemies stand still and the touch lands on
        // exactly the same point.
        Assert.Equal(first.PointerPosition, back.PointerPosition);
        Assert.NotSame(third, bot.Target);
    }

    [Fact]
    public void Every_gangster_under_the_HUD_leaves_the_finger_up()
    {
        var (w, bot, _) = Lined();
        // A pass finds a free enemy and covers its touch point, so three passes use up all three.
        // The enemies must stand far enough apart that one cover does not hide the next touch, or
        // a later pass would find the finger up.
        for (int i = 0; i < 3; i++)
        {
            var frame = bot.Read();
            Assert.True(frame.PrimaryDown);
            Cover(w, frame.PointerPosition);
            bot.Read(); // lifts to switch, or stays up when none is left
        }

        Assert.False(bot.Read().PrimaryDown);
        Assert.Null(bot.Target);
    }

    /// <summary>
    /// The rows give the camera's x and y, its turns about z and y in degrees, and whether it is
    /// orthographic or perspective.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(3.5f, -1.25f, 0f, 0f, true)]
    [InlineData(0f, 0f, 30f, 0f, true)]
    [InlineData(1f, 2f, -75f, 10f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(1f, 2f, 20f, 5f, false)]
    public void The_bot_maps_world_points_to_the_screen_exactly_as_the_camera_does(float x, float y, float zTurn, float yTurn, bool orthographic)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Engine.Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(x, y, -10f);
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yTurn * Angles.DegToRad, 0f, zTurn * Angles.DegToRad);
        var camera = obj.AddComponent<Engine.Camera>(c => { c.Orthographic = orthographic; c.OrthographicSize = GamePlayScene.CameraSize; });
        var projection = new ScreenProjection(camera);
        var rng = new GameRandom(5);

        for (int i = 0; i < 2000; i++)
        {
            // A third of the points lie on the plane z = 0 and the rest up to 5 units in front of
            // or behind it, so depth is tested as well.
            var p = new Vector3(rng.Range(-40f, 40f), rng.Range(-25f, 25f), i % 3 == 0 ? 0f : rng.Range(-5f, 5f));
            var expected = camera.WorldToScreenPoint(p);
            var actual = projection.ToScreen(p);
            Assert.True(BitEqual(expected.X, actual.X) && BitEqual(expected.Y, actual.Y), $"{p}: camera {expected}, bot {actual}");
        }
        // Infinite and NaN points have no useful coordinates to compare, so both mappings just
        // have to agree on whether the point is on the screen.
        foreach (var p in new[] { new Vector3(float.PositiveInfinity, 0f, 0f), new Vector3(float.NaN, 1f, 0f), new Vector3(-0f, -0f, 0f) })
        {
            var expected = camera.WorldToScreenPoint(p);
            var actual = projection.ToScreen(p);
            Assert.Equal(OnScreen(expected), OnScreen(actual));
        }

        // Equal bits let a NaN match the same NaN, which == refuses, and == lets 0 match -0, whose
        // bits differ.
        static bool BitEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (a == b);
        // A NaN coordinate fails these comparisons and so counts as off the screen.
        static bool OnScreen(Vector2 s) => s.X >= 0 && s.X < 1280 && s.Y >= 0 && s.Y < 720;
    }
}
