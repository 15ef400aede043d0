using System.Numerics;
using Palisade.Engine;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The crowd built the way the game builds it: one scene object per enemy and per bullet, moved by
/// behaviours (enemies) and physics bodies (bullets), meeting through trigger colliders.
/// </summary>
internal sealed class EngineCrowd
{
    private const string EnemyTag = "Enemy";
    private const int EnemyLayer = 8, BulletLayer = 9;

    /// <param name="onlyBulletsWithEnemies">Keep enemies apart from enemies and bullets from bullets through the layer matrix, as the battle does.</param>
    public EngineCrowd(CrowdField field, bool onlyBulletsWithEnemies = false)
    {
        World = new World(new WorldOptions { Seed = 1 });
        if (onlyBulletsWithEnemies)
        {
            World.Physics.LayerContacts.Set(EnemyLayer, EnemyLayer, false);
            World.Physics.LayerContacts.Set(BulletLayer, BulletLayer, false);
        }
        for (int i = 0; i < field.EnemyX.Length; i++)
        {
            var o = World.CreateObject("Enemy");
            o.Tag = EnemyTag;
            o.Layer = EnemyLayer;
            o.Transform.Position = new Vector3(field.EnemyX[i], field.EnemyY[i], 0f);
            o.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(CrowdField.EnemyWidth, CrowdField.EnemyHeight));
            float speed = field.EnemySpeed[i];
            o.AddComponent<Walker>(w => w.Speed = speed);
        }
        for (int i = 0; i < field.BulletX.Length; i++)
        {
            var o = World.CreateObject("Bullet");
            o.Layer = BulletLayer;
            o.Transform.Position = new Vector3(field.BulletX[i], field.BulletY[i], 0f);
            var v = new Vector2(field.BulletVx[i], field.BulletVy[i]);
            o.AddComponent<Body2D>(b => b.Velocity = v);
            o.AddComponent<CircleCollider2D>(c => c.Radius = CrowdField.BulletRadius);
            o.AddComponent<Flyer>(f => f.Counter = this);
        }
        // The first frame: behaviours get theirs and join the per-frame passes.
        World.Step(CrowdField.FrameDelta);
        Hits = 0;
    }

    public World World { get; }

    /// <summary>Bullet-enemy contacts that began.</summary>
    public long Hits;

    /// <summary>Contacts of any two colliders that began.</summary>
    public long Begins;

    public void Step()
    {
        World.Step(CrowdField.FrameDelta);
        Begins += World.Physics.ContactBeginsLastStep; // one physics step a frame at this delta
    }

    private sealed class Walker : Behaviour
    {
        public float Speed;

        protected internal override void OnEveryFrame()
        {
            var t = Transform;
            var p = t.Position;
            t.Position = new Vector3(CrowdField.Wrap(p.X - Time.DeltaTime * Speed, CrowdField.Width), p.Y, p.Z);
        }
    }

    private sealed class Flyer : Behaviour
    {
        public EngineCrowd Counter = null!;
        private Body2D _body = null!;

        protected internal override void OnFirstFrame() => _body = GetComponent<Body2D>()!;

        // Turn the sprite along the path, as the game's bullets do.
        protected internal override void OnPhysicsStep()
        {
            var v = _body.Velocity;
            Transform.Rotation = Angles.AboutZ(Angles.Atan2Degrees(v.Y, v.X));
        }

        protected internal override void OnEveryFrame()
        {
            var t = Transform;
            var p = t.Position;
            t.Position = new Vector3(CrowdField.Wrap(p.X, CrowdField.Width), CrowdField.Wrap(p.Y, CrowdField.Height), p.Z);
        }

        protected internal override void OnTriggerContact(Collider2D other)
        {
            if (other.SceneObject.CompareTag(EnemyTag)) Counter.Hits++;
        }
    }
}
