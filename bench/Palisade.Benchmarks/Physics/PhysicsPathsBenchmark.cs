/*
 * Times one physics step of moving trigger colliders with PhysicsPaths.SlotRecords off (the
 * baseline) and on. Setup first steps two identical fields side by side, one each way, and throws
 * if their contacts differ, so timings exist only for paths that agree. It then builds a fresh
 * field, which the benchmark methods advance through Field.Step; that call sets the static
 * switches, moves the colliders and runs the physics. State carries over from call to call, as
 * each step continues the same motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Palisade.Benchmarks.Pairing;
using Palisade.Engine;
using World = Palisade.Engine.World;

namespace Palisade.Benchmarks.Physics;

/// <summary>TEMPORARY: the physics step's old reads and the per-slot records in one interleaved run, in both field layouts.</summary>
[MemoryDiagnoser]
[InterleavedRounds]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
public class PhysicsPathsBenchmark
{
    private const float Dt = GameTime.FixedDeltaTime;

    [Params(1024, 16384)]
    public int N;

    [Params(PhysicsStepBenchmark.FieldLayout.Ordered, PhysicsStepBenchmark.FieldLayout.Scattered)]
    public PhysicsStepBenchmark.FieldLayout Layout;

    /// <summary>
    /// InterleavedRounds finds this by its name and needs an int: odd rounds run the baseline
    /// first, even rounds the candidate.
    /// </summary>
    [Params(1, 2, 3, 4, 5)]
    public int Round;

    private Field _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Both ways must tell the same contacts to the same objects, step by step.
        var a = new Field(N, Layout);
        var b = new Field(N, Layout);
        for (int s = 0; s < 100; s++)
        {
            int ca = a.Step(false), cb = b.Step(true);
            if (ca != cb) throw new InvalidOperationException($"step {s}: {ca} begins the old way, {cb} the new");
        }
        // Equal totals could still hide contacts told to the wrong objects, so each object's own
        // count is compared too.
        for (int i = 0; i < N; i++)
            if (a.Tallies[i].Contacts != b.Tallies[i].Contacts) throw new InvalidOperationException($"object {i}: tallies differ");
        Console.WriteLine($"// {N} {Layout}: both ways the same for 100 steps, {a.Tallies.Sum(t => t.Contacts)} contacts told");
        // Dropped before the next field is built, so the forced collection in its constructor can
        // reclaim both worlds.
        a = b = null!;
        _field = new Field(N, Layout);
        for (int s = 0; s < 50; s++) _field.Step(true);
    }

    [Benchmark(Baseline = true)]
    public int Old() => _field.Step(false);

    [Benchmark]
    public int SlotRecords() => _field.Step(true);

    private sealed class Field
    {
        private readonly World _world;
        private readonly Transform[] _transforms;
        private readonly Vector2[] _velocity;
        private readonly float _halfWidth, _halfHeight;
        public readonly ContactTally[] Tallies;

        public Field(int n, PhysicsStepBenchmark.FieldLayout layout)
        {
            bool scattered = layout == PhysicsStepBenchmark.FieldLayout.Scattered;
            // Area grows with n, keeping density constant: 16384 colliders give scale 4, so a
            // field of 80 x 45 units instead of 20 x 11.25.
            float scale = MathF.Sqrt(n / 1024f);
            _halfWidth = 10f * scale;
            _halfHeight = 5.625f * scale;
            var rng = new Random(42);
            var pos = new Vector2[n];
            var vel = new Vector2[n];
            var size = new float[n];
            for (int i = 0; i < n; i++)
            {
                // The order of draws fixes the field: the same n gives the same motion in both
                // layouts, because the shuffle and the garbage sizes use generators of their own.
                pos[i] = new Vector2((rng.NextSingle() * 2 - 1) * _halfWidth, (rng.NextSingle() * 2 - 1) * _halfHeight);
                float angle = rng.NextSingle() * MathF.Tau;
                float speed = 0.5f + rng.NextSingle() * 2.5f;
                vel[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
                size[i] = 0.2f + rng.NextSingle() * 0.3f;
            }
            var order = Enumerable.Range(0, n).ToArray();
            if (scattered) new Random(7).Shuffle(order);
            _world = new World(new WorldOptions { Seed = 1 });
            _transforms = new Transform[n];
            _velocity = vel;
            Tallies = new ContactTally[n];
            var objects = new SceneObject[n];
            var garbage = new List<byte[]>();
            var garbageSizes = new Random(11);
            foreach (int i in order)
            {
                var obj = _world.CreateObject("mover");
                // Kept off while being built, so that the loop below switches objects on in index
                // order, whatever order they were made in.
                obj.SetActive(false);
                obj.Transform.Position = new Vector3(pos[i], 0);
                float s = size[i];
                if (i % 2 == 0) obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(s));
                else obj.AddComponent<CircleCollider2D>(c => c.Radius = s / 2);
                Tallies[i] = obj.AddComponent<ContactTally>();
                // Held in the list until every object exists, so the arrays stay allocated between
                // the objects.
                if (scattered) garbage.Add(new byte[garbageSizes.Next(16, 512)]);
                objects[i] = obj;
                _transforms[i] = obj.Transform;
            }
            foreach (var obj in objects) obj.SetActive(true);
            garbage.Clear();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            _world.Step(Dt);
        }

        public int Step(bool records)
        {
            // The switches are static and shared by all fields, so they are set on every step;
            // Setup alternates two fields that need different values.
            PhysicsPaths.SlotRecords = records;
            PhysicsPaths.CachedReceivers = false;
            for (int i = 0; i < _transforms.Length; i++)
            {
                var t = _transforms[i];
                var p = t.Position;
                ref var v = ref _velocity[i];
                // Turns back only while still heading outwards; otherwise a collider just past the
                // edge could flip again on the next step and stay stuck there.
                if ((p.X < -_halfWidth && v.X < 0) || (p.X > _halfWidth && v.X > 0)) v.X = -v.X;
                if ((p.Y < -_halfHeight && v.Y < 0) || (p.Y > _halfHeight && v.Y > 0)) v.Y = -v.Y;
                t.Position = new Vector3(new Vector2(p.X, p.Y) + v * Dt, p.Z);
            }
            _world.Physics.Step(Dt);
            return _world.Physics.ContactBeginsLastStep;
        }
    }

    public sealed class ContactTally : Behaviour
    {
        public int Contacts;

        protected internal override void OnTriggerContact(Collider2D other) => Contacts++;
    }
}
