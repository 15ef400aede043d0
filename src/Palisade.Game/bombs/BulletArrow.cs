using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A ballistic bomb. It travels along the straight line from where it was launched to a fixed aim
/// point at a speed that grows over time, lifted above that line by a sine-shaped arc whose height
/// grows with the throw's length, and points along its actual motion. On arrival it leaves its
/// explosion behind; a bomb that has not arrived by the end of its lifetime vanishes. The bomb
/// itself damages nothing.
/// </summary>
public class BulletArrow : GameBehaviour, IBullet
{
    public int damage = 1;
    public float lifeTime = 3f;
    public float speed = 3f;
    public float speedUpOverTime = 0.5f;
    public float hitDistance = 0.2f;
    public float ballisticOffset = 0.5f;
    public bool freezeRotation;
    private Vector2 originPoint;
    private Vector3 target;
    private Vector2 aimPoint;
    private Vector2 myVirtualPosition;
    private Vector2 myPreviousPosition;
    private float counter;
    private SpriteRenderer? sprite;
    public Template explosion = null!;

    // Flies only between its launch and its arrival: an unlaunched bomb has no line to follow, and
    // a second physics step in the frame of arrival must not blow it up twice.
    private bool _flying;

    public void SetDamage(int damage) => this.damage = damage;

    /// <summary>Launches the bomb from where it stands toward <paramref name="target"/>, fixed from now on.</summary>
    public void Fire(Vector3 target)
    {
        sprite = GetComponent<SpriteRenderer>();
        // Hidden until the first flight step has placed and turned it.
        sprite!.Enabled = false;
        var p = Transform.Position;
        originPoint = new Vector2(p.X, p.Y);
        myVirtualPosition = originPoint;
        myPreviousPosition = originPoint;
        this.target = target;
        aimPoint = new Vector2(target.X, target.Y);
        _flying = true;
        Destroy(SceneObject, lifeTime);
    }

    protected override void OnPhysicsStep() => FlightStep();

    /// <summary>One step of the flight, one fixed physics step long.</summary>
    public void FlightStep()
    {
        if (!_flying) return;
        const float delta = GameTime.FixedDeltaTime;
        counter += delta;
        speed += delta * speedUpOverTime;
        aimPoint = new Vector2(target.X, target.Y);
        float throwLength = (aimPoint - originPoint).Length();
        // Measured before the virtual point moves: the arc and the arrival lag it by one step.
        float toAim = (aimPoint - myVirtualPosition).Length();

        // A throw of length 0 has nowhere to go: the bomb stays on its point and arrives at once
        // (the share of the line covered would be 0 / 0).
        float covered = throwLength > 0f ? Math.Clamp(counter * speed / throwLength, 0f, 1f) : 1f;
        myVirtualPosition = originPoint + (aimPoint - originPoint) * covered;

        var drawn = AddBallisticOffset(throwLength, toAim);
        var p = Transform.Position;
        Transform.Position = new Vector3(drawn.X, drawn.Y, p.Z);
        LookAtDirection2D(drawn - myPreviousPosition);
        myPreviousPosition = drawn;
        sprite!.Enabled = true;

        if (toAim <= hitDistance)
        {
            _flying = false;
            Instantiate(explosion, Transform.Position, Transform.Rotation);
            Destroy(SceneObject);
        }
    }

    /// <summary>The drawn point: the virtual point lifted by a sine arc, highest halfway along the throw.</summary>
    private Vector2 AddBallisticOffset(float originDistance, float distanceToAim)
    {
        if (!(ballisticOffset > 0f) || !(originDistance > 0f)) return myVirtualPosition;
        float h = MathF.Sin(3.1415927f * (originDistance - distanceToAim) / originDistance) * originDistance * ballisticOffset;
        return myVirtualPosition + new Vector2(0f, h);
    }

    private void LookAtDirection2D(Vector2 direction)
    {
        if (freezeRotation) return;
        Transform.Rotation = Angles.AboutZ(MathF.Atan2(direction.Y, direction.X) * 57.29578f);
    }
}
