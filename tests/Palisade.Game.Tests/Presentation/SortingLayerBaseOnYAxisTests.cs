/*
 * Checks how an object's height becomes the drawing order of its sprites. The sorter subtracts the
 * height, in steps of 1/10000, from each sprite's authored order, for the object and its children
 * alike. Its mode decides when that happens: not at all in Initial, on enabling in OneTime, and on
 * enabling and after large enough moves in Update. Standing builds the usual object with a child
 * sprite, while Own and Child read the two orders back.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class SortingLayerBaseOnYAxisTests
{
    private static HeadlessWorld NewWorld() => HeadlessWorld.Create(seed: 5);

    /// <summary>An object with a sprite at <paramref name="own"/> and a child sprite at <paramref name="child"/> (inactive if asked).</summary>
    private static Template Standing(TypeSorting type, int own = 3, int child = 8, bool childInactive = false) =>
        new("Standing", root =>
        {
            // The authored orders are set before the sorter is added, since they are the base from
            // which it counts.
            root.AddComponent<SpriteRenderer>(r => r.SortingOrder = own);
            var c = root.CreateChild("Part");
            c.AddComponent<SpriteRenderer>(r => r.SortingOrder = child);
            if (childInactive) c.SetActive(false);
            root.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = type);
        });

    private static int Own(SceneObject o) => o.GetComponent<SpriteRenderer>()!.SortingOrder;

    private static int Child(SceneObject o) => o.FindChild("Part")!.GetComponent<SpriteRenderer>()!.SortingOrder;

    /// <summary>
    /// The expected order is the authored 3 minus y × 10000 cut toward zero. A height of 0.5 gives
    /// 3 - 5000 = -4997, and -0.25 gives 3 + 2500 = 2503. Heights less than one step from zero, on
    /// either side, leave the order as it is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3 - 5000)]
    [InlineData(-0.25f, 3 + 2500)]
    [InlineData(0.00005f, 3)]     // 0.5 steps truncate to none
    [InlineData(-0.00015f, 4)]    // about -1.5 steps truncate to -1
    [InlineData(0.0001f, 2)]      // one step
    [InlineData(0f, 3)]
    [InlineData(-4.3f, 3 + 43000)]
    public void The_lower_an_object_stands_the_further_in_front_it_is_drawn(float y, int expected)
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.OneTime), new Vector3(7f, y, 0f));
        Assert.Equal(expected, Own(o));
        // The child was authored 5 above its parent and must stay 5 above, or the parts of one
        // figure would change places as it moves.
        Assert.Equal(expected + 5, Child(o));
    }

    [Fact]
    public void Sorts_start_again_from_the_authored_orders_and_reach_inactive_children()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Update, own: 0, child: 5, childInactive: true), new Vector3(0f, 1f, 0f));
        foreach (var y in new[] { 1f, -2f, 3.5f, -0.75f })
        {
            o.Transform.Position = new Vector3(0f, y, 0f);
            w.Step();
            // Each expected order is worked out from the authored 0 and 5 alone. A sorter that
            // subtracted from its own last result would drift away from these values after the
            // first move.
            int t = (int)(y * 10000f);
            Assert.Equal(-t, Own(o));
            Assert.Equal(5 - t, Child(o));
        }
    }

    [Fact]
    public void Mode_Initial_leaves_the_authored_orders()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Initial), new Vector3(0f, 2f, 0f));
        // Sorted at height 2, the object would have 3 - 20000, so an unchanged 3 shows that no
        // sort took place.
        w.Step(3);
        Assert.Equal(3, Own(o));
        Assert.Equal(8, Child(o));
        // The constructed default is Initial too.
        Assert.Equal(TypeSorting.Initial, new SortingLayerBaseOnYAxis().type);
    }

    [Fact]
    public void Mode_OneTime_sorts_at_the_height_it_has_when_enabled_and_only_then()
    {
        var w = NewWorld();
        // The clone is enabled at height 1 and sorted before Clone returns, which gives 3 - 10000.
        var o = w.World.Clone(Standing(TypeSorting.OneTime), new Vector3(0f, 1f, 0f));
        // Moved in the very frame it was cloned (as the spawner places new enemies): it keeps the clone's orders.
        o.Transform.Position = new Vector3(0f, -2f, 0f);
        w.Step(5);
        Assert.Equal(3 - 10000, Own(o));
        // Switching the object off and on enables the sorter again, and this second sort uses the
        // new height of -2.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(3 + 20000, Own(o));
    }

    [Fact]
    public void Mode_Update_follows_moves_above_the_threshold_in_the_next_step_but_never_a_slow_creep()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Update), new Vector3(0f, 1f, 0f));
        // A move of 0.002 is enough to sort again on the next step.
        o.Transform.Position = new Vector3(0f, 0.998f, 0f);
        w.Step();
        Assert.Equal(3 - (int)(0.998f * 10000f), Own(o));

        int before = Own(o);
        // Each move of 0.0005 is below the threshold, though 200 of them add up to 0.1. The order
        // still stays put, so a move is measured from the frame before and not from the height
        // last sorted at.
        for (int i = 0; i < 200; i++)
        {
            var p = o.Transform.Position;
            o.Transform.Position = new Vector3(p.X, p.Y - 0.0005f, p.Z);
            w.Step();
        }
        Assert.True(o.Transform.Position.Y < 0.9f);
        Assert.Equal(before, Own(o));
    }

    [Fact]
    public void Disabling_stops_following_and_enabling_sorts_at_once_with_a_fresh_sequence()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Update), new Vector3(0f, 1f, 0f));
        var sorter = o.GetComponent<SortingLayerBaseOnYAxis>()!;
        sorter.Enabled = false;
        o.Transform.Position = new Vector3(0f, -1f, 0f);
        w.Step(3);
        // The order still belongs to height 1 although the object now stands at -1, as a disabled
        // sorter ignores moves.
        Assert.Equal(3 - 10000, Own(o));
        sorter.Enabled = true;
        // No frame is stepped between enabling and this check, so enabling itself must sort.
        Assert.Equal(3 + 10000, Own(o));
        o.Transform.Position = new Vector3(0f, -1.5f, 0f);
        w.Step();
        Assert.Equal(3 + 15000, Own(o));
    }

    [Fact]
    public void Initial_with_OneTime_sorts_at_the_given_height_and_stops_following()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Update), new Vector3(0f, 1f, 0f));
        var sorter = o.GetComponent<SortingLayerBaseOnYAxis>()!;
        // The given height of -3 is used in place of the object's real height of 1, and the sort
        // is done when the call returns.
        sorter.Initial(-3f, TypeSorting.OneTime);
        Assert.Equal(TypeSorting.OneTime, sorter.type);
        Assert.Equal(3 + 30000, Own(o));
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        w.Step(3);
        Assert.Equal(3 + 30000, Own(o));
    }

    [Fact]
    public void Initial_with_Update_ends_with_the_orders_of_the_actual_height_and_follows_it()
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.Initial), new Vector3(0f, 1f, 0f));
        var sorter = o.GetComponent<SortingLayerBaseOnYAxis>()!;
        sorter.Initial(-3f, TypeSorting.Update);
        // Here the given -3 does not last: when the call returns, the order already matches the
        // real height of 1. In mode OneTime the given height stays in force.
        Assert.Equal(3 - 10000, Own(o));
        o.Transform.Position = new Vector3(0f, 0.5f, 0f);
        w.Step();
        Assert.Equal(3 - 5000, Own(o));
    }

    [Fact]
    public void Initial_before_the_object_joins_gathers_the_sprites_itself()
    {
        var w = NewWorld();
        var obj = new Template("Loose", root =>
        {
            root.AddComponent<SpriteRenderer>(r => r.SortingOrder = 1);
            var s = root.AddComponent<SortingLayerBaseOnYAxis>();
            // At this point the object is still being built, so the sorter has not been enabled
            // and must find the sprites by itself. The first sort gives 1 - 2000; adding the
            // second on top of that would end at 8001 instead of 10001.
            s.Initial(0.2f, TypeSorting.OneTime);
        });
        var o = w.World.Clone(obj, new Vector3(0f, -1f, 0f));
        // Sorted once while being built; joining the world in mode OneTime sorts again at its real height,
        // from the authored order, not from the first sort's.
        Assert.Equal(1 + 10000, Own(o));
    }

    /// <summary>
    /// A height of 1e9 makes 1e13 steps, far beyond an int. The steps are held at int.MaxValue,
    /// giving 3 - int.MaxValue. At the low end the sum itself is held too, as 3 + int.MaxValue
    /// would wrap round to a negative order and draw the object at the back.
    /// </summary>
    [Theory]
    [InlineData(1e9f, 3 - int.MaxValue)]
    [InlineData(-1e9f, int.MaxValue)]
    public void Heights_far_off_the_field_hold_the_orders_at_the_ends_of_the_range(float y, int expected)
    {
        var w = NewWorld();
        var o = w.World.Clone(Standing(TypeSorting.OneTime), new Vector3(0f, y, 0f));
        Assert.Equal(expected, Own(o));
    }

    [Fact]
    public void An_object_without_sprites_sorts_to_nothing_quietly()
    {
        var w = NewWorld();
        var o = w.World.Clone(new Template("Bare", r => r.AddComponent<SortingLayerBaseOnYAxis>(s => s.type = TypeSorting.Update)), new Vector3(0f, 1f, 0f));
        // The move is well above the threshold, so the empty set of sprites goes through a sort
        // while following as well as on enabling.
        o.Transform.Position = new Vector3(0f, -1f, 0f);
        w.Step(3);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Following_heights_allocates_nothing_per_frame()
    {
        var w = NewWorld();
        var objects = Enumerable.Range(0, 50).Select(i => w.World.Clone(Standing(TypeSorting.Update), new Vector3(i * 0.1f, -2f, 0f))).ToList();
        w.Step(5);
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int f = 0; f < 60; f++)
            {
                // Every second object moves, by 0.01 a frame, which is enough to sort again. The
                // measurement thus covers both the sorting and the resting case.
                for (int i = 0; i < objects.Count; i += 2)
                {
                    var p = objects[i].Transform.Position;
                    objects[i].Transform.Position = new Vector3(p.X, p.Y + 0.01f, p.Z);
                }
                w.Step();
            }
        });

        Assert.Equal(0, allocated);
    }
}
