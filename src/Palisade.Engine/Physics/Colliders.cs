using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// A 2D body: the physics step moves its object by its velocity. Objects without a body can still
/// have colliders; they move only when their position is set.
/// </summary>
/// <remarks>
/// Bodies move only in the 0.02 s physics step, while the window draws more often. So that motion
/// looks smooth, drawing shows a body between where its last step took it from and to, by how far
/// time has got towards the next step (<see cref="DrawOffset"/>). That is presentation only: the
/// transform always holds the real position, and game rules read nothing else.
/// </remarks>
public sealed class Body2D : Component
{
    // The last step's own motion of the body (world units) and the local position it left the
    // object at: while the object still stands there, drawing may place it along that motion.
    private Vector3 _stepMotion;
    private Vector3 _stepEnd;
    private bool _movedInLastStep;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Multiplier of the world's gravity; 0 (the default) flies straight.</summary>
    public float GravityScale { get; set; }

    /// <summary>
    /// What drawing adds to the object's real position: the body drawn between its positions before
    /// and after the last physics step, by <see cref="GameTime.FixedStepProgress"/> (so it shows the
    /// path one step late, moving every frame). Zero when the body did not move in the last step, and
    /// when anything else has placed the object since (a teleport, or a fresh clone, snaps).
    /// </summary>
    public Vector3 DrawOffset
    {
        get
        {
            if (!_movedInLastStep || !IsInWorld || Transform.LocalPosition != _stepEnd) return Vector3.Zero;
            return _stepMotion * (World.Time.FixedStepProgress - 1f);
        }
    }

    /// <summary>Index in the physics world's body list while in the world, else -1.</summary>
    internal int PhysicsIndex { get; set; } = -1;

    internal void RecordStep(Vector3 motion)
    {
        _stepMotion = motion;
        _stepEnd = Transform.LocalPosition;
        _movedInLastStep = true;
    }

    internal void RecordStill() => _movedInLastStep = false;

    protected internal override void OnEnterWorld()
    {
        _movedInLastStep = false;
        World.Physics.AddBody(this);
    }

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
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            ComputeShape(out var s);
            return (new Vector2(s.MinX, s.MinY), new Vector2(s.MaxX, s.MaxY));
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector2 Centre
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            var p = t.Position;
            return new Vector2(p.X + Offset.X * scale.X, p.Y + Offset.Y * scale.Y);
        }
    }

    /// <summary>Slot in the physics world's collider table while in the world, else -1.</summary>
    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>
    /// Identity of the current stretch of taking part in physics: a fresh number each time the
    /// collider joins or is switched on, 0 while it takes no part. Contacts are keyed by it, so a
    /// collider that goes off and on again starts its overlaps anew.
    /// </summary>
    internal uint PhysicsId { get; set; }

    /// <summary>Shared by the colliders of one object while they are in the world, different for any two objects.</summary>
    internal uint OwnerKey { get; set; }

    /// <summary>The world-space shape as the physics step and ray casts see it.</summary>
    internal abstract void ComputeShape(out ColliderShape shape);

    protected internal override void OnEnterWorld() => World.Physics.AddCollider(this);

    protected internal override void OnLeaveWorld() => World.Physics.RemoveCollider(this);
}

/// <summary>An axis-aligned box (the object's rotation does not turn it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override void ComputeShape(out ColliderShape shape)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var p = t.Position;
        var offset = Offset;
        var size = Size;
        float cx = p.X + offset.X * scale.X;
        float cy = p.Y + offset.Y * scale.Y;
        float hx = MathF.Abs(size.X * scale.X) * 0.5f;
        float hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        shape = new ColliderShape(cx - hx, cy - hy, cx + hx, cy + hy, cx, cy, 0f, isCircle: false);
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
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var p = t.Position;
        var offset = Offset;
        float cx = p.X + offset.X * scale.X;
        float cy = p.Y + offset.Y * scale.Y;
        float r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        shape = new ColliderShape(cx - r, cy - r, cx + r, cy + r, cx, cy, r, isCircle: true);
    }
}

/// <summary>A collider's world-space shape: its bounds, and for a circle its centre and radius.</summary>
internal readonly struct ColliderShape
{
    public readonly float MinX, MinY, MaxX, MaxY;
    public readonly float CentreX, CentreY, Radius;
    public readonly bool IsCircle;

    public ColliderShape(float minX, float minY, float maxX, float maxY, float centreX, float centreY, float radius, bool isCircle)
    {
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
        CentreX = centreX;
        CentreY = centreY;
        Radius = radius;
        IsCircle = isCircle;
    }

    /// <summary>False when a coordinate is NaN: such a shape touches nothing.</summary>
    public bool IsValid => MinX <= MaxX && MinY <= MaxY;
}

/// <summary>The result of a ray cast: the collider hit (null for none), the point and the distance.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider is not null;

    public static RaycastHit2D None => default;
}

/// <summary>A line for the host to draw this frame (a development aid; no effect on play).</summary>
public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color);
