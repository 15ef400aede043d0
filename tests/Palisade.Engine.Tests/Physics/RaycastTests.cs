/*
 * Checks ray casts against a physics world: which collider is hit first, where, at what distance,
 * and when nothing counts as a hit. Each test builds a new world, adds colliders, mostly runs one
 * physics step, then casts and compares the hit. Some tests change colliders after that step,
 * because a cast must see the present state and not the state of the last step. Scatter fills two
 * worlds alike so that a finely gridded cast can be compared with one that tests every collider.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The layer numbers are bit positions in a mask: layer 9 is picked by 1 &lt;&lt; 9 and layer
    /// 10 by 1 &lt;&lt; 10, so a single cast can accept several layers by or-ing their bits.
    /// </summary>
    private const int EnemyLayer = 9;
    private const int OtherLayer = 10;

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(0.01f)]
    public void The_closest_collider_on_the_ray_is_hit_whatever_the_length_of_the_direction(float dirLength)
    {
        // The ray runs along y = 0. The box at (1, 3) lies wholly above it and must be missed, and
        // the box at x = 6 is added first, so order of adding cannot pass for nearness.
        var hw = PhysicsWorlds.Fresh();
        hw.World.Add("far box", ShapeKind.Box, 6, 0);
        var near = hw.World.Add("near circle", ShapeKind.Circle, 3, 0.3f); // radius 0.5
        hw.World.Add("above", ShapeKind.Box, 1, 3);
        hw.RunPhysicsSteps(1);

        // The 8 is a distance in world units and not a multiple of the direction. With a direction
        // of length 0.01 a multiple would reach only 0.08 units and miss the circle.
        var hit = hw.World.Physics.Raycast(new Vector2(-1, 0), new Vector2(dirLength, 0), 8);

        Assert.Same(near, hit.Collider);
        // The circle's centre is 0.3 above the ray, so half the chord is sqrt(0.25 - 0.09) = 0.4
        // and the ray enters at x = 3 - 0.4 = 2.6. From the start at x = -1 that is a distance of
        // 3.6.
        float expectedX = 3 - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(expectedX, hit.Point.X, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(expectedX + 1, hit.Distance, 4);
    }

    [Fact]
    public void The_layer_mask_picks_which_colliders_count()
    {
        var hw = PhysicsWorlds.Fresh();
        var near = hw.World.Add("near", ShapeKind.Box, 2, 0, layer: OtherLayer);
        var far = hw.World.Add("far", ShapeKind.Box, 5, 0, layer: EnemyLayer);
        hw.RunPhysicsSteps(1);
        var physics = hw.World.Physics;

        // The nearer box is on the other layer, so the cast must pass through it and go on to the
        // far one; stopping at the first collider and checking its layer afterwards would report
        // no hit.
        Assert.Same(far, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8, 1 << EnemyLayer).Collider);
        Assert.Same(near, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);
        Assert.Same(near, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8, (1 << EnemyLayer) | (1 << OtherLayer)).Collider);
        // Neither box is on layer 3, so a mask with just that bit leaves nothing to hit although
        // both lie on the ray.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, 8, 1 << 3).Hit);
    }

    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Circle)]
    public void A_ray_that_starts_inside_a_collider_hits_it_at_distance_zero(ShapeKind kind)
    {
        var hw = PhysicsWorlds.Fresh();
        // The ray starts at (0.1, 0), which is 0.1 left of and 0.1 below this centre, so the start
        // is inside both the box and the circle.
        var around = hw.World.Add("around", kind, 0.2f, 0.1f);
        hw.World.Add("ahead", ShapeKind.Box, 2, 0);
        hw.RunPhysicsSteps(1);

        var hit = hw.World.Physics.Raycast(new Vector2(0.1f, 0), new Vector2(1, 0), 5);

        Assert.Same(around, hit.Collider);
        // Distance and point are compared exactly: the hit has to be the start itself, not the
        // place where the ray leaves the shape, and not the box ahead.
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vector2(0.1f, 0), hit.Point);
    }

    [Theory]
    [InlineData(2.4f, false)] // the box's face is at 2.5
    [InlineData(2.6f, true)]
    public void Nothing_beyond_the_length_of_the_ray_is_hit(float length, bool hits)
    {
        var hw = PhysicsWorlds.Fresh();
        hw.World.Add("box", ShapeKind.Box, 3, 0);
        hw.RunPhysicsSteps(1);

        // The lengths stand 0.1 to either side of the face at 2.5. The box's centre at 3 is out of
        // reach in both rows, so it is the surface that decides.
        Assert.Equal(hits, hw.World.Physics.Raycast(Vector2.Zero, Vector2.UnitX, length).Hit);
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("deactivate")]
    [InlineData("remove")]
    public void A_collider_that_is_gone_is_never_hit_even_before_the_next_step(string how)
    {
        var hw = PhysicsWorlds.Fresh();
        var near = hw.World.Add("dying enemy", ShapeKind.Box, 2, 0);
        var far = hw.World.Add("live enemy", ShapeKind.Box, 4, 0);
        hw.RunPhysicsSteps(1);

        // The near box goes away after the step has run, so whatever the step stored may still
        // include it. The cast that follows has to leave it out without the help of another step.
        ContactTests.GoAway(hw.World, near, how);

        Assert.Same(far, hw.World.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);
        hw.RunPhysicsSteps(1);
        // The cast is repeated after a step to show that the step does not bring the collider
        // back.
        Assert.Same(far, hw.World.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);
    }

    [Fact]
    public void A_collider_added_or_switched_on_since_the_last_step_is_hit_at_once()
    {
        var hw = PhysicsWorlds.Fresh();
        var far = hw.World.Add("far", ShapeKind.Box, 6, 0);
        var late = hw.World.Add("late", ShapeKind.Box, 4, 0);
        // Switched off before the step, so the step runs without it and the first cast passes
        // through to the box at 6.
        late.Enabled = false;
        hw.RunPhysicsSteps(1);
        var physics = hw.World.Physics;
        Assert.Same(far, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);

        // No step runs from here on. Each change puts a nearer collider on the ray, at 4 and then
        // at 2, and the very next cast must return it.
        late.Enabled = true;
        Assert.Same(late, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);

        var newest = hw.World.Add("newest", ShapeKind.Circle, 2, 0);
        Assert.Same(newest, physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.000001f, 0f)]
    public void A_ray_without_direction_hits_nothing(float dx, float dy)
    {
        var hw = PhysicsWorlds.Fresh();
        // The box surrounds the start of the ray, which would otherwise count as a hit at distance
        // zero. A missing direction therefore has to be ruled out before the test for starting
        // inside; a length of 0.000001 is treated like zero.
        hw.World.Add("around", ShapeKind.Box, 0, 0);
        hw.RunPhysicsSteps(1);

        Assert.False(hw.World.Physics.Raycast(Vector2.Zero, new Vector2(dx, dy), 5).Hit);
    }

    [Fact]
    public void An_endless_ray_from_far_away_finds_the_field()
    {
        var hw = PhysicsWorlds.Fresh();
        var target = hw.World.Add("target", ShapeKind.Circle, 0, 0);
        hw.World.Add("beyond", ShapeKind.Circle, 5, 0);
        hw.RunPhysicsSteps(1);

        // An infinite length and a start 100000 units away would make a cell-by-cell walk very
        // long or endless, so this cast also has to come to an end.
        var hit = hw.World.Physics.Raycast(new Vector2(-100000, 0), Vector2.UnitX, float.PositiveInfinity);

        Assert.Same(target, hit.Collider);
        // The circle's near side is at 0 - 0.5. Only two decimals are compared because
        // neighbouring float values near 100000 are about 0.008 apart.
        Assert.Equal(-0.5f, hit.Point.X, 2);
    }

    [Fact]
    public void Debug_lines_last_one_frame()
    {
        var hw = PhysicsWorlds.Fresh();
        var drawer = hw.World.CreateObject("bomber").AddComponent<RayDrawer>();

        hw.Step();
        // Exactly one line is expected, the one drawn in this frame.
        Assert.Equal(new[] { new DebugLine(Vector2.Zero, new Vector2(8, 0), Color.Yellow) }, hw.World.Physics.DebugLines);

        // With the drawer off nothing draws in the next frame, so a list that was not emptied
        // between frames would still show the old line.
        drawer.Enabled = false;
        hw.Step();
        Assert.Empty(hw.World.Physics.DebugLines);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Grid_ray_casts_find_what_testing_every_collider_finds(float cellSize)
    {
        // The small cells make colliders span many cells and rays cross many; a mistake in the
        // cell walk would show up as a difference from the second world.
        var gridded = PhysicsWorlds.Fresh(cellSize);
        var everything = PhysicsWorlds.Fresh(1e6f); // one cell holds all: every collider is tested
        var rng = new Random(11);
        // Each world gets its own generator with the same seed. Sharing one would give the second
        // world other colliders and make the comparison meaningless.
        foreach (var hw in new[] { gridded, everything }) Scatter(hw.World, new Random(5), 400);
        gridded.RunPhysicsSteps(1);
        everything.RunPhysicsSteps(1);

        for (int i = 0; i < 500; i++)
        {
            // Starts range over -15 to 15 and -8 to 8, a little more than the field of 12 by 6 to
            // each side, so some rays begin outside the scattered colliders.
            var origin = new Vector2(rng.NextSingle() * 30 - 15, rng.NextSingle() * 16 - 8);
            float angle = rng.NextSingle() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float length = rng.NextSingle() * 25;
            int mask = i % 3 == 0 ? 1 << EnemyLayer : Layers.All;
            var a = gridded.World.Physics.Raycast(origin, dir, length, mask);
            var b = everything.World.Physics.Raycast(origin, dir, length, mask);
            // The worlds hold separate objects, so colliders are matched by name. A miss gives
            // null on both sides, which means that misses have to agree too.
            Assert.Equal(b.Collider?.SceneObject.Name, a.Collider?.SceneObject.Name);
            Assert.Equal(b.Distance, a.Distance);
        }
    }

    /// <summary>Boxes and circles of assorted sizes over a 24 x 12 field, some on the enemy layer, one huge and one far away.</summary>
    internal static void Scatter(World world, Random rng, int count)
    {
        // The draws from rng must keep their number and order, since the same seed has to give the
        // same field in each world. Sizes run from 0.05 to 0.65, and up to 3.05 for every fiftieth
        // collider.
        for (int i = 0; i < count; i++)
        {
            var kind = rng.Next(2) == 0 ? ShapeKind.Box : ShapeKind.Circle;
            float size = 0.05f + rng.NextSingle() * (i % 50 == 0 ? 3f : 0.6f);
            world.Add("c" + i, kind, rng.NextSingle() * 24 - 12, rng.NextSingle() * 12 - 6, size: size, layer: rng.Next(2) == 0 ? EnemyLayer : 0);
        }
        world.Add("huge", ShapeKind.Box, 30, 0, size: 14);
        world.Add("far away", ShapeKind.Circle, 5e5f, -3e5f, size: 2);
    }

    /// <summary>
    /// Asks for its line again in each frame it is enabled, because a debug line does not outlive
    /// its frame.
    /// </summary>
    private sealed class RayDrawer : Behaviour
    {
        protected internal override void OnEveryFrame() => World.Physics.DrawDebugLine(Vector2.Zero, new Vector2(8, 0), Color.Yellow);
    }
}
