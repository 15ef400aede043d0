using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// 2D physics: moves bodies, reports trigger contacts once when two enabled colliders begin to
/// overlap, and answers ray casts against a layer mask.
/// </summary>
/// <remarks>
/// Each step takes a snapshot of every enabled collider's shape and sorts the shapes into a
/// uniform grid of square cells (<see cref="ShapeGrid"/>; it has no edges and needs no area set up).
/// Only colliders that share a cell are tested against each other, and only when their layers
/// meet (<see cref="LayerContacts"/>), so a step costs about the number of colliders when they are
/// spread out. Ray casts walk the cells of that snapshot: they see colliders where the last step
/// saw them, plus colliders that joined or were switched on since, where they stand now; a
/// collider switched off or removed since is never hit.
/// </remarks>
public sealed class PhysicsWorld2D
{
    /// <summary>Cell edge of the broad-phase grid in world units, unless set otherwise.</summary>
    public const float DefaultCellSize = 1f;

    private readonly World _world;
    private readonly List<DebugLine> _debugLines = new();
    private float _cellSize = DefaultCellSize;

    // Registered colliders (in the world, enabled or not), in the order they joined. A removed
    // collider leaves a hole that the next step closes up, so slots stay put between steps.
    private Collider2D?[] _slots = new Collider2D?[64];
    private int _slotCount;
    private bool _hasHoles;
    private uint _lastId;
    private uint _lastOwnerKey;

    private Body2D[] _bodies = new Body2D[64];
    private int _bodyCount;

    // The grid of the last step, which ray casts walk; it also keeps what it needs of the step
    // before to tell which pairs already overlapped.
    private readonly ShapeGrid _grid = new();
    // Where each slot stood in the last step's grid, when closing holes has moved slots since.
    private int[] _previousSlot = new int[64];
    private bool _slotsMoved;

    // Colliders that joined or were switched on since the last snapshot: ray casts test them as
    // they stand now.
    private readonly List<Collider2D> _fresh = new();

    private readonly ContactBegins _begins = new();

    // Marks colliders already tested by the current ray cast (a collider can sit in many cells).
    private int[] _rayMarks = new int[64];
    private int _rayMark;

    internal PhysicsWorld2D(World world) => _world = world;

    /// <summary>World gravity in units per second squared, scaled per body by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Edge of a broad-phase grid cell in world units; takes effect at the next step.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics cell size must be a positive finite number of world units.");
            _cellSize = value;
        }
    }

    /// <summary>Colliders in the world, switched on or off.</summary>
    public int ColliderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slotCount; i++)
                if (_slots[i] is not null) n++;
            return n;
        }
    }

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Lines requested for drawing since the last frame began.</summary>
    public IReadOnlyList<DebugLine> DebugLines => _debugLines;

    /// <summary>Which layers' colliders meet; every layer meets every layer unless a scene says otherwise.</summary>
    public LayerContactMatrix LayerContacts { get; } = new();

    /// <summary>Overlap tests made by the last step (a measure of the broad phase's work): pairs of colliders that share a cell and whose layers meet.</summary>
    public int PairTestsLastStep { get; private set; }

    /// <summary>Pairs of colliders found overlapping in the last step, whether or not their contact began then.</summary>
    public int OverlapsLastStep { get; private set; }

    /// <summary>Contacts that began in the last step.</summary>
    public int ContactBeginsLastStep { get; private set; }

    /// <summary>Asks the host to draw a line this frame.</summary>
    public void DrawDebugLine(Vector2 from, Vector2 to, Color color) => _debugLines.Add(new DebugLine(from, to, color));

    // ---- registration ----------------------------------------------------------------------

    internal void AddCollider(Collider2D c)
    {
        if (c.PhysicsIndex >= 0) return;
        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _rayMarks, _slots.Length);
            Array.Resize(ref _previousSlot, _slots.Length);
        }
        c.PhysicsIndex = _slotCount;
        _slots[_slotCount++] = c;
        c.OwnerKey = OwnerKeyFor(c);
        if (c.Enabled) SwitchOn(c);
        else c.PhysicsId = 0;
    }

    internal void RemoveCollider(Collider2D c)
    {
        int i = c.PhysicsIndex;
        if (i < 0 || i >= _slotCount || _slots[i] != c) return;
        _slots[i] = null;
        _hasHoles = true;
        c.PhysicsIndex = -1;
        c.PhysicsId = 0;
    }

    internal void OnColliderEnabledChanged(Collider2D c)
    {
        if (c.PhysicsIndex < 0) return;
        if (c.Enabled) SwitchOn(c);
        else c.PhysicsId = 0;
    }

    /// <summary>
    /// The number the pair search tells objects apart by, without reaching for the objects: the
    /// key of another collider of the same object already in the world, else a fresh one.
    /// </summary>
    private uint OwnerKeyFor(Collider2D c)
    {
        var components = c.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D other && other != c && other.PhysicsIndex >= 0) return other.OwnerKey;
        return ++_lastOwnerKey;
    }

    private void SwitchOn(Collider2D c)
    {
        c.PhysicsId = ++_lastId;
        _fresh.Add(c);
    }

    internal void AddBody(Body2D b)
    {
        if (b.PhysicsIndex >= 0) return;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        b.PhysicsIndex = _bodyCount;
        _bodies[_bodyCount++] = b;
    }

    internal void RemoveBody(Body2D b)
    {
        int i = b.PhysicsIndex;
        if (i < 0 || i >= _bodyCount || _bodies[i] != b) return;
        // Bodies move independently of one another, so their order does not matter.
        int last = --_bodyCount;
        var moved = _bodies[last];
        _bodies[i] = moved;
        moved.PhysicsIndex = i;
        _bodies[last] = null!;
        b.PhysicsIndex = -1;
    }

    internal void BeginFrame() => _debugLines.Clear();

    // ---- the step --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        MoveBodies(dt);
        if (_hasHoles) CloseHoles();
        _grid.Build(_slots, _slotCount, _cellSize, LayerContacts);
        _fresh.Clear();
        FindBegins();
        DeliverBegins();
    }

    private void MoveBodies(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            var v = b.Velocity;
            float gs = b.GravityScale;
            if (gs != 0)
            {
                v += g * (gs * dt);
                b.Velocity = v;
            }
            if (v.X == 0 && v.Y == 0)
            {
                b.RecordStill();
                continue;
            }
            var t = b.Transform;
            var p = t.Position;
            var motion = new Vector3(v.X * dt, v.Y * dt, 0f);
            t.Position = p + motion;
            b.RecordStep(motion);
        }
    }

    private void CloseHoles()
    {
        int w = 0;
        for (int r = 0; r < _slotCount; r++)
        {
            var c = _slots[r];
            if (c is null) continue;
            c.PhysicsIndex = w;
            _previousSlot[w] = r;
            _slots[w++] = c;
        }
        _slotsMoved = true;
        Array.Clear(_slots, w, _slotCount - w);
        _slotCount = w;
        _hasHoles = false;
    }

    private void FindBegins()
    {
        _begins.Clear();
        var previousSlot = _slotsMoved ? _previousSlot.AsSpan(0, _slotCount) : ReadOnlySpan<int>.Empty;
        _grid.FindOverlaps(previousSlot, _begins, out int tests, out int overlaps);
        _slotsMoved = false;
        PairTestsLastStep = tests;
        OverlapsLastStep = overlaps;
        ContactBeginsLastStep = _begins.Count;
        _begins.Sort();
    }

    private void DeliverBegins()
    {
        // Callbacks may remove objects, switch colliders off or add new ones: every side is
        // checked again right before it is told, by slot and id, so a collider that went off
        // (or off and on again) since the overlap was found reports nothing more this step.
        int count = _begins.Count;
        for (int i = 0; i < count; i++)
        {
            var (idLow, idHigh, slotLow, slotHigh) = _begins[i];
            if (!StillLive(slotLow, idLow, out var low) || !StillLive(slotHigh, idHigh, out var high)) continue;
            _world.DeliverTriggerContact(low, high);
            if (!StillLive(slotLow, idLow, out low) || !StillLive(slotHigh, idHigh, out high)) continue;
            _world.DeliverTriggerContact(high, low);
        }
    }

    private bool StillLive(int slot, uint id, out Collider2D collider)
    {
        collider = _slots[slot]!;
        return collider is not null && collider.PhysicsId == id;
    }

    // ---- ray casts ---------------------------------------------------------------------------

    /// <summary>
    /// The closest enabled collider on the ray whose layer is in <paramref name="layerMask"/>; a ray
    /// that starts inside a collider hits it at distance 0. The direction need not be of unit length;
    /// a direction of length 0.00001 or less hits nothing. Equal distances go to the collider that
    /// joined first.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = Layers.All)
    {
        float len = direction.Length();
        if (!(len > 1e-5f) || float.IsInfinity(len) || float.IsNaN(distance) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
            return RaycastHit2D.None;
        float dx = direction.X / len, dy = direction.Y / len;
        float maxT = distance < 0 ? 0 : distance;

        var ray = new Ray(origin.X, origin.Y, dx, dy, maxT, layerMask);
        if (++_rayMark == int.MaxValue)
        {
            Array.Clear(_rayMarks);
            _rayMark = 1;
        }

        var grid = _grid;
        for (int k = 0; k < grid.LargeCount; k++) TestSnapshotSlot(grid.Large(k), ref ray);
        for (int k = 0; k < _fresh.Count; k++) TestFresh(_fresh[k], ref ray);
        if (grid.HasBounds) WalkGrid(grid, ref ray);

        if (ray.BestSlot < 0) return RaycastHit2D.None;
        var hit = _slots[ray.BestSlot]!;
        return new RaycastHit2D(hit, new Vector2(ray.Ox + ray.Dx * ray.BestT, ray.Oy + ray.Dy * ray.BestT), ray.BestT);
    }

    private void WalkGrid(ShapeGrid grid, ref Ray ray)
    {
        // Clip the ray to the box around every gridded collider: outside it there is nothing to find.
        float t0 = 0, t1 = ray.MaxT;
        if (!ClipToBox(ray.Ox, ray.Oy, ray.Dx, ray.Dy, grid.MinX, grid.MinY, grid.MaxX, grid.MaxY, ref t0, ref t1)) return;

        float cell = grid.CellSize;
        float inv = 1f / cell;
        int cx0 = ShapeGrid.CellOf(grid.MinX, inv), cy0 = ShapeGrid.CellOf(grid.MinY, inv);
        int cx1 = ShapeGrid.CellOf(grid.MaxX, inv), cy1 = ShapeGrid.CellOf(grid.MaxY, inv);
        const int clamp = ShapeGrid.CellClamp;
        float span = (MathF.Abs(ray.Dx) + MathF.Abs(ray.Dy)) * (t1 - t0) * inv;
        if (span > 4f * grid.EntryCount + 64f || cx0 <= -clamp || cy0 <= -clamp || cx1 >= clamp || cy1 >= clamp)
        {
            // A long walk through a sparse or far-flung field costs more than testing everything.
            for (int i = 0; i < grid.Count; i++)
                if (grid.State(i).Mode == ShapeGrid.SlotMode.Grid) TestSnapshotSlot(i, ref ray);
            return;
        }

        int ix = Math.Clamp(ShapeGrid.CellOf(ray.Ox + ray.Dx * t0, inv), cx0, cx1);
        int iy = Math.Clamp(ShapeGrid.CellOf(ray.Oy + ray.Dy * t0, inv), cy0, cy1);
        int stepX = ray.Dx > 0 ? 1 : ray.Dx < 0 ? -1 : 0;
        int stepY = ray.Dy > 0 ? 1 : ray.Dy < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? ((ix + 1) * cell - ray.Ox) / ray.Dx : stepX < 0 ? (ix * cell - ray.Ox) / ray.Dx : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((iy + 1) * cell - ray.Oy) / ray.Dy : stepY < 0 ? (iy * cell - ray.Oy) / ray.Dy : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cell / MathF.Abs(ray.Dx) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cell / MathF.Abs(ray.Dy) : float.PositiveInfinity;

        while (true)
        {
            foreach (ref readonly var entry in grid.BucketEntries(grid.Bucket(ix, iy)))
                if (entry.X == ix && entry.Y == iy) TestSnapshotSlot(entry.Slot, ref ray);
            float tExit = MathF.Min(tMaxX, tMaxY);
            // Whatever lies in later cells is hit no earlier than where the ray leaves this one.
            if (ray.BestSlot >= 0 && ray.BestT < tExit) return;
            if (tExit > t1) return;
            if (tMaxX < tMaxY)
            {
                ix += stepX;
                tMaxX += tDeltaX;
                if (ix < cx0 || ix > cx1) return;
            }
            else
            {
                iy += stepY;
                tMaxY += tDeltaY;
                if (iy < cy0 || iy > cy1) return;
            }
        }
    }

    private void TestSnapshotSlot(int slot, ref Ray ray)
    {
        if (_rayMarks[slot] == _rayMark) return;
        _rayMarks[slot] = _rayMark;
        ref readonly var st = ref _grid.State(slot);
        ref readonly var shape = ref _grid.Shape(slot);
        var c = _slots[slot];
        // Still the same live collider as at the snapshot (not removed, not switched off or off and on).
        if (c is null || c.PhysicsId != st.Id || !InMask(c, ray.LayerMask)) return;
        if (RayHits(in shape, ref ray, out float t)) Consider(slot, st.Id, t, ref ray);
    }

    private void TestFresh(Collider2D c, ref Ray ray)
    {
        int slot = c.PhysicsIndex;
        if (slot < 0 || c.PhysicsId == 0 || _rayMarks[slot] == _rayMark) return;
        _rayMarks[slot] = _rayMark;
        if (!InMask(c, ray.LayerMask)) return;
        c.ComputeShape(out var shape);
        if (shape.IsValid && RayHits(in shape, ref ray, out float t)) Consider(slot, c.PhysicsId, t, ref ray);
    }

    private static void Consider(int slot, uint id, float t, ref Ray ray)
    {
        if (ray.BestSlot < 0 || t < ray.BestT || (t == ray.BestT && id < ray.BestId))
        {
            ray.BestSlot = slot;
            ray.BestT = t;
            ray.BestId = id;
        }
    }

    private static bool InMask(Collider2D c, int layerMask)
    {
        int layer = c.SceneObject.Layer;
        return (uint)layer < 32 && ((layerMask >> layer) & 1) != 0;
    }

    private static bool RayHits(in ColliderShape s, ref Ray ray, out float t)
    {
        if (s.IsCircle)
        {
            float fx = ray.Ox - s.CentreX, fy = ray.Oy - s.CentreY;
            float c = fx * fx + fy * fy - s.Radius * s.Radius;
            if (c <= 0)
            {
                t = 0;
                return true;
            }
            // Measured from the point of closest approach, so a far origin loses no precision.
            float along = -(fx * ray.Dx + fy * ray.Dy);
            t = 0;
            if (along < 0) return false; // pointing away
            float px = fx + ray.Dx * along, py = fy + ray.Dy * along;
            float rest = s.Radius * s.Radius - (px * px + py * py);
            if (rest < 0) return false; // passing by
            t = MathF.Max(0, along - MathF.Sqrt(rest));
            return t <= ray.MaxT;
        }
        float t0 = 0, t1 = ray.MaxT;
        bool hit = ClipToBox(ray.Ox, ray.Oy, ray.Dx, ray.Dy, s.MinX, s.MinY, s.MaxX, s.MaxY, ref t0, ref t1);
        t = t0;
        return hit;
    }

    /// <summary>Narrows [t0, t1] to the part of the ray inside the box; false when none is.</summary>
    private static bool ClipToBox(float ox, float oy, float dx, float dy, float minX, float minY, float maxX, float maxY, ref float t0, ref float t1)
    {
        if (dx == 0)
        {
            if (ox < minX || ox > maxX) return false;
        }
        else
        {
            float a = (minX - ox) / dx, b = (maxX - ox) / dx;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        if (dy == 0)
        {
            if (oy < minY || oy > maxY) return false;
        }
        else
        {
            float a = (minY - oy) / dy, b = (maxY - oy) / dy;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    private struct Ray(float ox, float oy, float dx, float dy, float maxT, int layerMask)
    {
        public readonly float Ox = ox, Oy = oy, Dx = dx, Dy = dy, MaxT = maxT;
        public readonly int LayerMask = layerMask;
        public int BestSlot = -1;
        public float BestT;
        public uint BestId;
    }
}
