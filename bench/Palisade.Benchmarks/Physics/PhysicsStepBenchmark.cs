using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using nkast.Aether.Physics2D.Dynamics;
using Palisade.Benchmarks.Pairing;
using Palisade.Engine;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using World = Palisade.Engine.World;

namespace Palisade.Benchmarks.Physics;

/// <summary>
/// One physics step of moving trigger colliders, counting contact begins: our engine against
/// Aether.Physics2D doing the same work (sensors, begin-contact events, bodies placed each step),
/// and against the same work in plain arrays (<see cref="PlainField"/>), the data-oriented bound
/// for how the step's cost can grow with the colliders on this machine.
/// </summary>
/// <remarks>
/// The colliders keep the battlefield's density: 1,024 over the 20 x 11.25 units the battle camera
/// shows, and for more colliders a field of the same shape grown so each unit of area holds as
/// many, which keeps the contacts per collider about the same. Half are boxes, half circles, 0.2
/// to 0.5 units across. Before every step each collider is moved by setting its position (up to
/// 3 units a second, turned back at the field's edges), so every one moves every step and
/// contacts keep beginning and ending. All three sides are given exactly the same motion. They run
/// interleaved, round by round, so each round's ratio compares them under the same load.
/// <para>
/// <see cref="FieldLayout.Ordered"/> makes the objects in slot order, so their memory lies in the
/// order the step reads them. <see cref="FieldLayout.Scattered"/> stands for a long battle, where
/// objects are cloned and removed all the time: the same objects are made in a seeded shuffled
/// order with other garbage between them, and only then switched on in slot order, so slot order
/// and allocation order differ; a full compacting collection then packs the heap in its new order.
/// The colliders, their motion and so their contacts are the same in both; Aether's field is the
/// same in both.
/// </para>
/// </remarks>
[MemoryDiagnoser]
[CsvExporter]
[InterleavedRounds]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
public class PhysicsStepBenchmark
{
    private const float Dt = GameTime.FixedDeltaTime;
    private const float BaseHalfWidth = 10f;
    private const float BaseHalfHeight = 5.625f;

    [Params(1024, 4096, 16384)]
    public int N;

    [Params(FieldLayout.Ordered, FieldLayout.Scattered)]
    public FieldLayout Layout;

    /// <summary>Which interleaved round this is; the work is the same in every round.</summary>
    [Params(1, 2, 3, 4, 5)]
    public int Round;

    private float _halfWidth, _halfHeight;

    private World _world = null!;
    private Transform[] _ourTransforms = null!;
    private Vector2[] _ourVelocity = null!;

    private PlainField _plain = null!;

    private AetherWorld _aether = null!;
    private Body[] _aetherBodies = null!;
    private Vector2[] _aetherVelocity = null!;
    private long _aetherBeginCalls;

    [GlobalSetup]
    public void Setup()
    {
        float scale = MathF.Sqrt(N / 1024f);
        _halfWidth = BaseHalfWidth * scale;
        _halfHeight = BaseHalfHeight * scale;
        var placements = Place(N, _halfWidth, _halfHeight);
        SetUpOurs(placements);
        SetUpAether(placements);
        _plain = new PlainField(placements.Select(p => (p.Position, p.Velocity, p.Size, p.IsBox)).ToArray(), _halfWidth, _halfHeight);
        _plain.Step(0f); // its first snapshot, as ours and Aether's take theirs in setup

        // The same motion for all: similar contact rates show they do the same work, and the plain
        // arrays find exactly ours, step by step.
        const int steps = 50;
        long ours = 0, aether = 0;
        int plainDiffers = 0;
        for (int i = 0; i < steps; i++)
        {
            int step = Palisade();
            ours += step;
            aether += Aether();
            if (PlainArrays() != step) plainDiffers++;
        }
        Console.WriteLine($"// {N} colliders, {Layout}, over {2 * _halfWidth:0.0} x {2 * _halfHeight:0.0}: contact begins per step, ours {ours / (double)steps:0.0}, Aether {aether / (double)steps:0.0}; pair tests per step (ours) {_world.Physics.PairTestsLastStep}; plain arrays differ from ours in {plainDiffers} of {steps} steps");
    }

    [Benchmark(Baseline = true)]
    public int Aether()
    {
        long before = _aetherBeginCalls;
        var bodies = _aetherBodies;
        var velocity = _aetherVelocity;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var p = b.Position;
            var next = Move(new Vector2(p.X, p.Y), ref velocity[i], _halfWidth, _halfHeight);
            b.Position = new AetherVector2(next.X, next.Y);
        }
        _aether.Step(Dt);
        return (int)((_aetherBeginCalls - before) / 2); // each begin is told to both fixtures
    }

    [Benchmark]
    public int PlainArrays() => _plain.Step(Dt);

    [Benchmark]
    public int Palisade()
    {
        var transforms = _ourTransforms;
        var velocity = _ourVelocity;
        for (int i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            var p = t.Position;
            var next = Move(new Vector2(p.X, p.Y), ref velocity[i], _halfWidth, _halfHeight);
            t.Position = new Vector3(next, p.Z);
        }
        _world.Physics.Step(Dt); // exactly the physics world's step, as the world's fixed step runs it
        return _world.Physics.ContactBeginsLastStep;
    }

    private void SetUpOurs(Placement[] placements)
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _ourTransforms = new Transform[placements.Length];
        _ourVelocity = new Vector2[placements.Length];
        var objects = new SceneObject[placements.Length];
        var garbage = new List<byte[]>();
        var garbageSizes = new Random(11);
        foreach (int i in CreationOrder(placements.Length))
        {
            var p = placements[i];
            var obj = _world.CreateObject("mover");
            obj.SetActive(false); // its collider takes a slot when switched on below, in placement order
            obj.Transform.Position = new Vector3(p.Position, 0);
            if (p.IsBox) obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(p.Size));
            else obj.AddComponent<CircleCollider2D>(c => c.Radius = p.Size / 2);
            obj.AddComponent<ContactTally>();
            if (Layout == FieldLayout.Scattered) garbage.Add(new byte[garbageSizes.Next(16, 512)]);
            objects[i] = obj;
            _ourTransforms[i] = obj.Transform;
            _ourVelocity[i] = p.Velocity;
        }
        foreach (var obj in objects) obj.SetActive(true);
        garbage.Clear();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        _world.Step(Dt); // first frames run, the physics world takes its first snapshot
    }

    /// <summary>Placement indices in the order their objects are made: slot order, or a seeded shuffle of it.</summary>
    private int[] CreationOrder(int count)
    {
        var order = Enumerable.Range(0, count).ToArray();
        if (Layout == FieldLayout.Scattered) new Random(7).Shuffle(order);
        return order;
    }

    private void SetUpAether(Placement[] placements)
    {
        _aether = new AetherWorld(new AetherVector2(0, 0));
        _aetherBodies = new Body[placements.Length];
        _aetherVelocity = new Vector2[placements.Length];
        OnCollisionEventHandler onBegin = (_, _, _) =>
        {
            _aetherBeginCalls++;
            return true;
        };
        for (int i = 0; i < placements.Length; i++)
        {
            var p = placements[i];
            // Sensors meet only when one of the bodies is dynamic; gravity is zero and the bodies
            // are placed each step, so dynamics adds nothing but its bookkeeping.
            var body = _aether.CreateBody(new AetherVector2(p.Position.X, p.Position.Y), 0, BodyType.Dynamic);
            body.SleepingAllowed = false;
            var fixture = p.IsBox ? body.CreateRectangle(p.Size, p.Size, 1, AetherVector2.Zero) : body.CreateCircle(p.Size / 2, 1);
            fixture.IsSensor = true;
            fixture.OnCollision += onBegin;
            _aetherBodies[i] = body;
            _aetherVelocity[i] = p.Velocity;
        }
        _aether.Step(Dt);
    }

    /// <summary>The next position, turning the velocity back at the field's edges first.</summary>
    private static Vector2 Move(Vector2 p, ref Vector2 v, float halfWidth, float halfHeight)
    {
        if ((p.X < -halfWidth && v.X < 0) || (p.X > halfWidth && v.X > 0)) v.X = -v.X;
        if ((p.Y < -halfHeight && v.Y < 0) || (p.Y > halfHeight && v.Y > 0)) v.Y = -v.Y;
        return p + v * Dt;
    }

    private static Placement[] Place(int count, float halfWidth, float halfHeight)
    {
        var rng = new Random(42);
        var result = new Placement[count];
        for (int i = 0; i < count; i++)
        {
            var pos = new Vector2((rng.NextSingle() * 2 - 1) * halfWidth, (rng.NextSingle() * 2 - 1) * halfHeight);
            float angle = rng.NextSingle() * MathF.Tau;
            float speed = 0.5f + rng.NextSingle() * 2.5f;
            var vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            result[i] = new Placement(pos, vel, 0.2f + rng.NextSingle() * 0.3f, i % 2 == 0);
        }
        return result;
    }

    public enum FieldLayout
    {
        Ordered,
        Scattered,
    }

    private readonly record struct Placement(Vector2 Position, Vector2 Velocity, float Size, bool IsBox);

    /// <summary>Counts the contacts its object is told about, as a game behaviour would react to them.</summary>
    private sealed class ContactTally : Behaviour
    {
        public int Contacts;

        protected internal override void OnTriggerContact(Collider2D other) => Contacts++;
    }
}
