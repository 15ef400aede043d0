using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Palisade.Benchmarks.Pairing;
using Palisade.Engine;
using World = Palisade.Engine.World;

namespace Palisade.Benchmarks.Physics;

/// <summary>TEMPORARY: the physics step's old and new per-collider reads in one interleaved run.</summary>
[MemoryDiagnoser]
[InterleavedRounds]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 7)]
public class PhysicsPathsBenchmark
{
    private const float Dt = GameTime.FixedDeltaTime;

    [Params(1024, 16384)]
    public int N;

    [Params(1, 2, 3, 4, 5)]
    public int Round;

    private Field _field = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Both ways must tell the same contacts to the same objects, step by step.
        var a = new Field(N);
        var b = new Field(N);
        for (int s = 0; s < 100; s++)
        {
            int ca = a.Step(false, false), cb = b.Step(true, true);
            if (ca != cb) throw new InvalidOperationException($"step {s}: {ca} begins the old way, {cb} the new");
        }
        for (int i = 0; i < N; i++)
            if (a.Tallies[i].Contacts != b.Tallies[i].Contacts) throw new InvalidOperationException($"object {i}: tallies differ");
        Console.WriteLine($"// {N}: both ways the same for 100 steps, {a.Tallies.Sum(t => t.Contacts)} contacts told");
        _field = new Field(N);
        for (int s = 0; s < 50; s++) _field.Step(true, true);
    }

    [Benchmark(Baseline = true)]
    public int Old() => _field.Step(false, false);

    [Benchmark]
    public int SlotRecords() => _field.Step(true, false);

    [Benchmark]
    public int SlotRecordsAndReceivers() => _field.Step(true, true);

    private sealed class Field
    {
        private readonly World _world;
        private readonly Transform[] _transforms;
        private readonly Vector2[] _velocity;
        private readonly float _halfWidth, _halfHeight;
        public readonly ContactTally[] Tallies;

        public Field(int n)
        {
            float scale = MathF.Sqrt(n / 1024f);
            _halfWidth = 10f * scale;
            _halfHeight = 5.625f * scale;
            var rng = new Random(42);
            _world = new World(new WorldOptions { Seed = 1 });
            _transforms = new Transform[n];
            _velocity = new Vector2[n];
            Tallies = new ContactTally[n];
            for (int i = 0; i < n; i++)
            {
                var pos = new Vector2((rng.NextSingle() * 2 - 1) * _halfWidth, (rng.NextSingle() * 2 - 1) * _halfHeight);
                float angle = rng.NextSingle() * MathF.Tau;
                float speed = 0.5f + rng.NextSingle() * 2.5f;
                float size = 0.2f + rng.NextSingle() * 0.3f;
                var obj = _world.CreateObject("mover");
                obj.Transform.Position = new Vector3(pos, 0);
                if (i % 2 == 0) obj.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(size));
                else obj.AddComponent<CircleCollider2D>(c => c.Radius = size / 2);
                Tallies[i] = obj.AddComponent<ContactTally>();
                _transforms[i] = obj.Transform;
                _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            }
            _world.Step(Dt);
        }

        public int Step(bool records, bool receivers)
        {
            PhysicsPaths.SlotRecords = records;
            PhysicsPaths.CachedReceivers = receivers;
            for (int i = 0; i < _transforms.Length; i++)
            {
                var t = _transforms[i];
                var p = t.Position;
                ref var v = ref _velocity[i];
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
