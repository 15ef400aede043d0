/*
 * Checks the mathematics under the engine: placement within a parent, angles, vector lengths and
 * random numbers. World and local values are two views of one placement, so the tests set one and
 * read the other. Angles are in degrees, and a generator's numbers depend only on its seed and the
 * draws made so far.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class TransformAndRandomTests
{
    [Fact]
    public void World_and_local_placement_follow_a_rotated_scaled_parent()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.ZAngle = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2), then moved by the
        // parent's (10, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, -4, 0);
        // The same path backwards: the offset (0, -4) turned by -90 degrees is (-4, 0), and halved
        // it is (-2, 0).
        AssertNear(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        child.Transform.ZAngle = 45; // world angle
        // 45 - 90 gives -45, which is reported as 315.
        Assert.Equal(315f, child.Transform.LocalZAngle, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        var b = world.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1, 2, 3), b.Transform.Position);
        // The local position is recomputed to hold the object still: (1, 2, 3) - (5, 5, 0).
        AssertNear(new Vector3(-4, -3, 3), b.Transform.LocalPosition);
        // b is already a child of a, so this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(-2f, 0f, 180f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, -1f, -45f)]
    public void Angles_use_atan2_in_degrees(float x, float y, float expected) =>
        Assert.Equal(expected, Angles.Of(new Vector2(x, y)), 4);

    [Fact]
    public void Tiny_vectors_normalise_to_zero()
    {
        // The vector is not exactly zero, but it is too short to give a dependable direction.
        Assert.Equal(Vector2.Zero, Vectors.Normalized(new Vector2(0.00001f, 0)));
        Assert.Equal(new Vector2(-1, 0), Vectors.Normalized(new Vector2(-2, 0)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Next(3);
            Assert.Equal(n, b.Next(3));
            seen.Add(n);
            // Whole and fractional draws alternate, so both generators must advance equally for
            // either kind.
            float f = a.Range(-0.5f, 0.5f);
            Assert.Equal(f, b.Range(-0.5f, 0.5f));
            Assert.InRange(f, -0.5f, 0.5f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    /// <summary>
    /// The lowest and highest bit patterns land exactly on the bounds, so the upper bound is
    /// included, unlike in Next(3), which stops at 2.
    /// </summary>
    [Theory]
    [InlineData(0u, -3f)]
    [InlineData(0xFFFFFFFFu, 3f)]
    public void Both_ends_of_a_float_range_are_reachable(uint bits, float expected) =>
        Assert.Equal(expected, GameRandom.MapToRange(bits, -3f, 3f));

    /// <summary>
    /// Rotation leaves small rounding errors, so positions are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
