using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The player's bullet: launched once along its gunner's aim, points along its path, ends after its
/// lifetime and hurts the first enemy it touches. Walls and everything else are flown through.
/// </summary>
public class Bullet : Behaviour
{
    private Body2D _rigidbody = null!;
    public float speed;
    private Vector2 _direction;
    public float timeToLive;
    public int _damage;

    // Set by the first enemy hit: enemies met later in the same frame, before the removal, are not hurt.
    private bool _spent;

    /// <summary>The flight direction; read once, on the bullet's first frame.</summary>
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
        var tag = other.SceneObject.Tag;
        if (tag == GameTags.Wall) return;
        if (tag == GameTags.Enemy)
        {
            if (_spent) return;
            _spent = true;
            Destroy(SceneObject);
            other.SceneObject.GetComponent<EnemyHealth>()!.TakeDamage(_damage);
        }
    }
}
