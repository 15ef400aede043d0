/*
 * Checks when a world tells two colliders that they have begun to overlap, and whom it tells, in
 * which order. Most tests build a world with PhysicsWorlds.Fresh, place colliders with Add,
 * advance with RunPhysicsSteps and compare a journal of "self<-other" lines. Objects in a test
 * share that one list, so it shows the order across objects as well as the count. Tests that need
 * more than names add OtherRecorder, which keeps the colliders themselves, or OnContact, which
 * changes the world from inside a callback. Assertions count physics steps, not frames, because
 * overlaps are compared from one step to the next.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

/// <summary>
/// Unless a test passes a size, Add makes a box of edge 1 or a circle of radius 0.5. Two such
/// shapes side by side on an axis therefore meet when their centres are at most 1 apart, which is
/// the sum behind most positions below.
/// </summary>
public class ContactTests
{
    [Theory]
    [InlineData(ShapeKind.Box, ShapeKind.Box)]
    [InlineData(ShapeKind.Circle, ShapeKind.Circle)]
    [InlineData(ShapeKind.Box, ShapeKind.Circle)]
    [InlineData(ShapeKind.Circle, ShapeKind.Box)]
    public void A_contact_is_told_to_both_once_per_meeting_and_again_after_they_part(ShapeKind first, ShapeKind second)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        // Joining first puts "a" on the first line of the pair: the collider that joined earlier
        // is told before the other.
        hw.World.Add("a", first, 0, 0, journal);
        var b = hw.World.Add("b", second, 5, 0, journal);

        hw.RunPhysicsSteps(3);
        Assert.Empty(journal);

        b.MoveTo(0.6f, 0.2f); // moved by setting its position: no body
        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);

        hw.RunPhysicsSteps(20); // still overlapping, and moving within the overlap
        b.MoveTo(0.3f, -0.1f);
        hw.RunPhysicsSteps(5);
        Assert.Equal(2, journal.Count);

        // The step run at (3, 0) is what ends the overlap. Moving away and back between two steps
        // would show the world an overlap in both, with no parting to make the next contact new.
        b.MoveTo(3, 0);
        hw.RunPhysicsSteps(1);
        b.MoveTo(0.5f, 0);
        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void An_overlap_outlasts_the_physics_world_growing_its_tables()
    {
        // The world remembers the last step's overlaps by slot: growing its tables for many newcomers
        // must neither forget them (a second contact) nor invent one among the newcomers' slots.
        var hw = PhysicsWorlds.Fresh();
        // Both objects write to this list, and so do the 300 newcomers, so a contact invented for
        // any of them would show up here.
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        hw.World.Add("b", ShapeKind.Circle, 0.4f, 0, journal);
        hw.RunPhysicsSteps(2);
        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);

        // Rows of 20 boxes, 3 apart with edge 0.5, filling x from 20 to 77 and y from 0 to 42.
        // They touch neither each other nor the first pair, so an extra journal line can only come
        // from overlaps remembered under the wrong slot.
        for (int i = 0; i < 300; i++) hw.World.Add("far" + i, ShapeKind.Box, 20 + 3 * (i % 20), 3 * (i / 20), journal, size: 0.5f);
        hw.RunPhysicsSteps(3);

        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void Each_side_is_told_the_other_collider()
    {
        var hw = PhysicsWorlds.Fresh();
        var a = hw.World.Add("a", ShapeKind.Box, 0, 0);
        var b = hw.World.Add("b", ShapeKind.Circle, 0.2f, 0);
        var seenByA = a.SceneObject.AddComponent<OtherRecorder>();
        var seenByB = b.SceneObject.AddComponent<OtherRecorder>();

        // The second step would add a repeated entry to each list if a lasting overlap were told
        // again.
        hw.RunPhysicsSteps(2);

        Assert.Equal(new Collider2D[] { b }, seenByA.Others);
        Assert.Equal(new Collider2D[] { a }, seenByB.Others);
        // Assert.All passes on an empty sequence; the two exact lists above guarantee that there
        // is one entry from each side to check.
        Assert.All(seenByA.InPhysicsStep.Concat(seenByB.InPhysicsStep), Assert.True);
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("deactivate")]
    [InlineData("remove")]
    public void A_collider_that_is_gone_reports_nothing_to_either_side(string how)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        var b = hw.World.Add("b", ShapeKind.Box, 5, 0, journal);
        // Lets both colliders take part in a step while still apart, so that what goes away is a
        // collider the world already knows.
        hw.RunPhysicsSteps(1);

        GoAway(hw.World, b, how);
        // Puts b right on top of a. In the "remove" case the object is already gone, so this also
        // requires that its transform can still be written without throwing.
        b.MoveTo(0, 0);
        hw.RunPhysicsSteps(10);

        Assert.Empty(journal);
    }

    /// <summary>
    /// With sameFrame true no step runs between going and coming back, so no step ever sees the
    /// pair apart. The contact must still count as new, which means that leaving itself has to
    /// forget the overlap.
    /// </summary>
    [Theory]
    [InlineData("switch off", false)]
    [InlineData("switch off", true)]
    [InlineData("deactivate", false)]
    [InlineData("deactivate", true)]
    public void Coming_back_while_still_overlapping_is_a_new_contact(string how, bool sameFrame)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Circle, 0, 0, journal);
        var b = hw.World.Add("b", ShapeKind.Box, 0.4f, 0, journal);
        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);

        GoAway(hw.World, b, how);
        if (!sameFrame) hw.RunPhysicsSteps(3);
        ComeBack(b, how);
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "a<-b", "b<-a", "a<-b", "b<-a" }, journal);
        // The renewed overlap is held to the same rule as the first: told once, then silent while
        // it lasts.
        hw.RunPhysicsSteps(5);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Colliders_of_one_object_never_report_each_other_but_a_child_object_counts_as_another()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var parent = hw.World.Add("parent", ShapeKind.Box, 0, 0, journal).SceneObject;
        // A second collider on the same object, centred on the first, so the two overlap from the
        // start.
        parent.AddComponent<CircleCollider2D>();
        hw.RunPhysicsSteps(3);
        Assert.Empty(journal);

        // Built by hand because Add creates objects without a parent. The log is attached before
        // the collider and writes to the same journal.
        var child = parent.CreateChild("child");
        child.AddComponent<ContactLog>(l => l.Journal = journal);
        child.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);
        hw.RunPhysicsSteps(1);

        // The child touches both of the parent's colliders: two contacts, each told to both objects.
        Assert.Equal(new[] { "parent<-child", "child<-parent", "parent<-child", "child<-parent" }, journal);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("switch off")]
    public void Colliders_of_one_object_stay_silent_to_each_other_after_coming_back(string how)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var first = hw.World.Add("pair", ShapeKind.Box, 0, 0, journal);
        var obj = first.SceneObject;
        var second = obj.AddComponent<CircleCollider2D>();
        // This box spans x from 0 to 1 and so reaches both colliders of the pair: two contacts,
        // four lines.
        hw.World.Add("other", ShapeKind.Box, 0.5f, 0, journal);
        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "pair<-other", "other<-pair", "pair<-other", "other<-pair" }, journal);

        if (how == "deactivate")
        {
            obj.SetActive(false);
            hw.RunPhysicsSteps(1);
            obj.SetActive(true);
        }
        else
        {
            first.Enabled = false;
            second.Enabled = false;
            hw.RunPhysicsSteps(1);
            // Switched back on in the reverse of the order they joined, so kinship must not depend
            // on who returns first.
            second.Enabled = true;
            first.Enabled = true;
        }
        var third = obj.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.2f)); // joins an object whose colliders are back
        // Four lines exist by now. Three colliders each meeting "other" anew add six, which gives
        // the ten expected; the second step would expose repeats.
        hw.RunPhysicsSteps(2);

        // Each of the three meets the other object once; none of them meets its own kin.
        Assert.Equal(10, journal.Count);
        // A contact between kin would read "pair<-pair" and lack the word, so this catches what a
        // matching total could hide.
        Assert.All(journal, line => Assert.Contains("other", line));
        Assert.True(third.IsLiveForPhysics);
    }

    [Fact]
    public void A_body_flies_into_a_target_and_the_contact_comes_in_the_step_the_overlap_begins()
    {
        var hw = PhysicsWorlds.Fresh();
        var target = hw.World.Add("target", ShapeKind.Box, 0, 0);
        // The radius is 0.1, so the bullet must bring its centre within 0.6 of the target's to
        // touch. Seven steps of 0.2 take it from -1.95 to -0.55.
        var bullet = hw.World.Add("bullet", ShapeKind.Circle, -1.95f, 0, size: 0.2f);
        bullet.SceneObject.AddComponent<Body2D>(b => b.Velocity = new Vector2(10, 0)); // 0.2 units a step
        var seen = target.SceneObject.AddComponent<OtherRecorder>();

        hw.RunPhysicsSteps(6);
        Assert.Empty(seen.Others); // x = -0.75: the bullet's edge is 0.15 short of the box
        hw.RunPhysicsSteps(1);

        Assert.Equal(new Collider2D[] { bullet }, seen.Others);
        // The recorder reads the position inside the callback, so -0.55 shows that bodies are
        // moved before that step's contacts are told.
        Assert.Equal(-0.55f, seen.OtherX[0], 3);
    }

    /// <summary>
    /// The box reaches 0.5 from its centre and the circles have radius 0.3. At (0.75, 0.75) the
    /// corner (0.5, 0.5) is 0.354 away, so no contact; at (0.6, 0.6) it is 0.141 away. Along the x
    /// axis the gap to the side is 0.55 for 1.05 and 0.25 for 0.75. The box at 1.05 stays 0.05
    /// short.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Circle, 0.75f, 0.75f, 0.6f, false)] // bounds overlap at the box's corner, the circle does not
    [InlineData(ShapeKind.Circle, 0.6f, 0.6f, 0.6f, true)]
    [InlineData(ShapeKind.Circle, 1.05f, 0f, 0.6f, false)]
    [InlineData(ShapeKind.Circle, 0.75f, 0f, 0.6f, true)]
    [InlineData(ShapeKind.Box, 1.05f, 0.3f, 1f, false)]
    [InlineData(ShapeKind.Box, 1f, 1f, 1f, true)] // touching corners count
    public void Shapes_meet_by_their_exact_outline(ShapeKind kind, float x, float y, float size, bool meets)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("box", ShapeKind.Box, 0, 0, journal);
        hw.World.Add("other", kind, x, y, journal, size);

        hw.RunPhysicsSteps(1);

        // One contact writes two lines, one from each side.
        Assert.Equal(meets ? 2 : 0, journal.Count);
    }

    [Fact]
    public void Two_circles_meet_by_their_radii_not_their_bounds()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Circle, 0, 0, journal);
        // On each axis the centres are 0.75 apart, less than 1, so the bounding squares overlap
        // and only the distance between centres can rule the pair out.
        var b = hw.World.Add("b", ShapeKind.Circle, 0.75f, 0.75f, journal); // 1.06 apart, radii 0.5 + 0.5
        hw.RunPhysicsSteps(2);
        Assert.Empty(journal);

        b.MoveTo(0.7f, 0.7f); // 0.99 apart
        hw.RunPhysicsSteps(1);
        Assert.Equal(2, journal.Count);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.5f, true)]
    public void A_box_stays_axis_aligned_when_its_object_turns(float x, bool meets)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var box = hw.World.Add("box", ShapeKind.Box, 0, 0, journal);
        // A box that did turn would reach 0.707 along x and touch the dot at 0.6, whose near edge
        // is at 0.58. Unturned it ends at 0.5, so only the dot centred on that edge meets it.
        box.Transform.ZAngle = 45;
        hw.World.Add("dot", ShapeKind.Circle, x, 0, journal, 0.04f);

        hw.RunPhysicsSteps(1);

        Assert.Equal(meets ? 2 : 0, journal.Count);
    }

    [Fact]
    public void Shapes_follow_the_scale_of_their_objects_and_parents()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var holder = hw.World.CreateObject("holder");
        // Only x is stretched, yet the dot is met along y, at 0.94 from the centre. The circle
        // stays a circle and takes the larger scale in every direction, where an unscaled radius
        // of 0.5 would miss.
        holder.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = holder.CreateChild("scaled");
        child.AddComponent<ContactLog>(l => l.Journal = journal);
        var circle = child.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f); // radius 1 in the world
        hw.World.Add("dot", ShapeKind.Box, 0, 0.95f, journal, 0.02f);

        hw.RunPhysicsSteps(1);

        Assert.Equal(1f, circle.WorldRadius);
        Assert.Equal(new[] { "scaled<-dot", "dot<-scaled" }, journal);
    }

    /// <summary>
    /// The colliders have an edge or diameter of 1, so they are wider than a cell of 0.25 and much
    /// smaller than one of 7. The same list is expected each time, so neither the order nor the
    /// number of contacts may follow from how cells are visited or shared.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Contacts_of_one_step_come_in_the_order_the_colliders_joined_whatever_the_grid(float cellSize)
    {
        var hw = PhysicsWorlds.Fresh(cellSize);
        var journal = new List<string>();
        hw.World.Add("p1", ShapeKind.Box, 10, 0, journal);
        hw.World.Add("p2", ShapeKind.Box, -10, 0, journal);
        hw.World.Add("p3", ShapeKind.Box, 0, 5, journal);
        // q3 joins before q1 and q2, but its contact is expected last: pairs are ordered by their
        // earlier member, here p1, p2, p3.
        hw.World.Add("q3", ShapeKind.Circle, 0, 5.2f, journal);
        hw.World.Add("q1", ShapeKind.Circle, 10.3f, 0, journal);
        hw.World.Add("q2", ShapeKind.Circle, -10, 0.4f, journal);

        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "p1<-q1", "q1<-p1", "p2<-q2", "q2<-p2", "p3<-q3", "q3<-p3" }, journal);
    }

    [Fact]
    public void A_callback_that_switches_off_a_collider_hides_its_contacts_still_pending_in_that_step()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var bullet = hw.World.Add("bullet", ShapeKind.Circle, 0, 0, journal, 0.5f);
        var first = hw.World.Add("first", ShapeKind.Box, 0.3f, 0, journal);
        // All three pairs overlap in the first step, since first and second also share x from -0.2
        // to 0.2. The bullet's first contact switches second off, which must drop both bullet with
        // second and first with second.
        var second = hw.World.Add("second", ShapeKind.Box, -0.3f, 0, journal);
        bullet.SceneObject.AddComponent<OnContact>(o => o.Action = _ => second.Enabled = false);

        // The later steps show that the dropped contacts are not merely put off.
        hw.RunPhysicsSteps(3);

        Assert.Equal(new[] { "bullet<-first", "first<-bullet" }, journal);
    }

    [Fact]
    public void A_callback_that_removes_the_other_object_at_once_leaves_the_other_side_untold()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var killer = hw.World.Add("killer", ShapeKind.Box, 0, 0, journal);
        var victim = hw.World.Add("victim", ShapeKind.Box, 0.5f, 0, journal);
        // RemoveNow takes effect inside the callback, between the two halves of one contact. The
        // killer's log was added before this behaviour and has its line; the victim is gone before
        // its turn.
        killer.SceneObject.AddComponent<OnContact>(o => o.Action = other => hw.World.RemoveNow(other.SceneObject));

        hw.RunPhysicsSteps(3);

        Assert.Equal(new[] { "killer<-victim" }, journal);
        Assert.False(victim.SceneObject.Exists);
        Assert.Empty(hw.Errors);
    }

    [Fact]
    public void A_callback_may_clone_a_collider_into_the_overlap_and_its_contact_comes_next_step()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        // The log is part of the template, so the clone reports its own side of each contact too.
        var template = new Template("blast", o =>
        {
            o.AddComponent<ContactLog>(l => l.Journal = journal);
            o.AddComponent<CircleCollider2D>(c => c.Radius = 2);
        });
        // Clone places the blast at the origin with radius 2, which covers both bomb and enemy.
        var bomb = hw.World.Add("bomb", ShapeKind.Circle, 0, 0, journal, 0.2f);
        var enemy = hw.World.Add("enemy", ShapeKind.Box, 0.3f, 0, journal);
        bool thrown = false;
        bomb.SceneObject.AddComponent<OnContact>(o => o.Action = _ =>
        {
            // The blast itself touches the bomb in the next step and runs this action again;
            // without the flag each blast would bring another.
            if (thrown) return;
            thrown = true;
            hw.World.Clone(template, Vector3.Zero);
        });

        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "bomb<-enemy", "enemy<-bomb" }, journal);
        // The clone joined during the step before, so this is the first step in which it is
        // paired. It joined last and therefore comes second in both of its contacts.
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "bomb<-enemy", "enemy<-bomb", "bomb<-blast", "blast<-bomb", "enemy<-blast", "blast<-enemy" }, journal);
        Assert.Empty(hw.Errors);
    }

    [Fact]
    public void An_object_removed_at_the_end_of_the_frame_is_still_touched_until_then()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var bullet = hw.World.Add("bullet", ShapeKind.Circle, 0, 0, journal, 0.5f);
        // e1 begins at x = 0.1 and e2 ends at -0.1, so they miss each other while the bullet, with
        // radius 0.25, reaches both.
        hw.World.Add("e1", ShapeKind.Box, 0.6f, 0, journal);
        hw.World.Add("e2", ShapeKind.Box, -0.6f, 0, journal);
        // Remove waits for the end of the frame, unlike RemoveNow. The action runs for both hits,
        // so asking twice to remove the same object must do no harm.
        bullet.SceneObject.AddComponent<OnContact>(o => o.Action = _ => hw.World.Remove(o.SceneObject));

        hw.RunPhysicsSteps(3);

        // Like a bullet that hits two enemies in the same step: both hits count.
        Assert.Equal(new[] { "bullet<-e1", "e1<-bullet", "bullet<-e2", "e2<-bullet" }, journal);
        Assert.False(bullet.SceneObject.Exists);
    }

    [Fact]
    public void A_disabled_behaviour_is_not_told_but_its_collider_still_takes_part()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var a = hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        hw.World.Add("b", ShapeKind.Box, 0.5f, 0, journal);
        // Only the log is switched off, not the collider, so the pair still meets and b hears of
        // it.
        a.SceneObject.GetComponent<ContactLog>()!.Enabled = false;

        hw.RunPhysicsSteps(2);

        Assert.Equal(new[] { "b<-a" }, journal);
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_and_the_other_side_is_still_told()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var a = hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        hw.World.Add("b", ShapeKind.Box, 0.5f, 0, journal);
        // Added after the log, so "a<-b" is already written when this throws.
        a.SceneObject.AddComponent<OnContact>(o => o.Action = _ => throw new InvalidOperationException("bad contact"));

        hw.RunPhysicsSteps(2);

        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);
        // The logged error must carry both the exception's message and the name of the object
        // whose callback failed. The journal above also shows that the overlap is not told again
        // in the second step.
        Assert.Contains(hw.Errors, e => e.Contains("bad contact") && e.Contains("'a'"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Overlaps_that_go_on_are_not_told_again_when_colliders_that_joined_earlier_leave(int leaving)
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        var early = new List<Collider2D>();
        for (int i = 0; i < leaving; i++) early.Add(hw.World.Add("early" + i, ShapeKind.Box, 20 + 3 * i, 0, journal));
        // a, b and c all overlap one another: three pairs, six lines. They join after the early
        // ones, so removing those shifts the slots of all three.
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal);
        hw.World.Add("b", ShapeKind.Circle, 0.5f, 0, journal);
        hw.World.Add("c", ShapeKind.Box, 0, 0.6f, journal);
        hw.RunPhysicsSteps(2);
        Assert.Equal(6, journal.Count);

        foreach (var c in early) hw.World.Remove(c.SceneObject); // their slots close up: the others move down
        hw.RunPhysicsSteps(3);
        // Touches all three survivors, adding six lines and bringing the overlaps to six pairs.
        // Remembered overlaps left under the old slots would show as repeats of the first six
        // lines or as missing contacts with this newcomer.
        hw.World.Add("late", ShapeKind.Box, 0.2f, 0.2f, journal);
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "a<-b", "b<-a", "a<-c", "c<-a", "b<-c", "c<-b", "a<-late", "late<-a", "b<-late", "late<-b", "c<-late", "late<-c" }, journal);
        Assert.Equal(6, hw.World.Physics.OverlapsLastStep);
    }

    [Fact]
    public void Contact_counts_report_the_step_that_saw_the_begin()
    {
        var hw = PhysicsWorlds.Fresh();
        hw.World.Add("a", ShapeKind.Box, 0, 0);
        var b = hw.World.Add("b", ShapeKind.Box, 9, 0);
        hw.RunPhysicsSteps(1);
        Assert.Equal(0, hw.World.Physics.ContactBeginsLastStep);

        b.MoveTo(0.5f, 0.5f);
        hw.RunPhysicsSteps(1);
        // A begin is counted once per pair, although both sides are told.
        Assert.Equal(1, hw.World.Physics.ContactBeginsLastStep);
        Assert.Equal(1, hw.World.Physics.PairTestsLastStep);

        // The overlap lasts, so the count falls back to 0: it covers a single step and does not
        // add up.
        hw.RunPhysicsSteps(1);
        Assert.Equal(0, hw.World.Physics.ContactBeginsLastStep);
    }

    /// <summary>
    /// The strings are those of the InlineData rows. A misspelt one throws instead of leaving the
    /// collider in place, where a test could fail for a misleading reason.
    /// </summary>
    internal static void GoAway(World world, Collider2D c, string how)
    {
        switch (how)
        {
            case "switch off": c.Enabled = false; break;
            case "deactivate": c.SceneObject.SetActive(false); break;
            case "remove": world.RemoveNow(c.SceneObject); break;
            default: throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    /// <summary>
    /// Undoes GoAway for "switch off" and "deactivate" only. Any other string falls into the second
    /// branch, and an object taken away with "remove" has no way back here.
    /// </summary>
    private static void ComeBack(Collider2D c, string how)
    {
        if (how == "switch off") c.Enabled = true;
        else c.SceneObject.SetActive(true);
    }
}

/// <summary>Records the other collider of each contact, where it stood and whether a physics step was running.</summary>
internal sealed class OtherRecorder : Behaviour
{
    /// <summary>
    /// The three lists grow together, one entry per contact, so an index means the same contact in
    /// each.
    /// </summary>
    public List<Collider2D> Others = new();
    public List<float> OtherX = new();
    public List<bool> InPhysicsStep = new();

    protected internal override void OnTriggerContact(Collider2D other)
    {
        Others.Add(other);
        // Copied at the time of the call, because the other object may move on before the test
        // looks.
        OtherX.Add(other.Transform.Position.X);
        InPhysicsStep.Add(Time.InPhysicsStep);
    }
}

/// <summary>Runs an action on each contact.</summary>
internal sealed class OnContact : Behaviour
{
    /// <summary>
    /// Starts as an action that does nothing, so a contact is harmless until a test assigns its
    /// own.
    /// </summary>
    public Action<Collider2D> Action = _ => { };

    protected internal override void OnTriggerContact(Collider2D other) => Action(other);
}
