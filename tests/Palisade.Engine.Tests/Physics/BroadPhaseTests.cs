/*
 * Checks that the physics grid changes only the cost of finding contacts, not the contacts or
 * their order. The same seeded field is run in a world with ordinary cells and in one whose cells
 * of 1e6 units dwarf it, which stands for testing every pair, and the two journals must match line
 * by line. Other tests measure pair tests per collider, allocation after warm-up, and colliders
 * that are huge or very far out. The small behaviours at the end keep the fields busy by bouncing
 * bodies, blinking colliders and casting rays.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void The_grid_reports_the_same_contacts_in_the_same_order_as_testing_every_pair(float cellSize)
    {
        var gridded = PhysicsWorlds.Fresh(cellSize);
        var everything = PhysicsWorlds.Fresh(1e6f);
        var gridJournal = Populate(gridded.World);
        var allJournal = Populate(everything.World);

        gridded.RunPhysicsSteps(150);
        everything.RunPhysicsSteps(150);

        // Two empty journals would also be equal, so the fixture must first prove that it makes
        // contacts.
        Assert.True(allJournal.Count > 500, $"only {allJournal.Count} contacts: the fixture should make plenty");
        Assert.Equal(allJournal, gridJournal);
    }

    [Fact]
    public void A_field_big_enough_to_be_sorted_band_by_band_reports_the_same_contacts_as_testing_every_pair()
    {
        // The generator is created anew from the same seed in each run, so both cell sizes get
        // identical colliders and velocities. Drawing a random number for one run only would make
        // the journals incomparable.
        List<string> Run(float cellSize)
        {
            var hw = PhysicsWorlds.Fresh(cellSize);
            var journal = new List<string>();
            var rng = new Random(5);
            for (int i = 0; i < 2500; i++) // some 5,000 cell entries
            {
                var c = hw.World.Add("c" + i, i % 2 == 0 ? ShapeKind.Box : ShapeKind.Circle, rng.NextSingle() * 60 - 30, rng.NextSingle() * 30 - 15, size: 0.2f + rng.NextSingle() * 0.6f);
                c.SceneObject.AddComponent<StepLog>(l => l.Journal = journal);
                c.SceneObject.AddComponent<Body2D>(b => b.Velocity = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4));
            }
            hw.RunPhysicsSteps(12);
            return journal;
        }

        var gridded = Run(1f);
        Assert.True(gridded.Count > 1000, $"only {gridded.Count} contacts");
        Assert.Equal(Run(1e6f), gridded);
    }

    [Theory]
    [InlineData(4096)]
    [InlineData(16384)]
    public void Pair_tests_grow_about_linearly_with_colliders_at_battlefield_density(int count)
    {
        // The cost per collider at 1,024 is the baseline. Testing every pair would raise it about
        // fourfold at 4,096 colliders, while a working grid keeps the ratio near 1.
        double perColliderSmall = PairTestsFor(1024) / 1024.0;
        double perCollider = PairTestsFor(count) / (double)count;

        Assert.True(perColliderSmall > 2, $"{perColliderSmall:0.00} pair tests per collider: the fixture should be crowded enough to test the grid");
        Assert.InRange(perCollider / perColliderSmall, 0.8, 1.2);
    }

    [Fact]
    public void A_step_allocates_nothing_once_warmed_up()
    {
        var hw = PhysicsWorlds.Fresh();
        var world = hw.World;
        var rng = new Random(3);
        for (int i = 0; i < 1500; i++)
        {
            var c = world.Add("m" + i, i % 2 == 0 ? ShapeKind.Box : ShapeKind.Circle, rng.NextSingle() * 30 - 15, rng.NextSingle() * 14 - 7, size: 0.2f + rng.NextSingle() * 0.3f);
            c.SceneObject.AddComponent<ContactCounter>();
            c.SceneObject.AddComponent<Body2D>(b => b.Velocity = new Vector2(rng.NextSingle() * 6 - 3, rng.NextSingle() * 6 - 3));
            // A collider that switches off and on has to leave and rejoin the physics world, so
            // that path is held to the zero allocation too.
            if (i % 10 == 0) c.SceneObject.AddComponent<Blinker>(); // switches its collider off and on now and then
        }
        world.CreateObject("keeper").AddComponent<KeepInField>();
        world.CreateObject("bomber").AddComponent<RayEveryFrame>();
        // The behaviours' own lists are filled in here as well, KeepInField's on its first frame,
        // so their growth stays out of the measurement.
        hw.Step(600); // warm-up: buffers reach their working size, JIT settles

        int begins = 0;
        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                hw.Step();
                begins += world.Physics.ContactBeginsLastStep;
            }
        });

        // Zero bytes would mean little if nothing met, so contacts must keep beginning during the
        // measured steps.
        Assert.True(begins > 100, $"only {begins} contacts began: the fixture should keep meeting");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Large_and_far_away_colliders_still_meet()
    {
        var hw = PhysicsWorlds.Fresh();
        var journal = new List<string>();
        hw.World.Add("field", ShapeKind.Box, 0, 0, journal, size: 40); // far more cells than one collider may fill
        var inside = hw.World.Add("inside", ShapeKind.Circle, 50, 0, journal);
        hw.World.Add("far", ShapeKind.Box, 1e9f, 1e9f, journal);
        var visitor = hw.World.Add("visitor", ShapeKind.Circle, 0, 0, journal, size: 0.2f);
        // Puts the visitor at the same y as the far box but 2e9 units away in x, so the first step
        // must find no contact.
        visitor.MoveTo(-1e9f, 1e9f);
        hw.RunPhysicsSteps(1);
        Assert.Empty(journal);

        inside.MoveTo(15, 5);
        // Floats near 1e9 are 64 apart, so the 0.3 rounds away and the visitor lands exactly on
        // the far box's centre.
        visitor.MoveTo(1e9f + 0.3f, 1e9f);
        hw.RunPhysicsSteps(1);

        Assert.Equal(new[] { "field<-inside", "inside<-field", "far<-visitor", "visitor<-far" }, journal);
    }

    /// <summary>
    /// Fills a world with the same 300 colliders each time, thanks to the fixed seed, and returns
    /// the journal they write to. Every 40th may be up to about 4 across, half have bodies and
    /// every seventh blinks. The large wall touches many cells at once, so a pair that shares
    /// several of them must still be reported once.
    /// </summary>
    private static List<string> Populate(World world)
    {
        var journal = new List<string>();
        var rng = new Random(21);
        for (int i = 0; i < 300; i++)
        {
            var kind = i % 3 == 0 ? ShapeKind.Circle : ShapeKind.Box;
            float size = 0.1f + rng.NextSingle() * (i % 40 == 0 ? 4f : 0.7f);
            var c = world.Add("c" + i, kind, rng.NextSingle() * 20 - 10, rng.NextSingle() * 10 - 5, size: size);
            c.SceneObject.AddComponent<StepLog>(l => l.Journal = journal);
            if (i % 2 == 0) c.SceneObject.AddComponent<Body2D>(b => b.Velocity = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4));
            if (i % 7 == 0) c.SceneObject.AddComponent<Blinker>();
        }
        world.Add("wall", ShapeKind.Box, 0, 0, size: 18).SceneObject.AddComponent<StepLog>(l => l.Journal = journal);
        world.CreateObject("keeper").AddComponent<KeepInField>();
        return journal;
    }

    /// <summary>
    /// Pair tests of one step over colliders 0.2 to 0.5 across, 1,024 of them on the 20 x 11.25
    /// units the battle camera shows, and more on a proportionally larger field of the same density.
    /// </summary>
    private static int PairTestsFor(int count)
    {
        var hw = PhysicsWorlds.Fresh();
        // Lengths grow with the square root of the count: 4,096 colliders give a scale of 2, so
        // four times the area for four times the colliders.
        float scale = MathF.Sqrt(count / 1024f);
        var rng = new Random(9);
        for (int i = 0; i < count; i++)
            hw.World.Add("c" + i, i % 2 == 0 ? ShapeKind.Box : ShapeKind.Circle, (rng.NextSingle() * 20 - 10) * scale, (rng.NextSingle() * 11.25f - 5.625f) * scale, size: 0.2f + rng.NextSingle() * 0.3f);
        hw.RunPhysicsSteps(1);
        return hw.World.Physics.PairTestsLastStep;
    }

    /// <summary>Writes the step number with each contact, so journals from two worlds can be compared step for step.</summary>
    private sealed class StepLog : Behaviour
    {
        public List<string> Journal = new();
        private int _steps;

        protected internal override void OnPhysicsStep() => _steps++;

        protected internal override void OnTriggerContact(Collider2D other) => Journal.Add($"{_steps}:{Name}<-{other.SceneObject.Name}");
    }
}

/// <summary>Bounces every body back into a 30 x 14 field each physics step.</summary>
internal sealed class KeepInField : Behaviour
{
    private readonly List<Body2D> _bodies = new();

    /// <summary>
    /// The bodies are collected once, so one added after this first frame is not kept in the field.
    /// </summary>
    protected internal override void OnFirstFrame()
    {
        foreach (var o in World.Objects)
            if (o.GetComponent<Body2D>() is { } b) _bodies.Add(b);
    }

    protected internal override void OnPhysicsStep()
    {
        foreach (var b in _bodies)
        {
            // Bodies may be removed while this list still holds them, so those gone are skipped.
            if (!b.Exists) continue;
            var p = b.Transform.Position;
            var v = b.Velocity;
            // Velocity flips only when it points outward. A body at x = 15.1 that was just turned
            // round may still be outside in the next step, and flipping it again would trap it at
            // the edge.
            if ((p.X < -15 && v.X < 0) || (p.X > 15 && v.X > 0)) v.X = -v.X;
            if ((p.Y < -7 && v.Y < 0) || (p.Y > 7 && v.Y > 0)) v.Y = -v.Y;
            b.Velocity = v;
        }
    }
}

/// <summary>Switches its object's collider off for a moment every so often.</summary>
internal sealed class Blinker : Behaviour
{
    private int _steps;

    protected internal override void OnPhysicsStep()
    {
        // Needs a collider on the same object; without one the lines below would fail on null.
        var c = GetComponent<Collider2D>()!;
        _steps++;
        // The collider goes off at step 37 and on again at step 40, then off at 74 and on at 77.
        // The behaviour itself stays enabled, so it can count on to the step that switches the
        // collider back.
        if (_steps % 37 == 0) c.Enabled = false;
        else if (_steps % 37 == 3) c.Enabled = true;
    }
}

/// <summary>Casts a ray across the field every frame and draws it, like the bomber does.</summary>
internal sealed class RayEveryFrame : Behaviour
{
    public int Hits;

    protected internal override void OnEveryFrame()
    {
        // Runs from x = -15 to 15 at y = 0, the full width that KeepInField leaves to the bodies.
        var from = new Vector2(-15, 0);
        if (World.Physics.Raycast(from, Vector2.UnitX, 30, 1).Hit) Hits++;
        World.Physics.DrawDebugLine(from, from + new Vector2(30, 0), Color.Yellow);
    }
}
