/*
 * Checks that changes made to colliders and behaviours after they joined the physics world show up
 * in the contacts it reports. The tests first run steps so that the colliders are taken in, then
 * change a size, offset, layer, enabled state or component list, step again and compare the
 * journal. Contacts are expected in a fixed order, by object and then by component.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

/// <summary>The physics world keeps its own copy of each collider's settings: every change must reach the next step.</summary>
public class ColliderChangeTests
{
    private const int Apart = 9;
    private const int Kept = 10;
    private const int Meeting = 11;

    [Theory]
    [InlineData("box size", false)]
    [InlineData("circle radius", false)]
    [InlineData("offset", false)]
    [InlineData("layer", false)]
    [InlineData("box size", true)]
    [InlineData("circle radius", true)]
    [InlineData("offset", true)]
    [InlineData("layer", true)]
    public void A_setting_changed_after_joining_counts_from_the_next_step(string what, bool earlierObjectLeftFirst)
    {
        var hw = PhysicsWorlds.Fresh();
        // Only the pair Apart and Kept is switched off. Two colliders on Apart still meet, and so
        // do Apart and Meeting, which the layer case relies on.
        hw.World.Physics.LayerContacts.Set(Apart, Kept, false);
        var journal = new List<string>();
        var earlier = hw.World.Add("earlier", ShapeKind.Box, 50, 50);
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal, layer: Apart);
        // In the layer case the boxes overlap from the start and only their layers keep them from
        // meeting. In the other cases the layers allow contact and the distance of 2 prevents it.
        var b = hw.World.Add("b", what == "circle radius" ? ShapeKind.Circle : ShapeKind.Box, what == "layer" ? 0.5f : 2f, 0, journal, layer: what == "layer" ? Kept : Apart);
        hw.RunPhysicsSteps(2);
        if (earlierObjectLeftFirst)
        {
            hw.World.RemoveNow(earlier.SceneObject); // the slots close up behind it
            hw.RunPhysicsSteps(2);
        }
        Assert.Empty(journal);

        // Each change alone brings b onto a: a width of 4 or a radius of 2 around x = 2 reaches
        // back to 0, and the offset moves the centre to 0.5. The layer case moves nothing.
        switch (what)
        {
            case "box size": ((BoxCollider2D)b).Size = new Vector2(4, 1); break;
            case "circle radius": ((CircleCollider2D)b).Radius = 2; break;
            case "offset": b.Offset = new Vector2(-1.5f, 0); break;
            case "layer": b.SceneObject.Layer = Meeting; break;
        }
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void A_collider_switched_off_and_on_keeps_its_changed_settings()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        var b = (BoxCollider2D)hw.World.Add("b", ShapeKind.Box, 2, 0, journal);
        hw.RunPhysicsSteps(1);

        b.Enabled = false;
        // Changed while the collider is out of the physics world, so the new size has to be picked
        // up when it rejoins.
        b.Size = new Vector2(4, 1);
        hw.RunPhysicsSteps(1);
        Assert.Empty(journal);
        b.Enabled = true;
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void Behaviours_added_later_and_those_inheriting_the_contact_callback_are_told_in_component_order()
    {
        var hw = PhysicsWorlds.Fresh();
        var a = hw.World.Add("a", ShapeKind.Box, 0, 0);
        hw.World.Add("b", ShapeKind.Box, 3, 0);
        var order = new List<string>();
        a.SceneObject.AddComponent<OnContact>(c => c.Action = _ => order.Add("first"));
        a.SceneObject.AddComponent<StepCounter>(); // no contact callback of its own
        a.SceneObject.AddComponent<InheritedContact>(c => c.Action = _ => order.Add("inherited"));
        hw.RunPhysicsSteps(1);

        // The object already went through a step with its earlier behaviours, so the set of those
        // to be told has to be brought up to date.
        a.SceneObject.AddComponent<OnContact>(c => c.Action = _ => order.Add("added after joining"));
        a.MoveTo(2.5f, 0);
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "first", "inherited", "added after joining" }, order);
    }

    [Fact]
    public void A_behaviour_added_by_a_contact_callback_to_its_own_object_is_told_the_same_contact()
    {
        var hw = PhysicsWorlds.Fresh();
        var a = hw.World.Add("a", ShapeKind.Box, 0, 0);
        hw.World.Add("b", ShapeKind.Box, 0.5f, 0);
        var told = new List<string>();
        a.SceneObject.AddComponent<OnContact>(c => c.Action = _ =>
        {
            told.Add("first");
            // The count stops the callback from adding another behaviour if it is called again.
            if (told.Count == 1) a.SceneObject.AddComponent<OnContact>(n => n.Action = _ => told.Add("added"));
        });

        // The overlap lasts through the second step, yet each behaviour may be told only once.
        hw.RunPhysicsSteps(2);

        Assert.Equal(new[] { "first", "added" }, told);
    }

    private class ContactBase : Behaviour
    {
        public Action<Collider2D> Action = _ => { };

        protected internal override void OnTriggerContact(Collider2D other) => Action(other);
    }

    /// <summary>
    /// Has no override of its own, so it is told only if the search for contact callbacks includes
    /// inherited ones.
    /// </summary>
    private sealed class InheritedContact : ContactBase;
}
