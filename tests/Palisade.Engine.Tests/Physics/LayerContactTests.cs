/*
 * Checks which layers of colliders may meet, as set in the world's LayerContacts matrix. Most
 * tests put overlapping colliders on the layers below, run physics steps and read the journal of
 * contacts; the last two work on a LayerContactMatrix alone. The matrix is consulted in each step,
 * so a change to it or to an object's layer shows in the next one. Ray casts do not consult it.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

public class LayerContactTests
{
    /// <summary>
    /// Three layers apart from 0, which Add uses when no layer is given.
    /// </summary>
    private const int Crowd = 9;
    private const int Shot = 10;
    private const int Wall = 11;

    /// <summary>Crowd members keep apart from one another and from the wall; shots meet both.</summary>
    private static HeadlessWorld KeepCrowdApart(HeadlessWorld hw)
    {
        // One call covers both directions, so Wall with Crowd needs no line of its own. Pairs not
        // named here, such as those with Shot, keep meeting. The same world is handed back so that
        // the call can wrap Fresh.
        var m = hw.World.Physics.LayerContacts;
        m.Set(Crowd, Crowd, false);
        m.Set(Crowd, Wall, false);
        return hw;
    }

    [Theory]
    [InlineData(ShapeKind.Box, ShapeKind.Box)]
    [InlineData(ShapeKind.Circle, ShapeKind.Box)]
    [InlineData(ShapeKind.Circle, ShapeKind.Circle)]
    public void Layers_kept_apart_are_neither_tested_nor_told_while_the_others_meet_as_before(ShapeKind crowd, ShapeKind shot)
    {
        var hw = KeepCrowdApart(PhysicsWorlds.Fresh());
        var journal = new List<string>();
        hw.World.Add("a", crowd, 0, 0, journal, layer: Crowd);
        hw.World.Add("b", crowd, 0.3f, 0, journal, layer: Crowd);
        hw.World.Add("wall", ShapeKind.Box, 0.1f, 0.2f, journal, layer: Wall);
        // All four colliders overlap, which makes six pairs. The matrix rules out a with b and
        // each of them with the wall, leaving the three with the shot.
        hw.World.Add("shot", shot, 0.2f, 0.1f, journal, size: 0.2f, layer: Shot);

        hw.RunPhysicsSteps(2);

        Assert.Equal(new[] { "a<-shot", "shot<-a", "b<-shot", "shot<-b", "wall<-shot", "shot<-wall" }, journal);
        // Three and not six: pairs kept apart are dropped before their shapes are compared, not
        // merely left untold.
        Assert.Equal(3, hw.World.Physics.PairTestsLastStep);
        Assert.Equal(3, hw.World.Physics.OverlapsLastStep);
    }

    [Fact]
    public void A_large_collider_is_kept_apart_by_its_layer_too()
    {
        var hw = KeepCrowdApart(PhysicsWorlds.Fresh());
        var journal = new List<string>();
        hw.World.Add("field", ShapeKind.Box, 0, 0, journal, size: 40, layer: Wall); // tested against all, not gridded
        // Member and shot are 6 apart, so the field, reaching 20 each way, is the only thing
        // either could touch.
        hw.World.Add("member", ShapeKind.Box, 3, 3, journal, layer: Crowd);
        hw.World.Add("shot", ShapeKind.Circle, -3, 3, journal, size: 0.2f, layer: Shot);

        hw.RunPhysicsSteps(2);

        Assert.Equal(new[] { "field<-shot", "shot<-field" }, journal);
    }

    [Fact]
    public void Layers_that_stop_meeting_part_and_meet_anew_when_they_meet_again()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal, layer: Crowd);
        hw.World.Add("b", ShapeKind.Box, 0.5f, 0, journal, layer: Shot);
        hw.RunPhysicsSteps(2);
        Assert.Equal(2, journal.Count);

        // Switched off in the middle of an overlap. The pair then counts as parted although
        // neither object has moved, and nobody is told.
        hw.World.Physics.LayerContacts.Set(Shot, Crowd, false);
        hw.RunPhysicsSteps(3);
        Assert.Equal(2, journal.Count);
        Assert.Equal(0, hw.World.Physics.OverlapsLastStep);

        // Lets all layers meet again. The old overlap was forgotten, so the pair is told anew.
        hw.World.Physics.LayerContacts.MeetAll();
        hw.RunPhysicsSteps(1);
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void An_object_moved_to_another_layer_meets_by_its_new_layer_from_the_next_step()
    {
        var hw = KeepCrowdApart(PhysicsWorlds.Fresh());
        var journal = new List<string>();
        hw.World.Add("a", ShapeKind.Box, 0, 0, journal, layer: Crowd);
        var b = hw.World.Add("b", ShapeKind.Box, 0.5f, 0, journal, layer: Crowd);
        hw.RunPhysicsSteps(2);
        Assert.Empty(journal);

        // Crowd with Crowd is kept apart but Crowd with Shot is not. The overlap was there all
        // along, and changing the layer is enough to begin a contact.
        b.SceneObject.Layer = Shot;
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "a<-b", "b<-a" }, journal);
    }

    [Fact]
    public void Ray_casts_go_by_their_mask_whatever_the_matrix_says()
    {
        var hw = PhysicsWorlds.Fresh();
        var m = hw.World.Physics.LayerContacts;
        // Switches off all pairs of the 32 layers, so a cast that asked the matrix could find
        // nothing.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                m.Set(a, b, false);
        var target = hw.World.Add("target", ShapeKind.Box, 3, 0, layer: Crowd);
        hw.RunPhysicsSteps(1);

        // The mask has one bit per layer, here bit 9. The call below passes no mask and must find
        // the same target.
        Assert.Same(target, hw.World.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 8, 1 << Crowd).Collider);
        Assert.Same(target, hw.World.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 8).Collider);
    }

    /// <summary>
    /// The Wall and Crowd rows ask in both orders after a single Set. Layers 40 and -1 lie outside
    /// the matrix: asking about them answers that they meet, while Set refuses them.
    /// </summary>
    [Theory]
    [InlineData(Crowd, Crowd, false)]
    [InlineData(Crowd, Wall, false)]
    [InlineData(Wall, Crowd, false)]
    [InlineData(Crowd, Shot, true)]
    [InlineData(Shot, Shot, true)]
    [InlineData(0, Crowd, true)]
    [InlineData(40, Crowd, true)] // no row: meets everything
    [InlineData(-1, Crowd, true)]
    public void The_matrix_is_symmetric_and_starts_with_every_layer_meeting_every_layer(int a, int b, bool meets)
    {
        var m = new LayerContactMatrix();
        m.Set(Crowd, Crowd, false);
        m.Set(Wall, Crowd, false);

        Assert.Equal(meets, m.Meets(a, b));
        Assert.Equal(meets, m.Meets(b, a));
    }

    /// <summary>
    /// Each row has exactly one argument out of range, just below 0 or just above 31, so the
    /// exception must name that one.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Setting_a_layer_outside_0_to_31_is_refused_by_name(int a, int b)
    {
        var m = new LayerContactMatrix();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.Set(a, b, false));
        Assert.Equal(a is < 0 or > 31 ? "a" : "b", e.ParamName);
        Assert.Contains("0 to 31", e.Message);
    }
}
