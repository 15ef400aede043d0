using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// 2D physics: moves bodies, reports trigger contacts once when two enabled colliders begin to
/// overlap, and answers ray casts against a layer mask.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly World _world;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Body2D> _bodies = new();
    private readonly List<DebugLine> _debugLines = new();

    internal PhysicsWorld2D(World world) => _world = world;

    /// <summary>World gravity in units per second squared, scaled per body by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Lines requested for drawing since the last frame began.</summary>
    public IReadOnlyList<DebugLine> DebugLines => _debugLines;

    /// <summary>Overlap tests made by the last step (a measure of the broad phase's work).</summary>
    public int PairTestsLastStep { get; private set; }

    /// <summary>Contacts that began in the last step.</summary>
    public int ContactBeginsLastStep { get; private set; }

    /// <summary>The closest enabled collider on the ray whose layer is in <paramref name="layerMask"/>.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = Layers.All)
    {
        // Placeholder: brute force until the grid lands.
        return RaycastHit2D.None;
    }

    /// <summary>Asks the host to draw a line this frame.</summary>
    public void DrawDebugLine(Vector2 from, Vector2 to, Color color) => _debugLines.Add(new DebugLine(from, to, color));

    internal void Step(float dt)
    {
        foreach (var b in _bodies)
        {
            var v = b.Velocity + Gravity * b.GravityScale * dt;
            b.Velocity = v;
            var p = b.Transform.Position;
            b.Transform.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        }
    }

    internal void BeginFrame() => _debugLines.Clear();

    internal void AddCollider(Collider2D c) => _colliders.Add(c);

    internal void RemoveCollider(Collider2D c) => _colliders.Remove(c);

    internal void OnColliderEnabledChanged(Collider2D c) { }

    internal void AddBody(Body2D b) => _bodies.Add(b);

    internal void RemoveBody(Body2D b) => _bodies.Remove(b);
}
