using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// A 2D body: the physics step moves its object by its velocity. Objects without a body can still
/// have colliders; they move only when their position is set.
/// </summary>
public sealed class Body2D : Component
{
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Multiplier of the world's gravity; 0 (the default) flies straight.</summary>
    public float GravityScale { get; set; }

    protected internal override void OnEnterWorld() => World.Physics.AddBody(this);

    protected internal override void OnLeaveWorld() => World.Physics.RemoveBody(this);
}

/// <summary>A collider that takes part in trigger contacts and ray casts.</summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;

    /// <summary>Centre offset from the object's position, in the object's scaled local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A switched-off collider reports nothing and is never hit.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsInWorld) World.Physics.OnColliderEnabledChanged(this);
        }
    }

    /// <summary>Takes part in contacts and ray casts right now.</summary>
    public bool IsLiveForPhysics => _enabled && IsInWorld;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>World-space centre of the shape.</summary>
    public Vector2 Centre
    {
        get
        {
            var scale = Transform.LossyScale;
            var p = Transform.Position;
            return new Vector2(p.X + Offset.X * scale.X, p.Y + Offset.Y * scale.Y);
        }
    }

    internal int PhysicsIndex { get; set; } = -1;

    protected internal override void OnEnterWorld() => World.Physics.AddCollider(this);

    protected internal override void OnLeaveWorld() => World.Physics.RemoveCollider(this);
}

/// <summary>An axis-aligned box (the object's rotation does not turn it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
            var c = Centre;
            return (c - half, c + half);
        }
    }
}

/// <summary>A circle; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = Centre;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }
}

/// <summary>The result of a ray cast: the collider hit (null for none), the point and the distance.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;

    public static RaycastHit2D None => default;
}

/// <summary>A line for the host to draw this frame (a development aid; no effect on play).</summary>
public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color);
