using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A shot launched once along the direction its shooter gives it: its velocity is set on its first
/// frame, it points along its path every physics step and is removed after its lifetime. What a hit
/// does is the subclass's business.
/// </summary>
public abstract class StraightShot : GameBehaviour
{
    private Body2D _rigidbody = null!;
    public float speed;
    private Vector2 _direction;
    public float timeToLive;
    public int _damage;

    /// <summary>The flight direction; read once, on the shot's first frame.</summary>
    public void SetDirection(Vector2 direction) => _direction = direction;

    protected override void OnFirstFrame()
    {
        _rigidbody = GetComponent<Body2D>()!;
        _rigidbody.Velocity = _direction * speed;
        Destroy(SceneObject, timeToLive);
    }

    protected override void OnPhysicsStep() =>
        Transform.Rotation = Angles.AboutZ(Angles.Of(_rigidbody.Velocity));
}
