using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>An enemy's bullet: flies straight, points along its path, hurts only the barrier.</summary>
public class EnemyBullet : Behaviour
{
    private Body2D _rigidbody = null!;
    public float speed;
    private Vector2 _direction;
    public float timeToLive;
    public int _damage;

    public void SetDirection(Vector2 direction) => _direction = direction;

    protected override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Body2D>()!;
        _rigidbody.Velocity = _direction * speed;
        Destroy(SceneObject, timeToLive);
    }

    protected override void OnPhysicsStep()
    {
        var v = _rigidbody.Velocity;
        Transform.Rotation = Angles.AboutZ(MathF.Atan2(v.Y, v.X) * 180f / 3.1415927f);
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        if (other.SceneObject.Tag != GameTags.Barrier) return;
        Destroy(SceneObject);
        other.SceneObject.GetComponent<Barrier>()!.TakeDamage(_damage);
    }
}
