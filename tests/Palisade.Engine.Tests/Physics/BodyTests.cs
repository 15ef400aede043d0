/*
 * Checks that Body2D moves its object by velocity and scaled gravity, and that colliders on child
 * objects travel with it. Each test builds a fresh physics world, runs a fixed number of physics
 * steps and compares the transform with the position worked out by hand. The expected distances
 * are speed times GameTime.FixedDeltaTime times the number of steps during which the body was
 * active.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

public class BodyTests
{
    private const float Step = GameTime.FixedDeltaTime;

    [Theory]
    [InlineData(3f, -1f)]
    [InlineData(-12.5f, 0f)]
    public void A_body_without_gravity_flies_straight_at_its_velocity(float vx, float vy)
    {
        var hw = PhysicsWorlds.Fresh();
        var obj = hw.World.CreateObject("bullet");
        obj.Transform.Position = new Vector3(1, 2, 5);
        var body = obj.AddComponent<Body2D>(b => b.Velocity = new Vector2(vx, vy));

        hw.RunPhysicsSteps(40);

        Assert.Equal(new Vector2(vx, vy), body.Velocity);
        Assert.Equal(1 + vx * Step * 40, obj.Transform.Position.X, 3);
        Assert.Equal(2 + vy * Step * 40, obj.Transform.Position.Y, 3);
        Assert.Equal(5f, obj.Transform.Position.Z); // depth is left alone
    }

    [Fact]
    public void Gravity_scale_bends_the_path_by_the_world_gravity()
    {
        var hw = PhysicsWorlds.Fresh();
        hw.World.Physics.Gravity = new Vector2(0, -10);
        var obj = hw.World.CreateObject("shell");
        var body = obj.AddComponent<Body2D>(b =>
        {
            b.Velocity = new Vector2(2, 0);
            // Half of the world's gravity of -10 gives the -5 used in the expected values.
            b.GravityScale = 0.5f;
        });

        hw.RunPhysicsSteps(10);

        // Velocity first, then position, each step: y = -5 * dt^2 * (1 + 2 + ... + 10).
        Assert.Equal(-5f * Step * 10, body.Velocity.Y, 4);
        Assert.Equal(2f, body.Velocity.X);
        // 55 is 1 + 2 + ... + 10. Moving before accelerating would give 0 + 1 + ... + 9 = 45, so
        // this pins the order of the two.
        Assert.Equal(-5f * Step * Step * 55, obj.Transform.Position.Y, 4);
        Assert.Equal(2f * Step * 10, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void A_body_moves_only_while_its_object_is_active_and_not_at_all_once_removed()
    {
        var hw = PhysicsWorlds.Fresh();
        var obj = hw.World.CreateObject("bullet");
        obj.AddComponent<Body2D>(b => b.Velocity = new Vector2(1, 0));
        var other = hw.World.CreateObject("other");
        other.AddComponent<Body2D>(b => b.Velocity = new Vector2(0, 1));

        obj.SetActive(false);
        hw.RunPhysicsSteps(10);
        Assert.Equal(0f, obj.Transform.Position.X);

        obj.SetActive(true);
        hw.RunPhysicsSteps(10);
        // Only the ten active steps count; the ten spent inactive are not made up for afterwards.
        Assert.Equal(10 * Step, obj.Transform.Position.X, 4);

        hw.World.RemoveNow(obj);
        hw.RunPhysicsSteps(10);
        // The other body ran through all 30 steps, so neither the pause nor the removal of its
        // neighbour may disturb it.
        Assert.Equal(30 * Step, other.Transform.Position.Y, 4);
        Assert.Equal(1, hw.World.Physics.BodyCount);
    }

    [Fact]
    public void A_body_carries_the_colliders_of_its_children()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("wall", ShapeKind.Box, 3, 0, journal);
        var rocket = hw.World.CreateObject("rocket");
        rocket.AddComponent<Body2D>(b => b.Velocity = new Vector2(5, 0));
        // The collider and the log sit on the child, while the body is on the parent. The tip
        // starts at x = 1 and gains 0.1 a step, so 13 steps bring it to 2.3.
        var tip = rocket.CreateChild("tip");
        tip.Transform.LocalPosition = new Vector3(1, 0, 0);
        tip.AddComponent<ContactLog>(l => l.Journal = journal);
        tip.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);

        hw.RunPhysicsSteps(13); // tip at x = 2.3: its edge is short of the wall
        Assert.Empty(journal);
        hw.RunPhysicsSteps(2); // tip at x = 2.5: inside
        Assert.Equal(new[] { "wall<-tip", "tip<-wall" }, journal);
    }
}
