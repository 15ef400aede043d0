/*
 * Compares where a sprite is drawn with where its object really is when frames and physics steps
 * do not line up. FlyingShot builds a world with a chosen frame length and a body in steady
 * flight; the tests step it frame by frame and read DrawPosition beside Transform.Position. In
 * flight the drawn position trails the real one by up to one physics step. It coincides with the
 * real one when the object was just placed, moved by code or left at rest.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

/// <summary>Bodies drawn between physics steps: what the host reads for each sprite.</summary>
public class InterpolationTests
{
    /// <summary>
    /// Units a second. With 50 physics steps a second that is 0.24 a step, against 0.2 a frame at
    /// 60 Hz and about 0.083 at 144 Hz.
    /// </summary>
    private const float Speed = 12f;
    private static readonly Sprite Dot = new("dot", Vector2.One);

    /// <summary>
    /// No frame has run when this returns, so callers step the world first to have movement to draw
    /// between.
    /// </summary>
    private static (HeadlessWorld World, SpriteRenderer Sprite, Body2D Body) FlyingShot(int framesPerSecond)
    {
        var hw = HeadlessWorld.Create(frameDelta: 1f / framesPerSecond);
        var shot = hw.World.CreateObject("shot");
        var sprite = shot.AddComponent<SpriteRenderer>(r => r.Sprite = Dot);
        var body = shot.AddComponent<Body2D>(b => b.Velocity = new Vector2(Speed, 0));
        return (hw, sprite, body);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Every_drawn_frame_moves_a_flying_shot_by_its_share_of_the_flight(int framesPerSecond)
    {
        var (hw, sprite, _) = FlyingShot(framesPerSecond);
        // 6 frames at 60 Hz are 0.1 s, or 5 steps; 14 frames at 144 Hz are about 0.097 s, or 4
        // steps.
        hw.Step(framesPerSecond / 10); // under way: at least two steps behind it
        float drawnBefore = sprite.DrawPosition.X, realBefore = sprite.Transform.Position.X;
        int realStill = 0;
        var advances = new List<float>();

        for (int frame = 0; frame < framesPerSecond; frame++)
        {
            hw.Step();
            float drawn = sprite.DrawPosition.X, real = sprite.Transform.Position.X;
            advances.Add(drawn - drawnBefore);
            // Exact comparison is meant here: in a frame without a physics step nothing writes the
            // position, so it stays the same to the last bit.
            if (real == realBefore) realStill++;
            // Never ahead of the real position, never more than one step behind it.
            Assert.InRange(real - drawn, -1e-4f, Speed * GameTime.FixedDeltaTime + 1e-4f);
            (drawnBefore, realBefore) = (drawn, real);
        }

        // The real position stands still in every frame without a physics step (1 in 6 at 60 Hz,
        // 94 in 144 at 144 Hz); what is drawn moves evenly in every one.
        Assert.Equal(framesPerSecond - 50, realStill);
        // Drawing the real position would fail this, as its advance is 0 in some frames and 0.24
        // in others instead of an even 0.2 at 60 Hz.
        Assert.All(advances, a => Assert.Equal(Speed / framesPerSecond, a, 3));
    }

    [Fact]
    public void A_sprite_on_a_child_moves_with_its_flying_parent()
    {
        var (hw, sprite, _) = FlyingShot(144);
        var trail = sprite.SceneObject.CreateChild("trail");
        trail.Transform.LocalPosition = new Vector3(-0.5f, 0, 0);
        var trailSprite = trail.AddComponent<SpriteRenderer>(r => r.Sprite = Dot);
        hw.Step(20);

        for (int frame = 0; frame < 10; frame++)
        {
            hw.Step();
            // Guards the comparison below, which would also hold if neither sprite were offset at
            // all.
            Assert.NotEqual(sprite.Transform.Position, sprite.DrawPosition);
            var shotOffset = sprite.DrawPosition - sprite.Transform.Position;
            var trailOffset = trailSprite.DrawPosition - trailSprite.Transform.Position;
            Assert.True(Vector3.Distance(shotOffset, trailOffset) < 1e-5f, $"shot drawn {shotOffset} off, trail {trailOffset}");
        }
    }

    [Fact]
    public void A_teleported_body_is_drawn_where_it_was_put_and_flies_on_from_there()
    {
        var (hw, sprite, body) = FlyingShot(144);
        hw.Step(20);
        var spot = new Vector3(-3, 2, 0);

        sprite.Transform.Position = spot;
        // Read with no frame in between, so the write itself must end the blending from the old
        // spot.
        Assert.Equal(spot, sprite.DrawPosition);

        // From the next step on it is drawn along its flight from the new spot, never back towards the old one.
        for (int frame = 0; frame < 10; frame++)
        {
            hw.Step();
            // The flight goes towards +X, so the drawn position has to lie between the new spot
            // and the real position. A blend from the old place would leave this range or change
            // Y.
            Assert.InRange(sprite.DrawPosition.X, spot.X, sprite.Transform.Position.X);
            Assert.Equal(spot.Y, sprite.DrawPosition.Y);
        }
        // The range above includes the spot itself, so a sprite stuck there would pass without
        // this line.
        Assert.True(sprite.DrawPosition.X > spot.X);
        Assert.Equal(new Vector2(Speed, 0), body.Velocity);
    }

    [Fact]
    public void A_fresh_clone_is_drawn_where_it_was_cloned()
    {
        var hw = HeadlessWorld.Create(frameDelta: 1f / 144f);
        // 5 frames are about 0.035 s: one step is done and the next is well under way. A clone
        // blended from any other position would show it here.
        hw.Step(5);
        var template = new Template("shot", o =>
        {
            o.AddComponent<SpriteRenderer>(r => r.Sprite = Dot);
            o.AddComponent<Body2D>(b => b.Velocity = new Vector2(Speed, 0));
        });

        var clone = hw.World.Clone(template, new Vector3(4, 1, 0));

        Assert.Equal(new Vector3(4, 1, 0), clone.GetComponent<SpriteRenderer>()!.DrawPosition);
    }

    [Fact]
    public void A_body_that_stands_still_or_was_moved_by_game_code_is_drawn_where_it_is()
    {
        var (hw, sprite, body) = FlyingShot(144);
        hw.Step(20);

        body.Velocity = Vector2.Zero;
        // About 0.07 s, at least three steps at rest, so no movement is left between the latest
        // steps.
        hw.Step(10);
        Assert.Equal(sprite.Transform.Position, sprite.DrawPosition);

        body.Velocity = new Vector2(Speed, 0);
        hw.Step(10);
        // Far less than the 0.24 of one step's flight: even a small move by code counts, not just
        // a long jump.
        sprite.Transform.Position += new Vector3(0.01f, 0, 0); // a frame's walk set by a behaviour
        Assert.Equal(sprite.Transform.Position, sprite.DrawPosition);
    }

    [Fact]
    public void Drawing_stands_still_while_the_game_is_paused()
    {
        var (hw, sprite, _) = FlyingShot(144);
        hw.Step(20);
        var drawn = sprite.DrawPosition;

        hw.World.Time.TimeScale = 0;
        // The sprite was caught between two steps. It must keep that offset, neither catching up
        // with the real position nor sliding on.
        hw.Step(30);

        Assert.Equal(drawn, sprite.DrawPosition);
    }

    [Fact]
    public void Reading_where_sprites_are_drawn_allocates_nothing()
    {
        var (hw, sprite, _) = FlyingShot(144);
        // The child has no body of its own, so its reads cover the path through a moving parent.
        var child = sprite.SceneObject.CreateChild("trail").AddComponent<SpriteRenderer>(r => r.Sprite = Dot);
        hw.Step(20);
        var sum = Vector3.Zero;

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 1000; i++) sum += sprite.DrawPosition + child.DrawPosition;
        });

        Assert.Equal(0, allocated);
        // Uses the sum and confirms that the reads returned positions along the flight.
        Assert.True(sum.X > 0);
    }
}
