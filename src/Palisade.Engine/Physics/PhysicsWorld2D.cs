using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// 2D physics: moves bodies, reports trigger contacts once when two enabled colliders begin to
/// overlap, and answers ray casts against a layer mask.
/// </summary>
/// <remarks>
/// Each step takes a snapshot of every enabled collider's shape and sorts the shapes into a
/// uniform grid of square cells (hashed, so the grid has no edges and needs no area set up).
/// Only colliders that share a cell are tested against each other, so a step costs about the
/// number of colliders when they are spread out. Ray casts walk the cells of that snapshot:
/// they see colliders where the last step saw them, plus colliders that joined or were switched
/// on since, where they stand now; a collider switched off or removed since is never hit.
/// </remarks>
public sealed class PhysicsWorld2D
{
    /// <summary>Cell edge of the broad-phase grid in world units, unless set otherwise.</summary>
    public const float DefaultCellSize = 1f;

    // A collider covering more cells than this is tested against all others instead of being
    // entered in each of its cells: one huge trigger must not flood the grid.
    private const int LargeCellLimit = 64;

    // Cell coordinates are clamped to this range, so far-away or infinite positions cannot
    // overflow; everything beyond it shares the border cells.
    private const int CellClamp = 1 << 28;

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

    // The snapshot of the last step, indexed by slot.
    private SlotState[] _states = new SlotState[64];
    private int _snapshotCount;
    private int _snapshotEntries;
    private int[] _bucketStart = new int[65];
    private int _bucketMask = 63;
    private Entry[] _entries = new Entry[128];
    private int[] _large = new int[16];
    private int _largeCount;
    private bool _hasGridBounds;
    private float _gridMinX, _gridMinY, _gridMaxX, _gridMaxY;
    private float _snapshotCellSize = DefaultCellSize;

    // Colliders that joined or were switched on since the last snapshot: ray casts test them as
    // they stand now.
    private readonly List<Collider2D> _fresh = new();

    private PairSet _previous = new();
    private PairSet _current = new();
    // Contacts found this step: the pair's key (lower id, higher id) and its slots (lower, higher).
    private ulong[] _beginKeys = new ulong[64];
    private ulong[] _beginSlots = new ulong[64];
    private int _beginCount;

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

    /// <summary>Overlap tests made by the last step (a measure of the broad phase's work).</summary>
    public int PairTestsLastStep { get; private set; }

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
        TakeSnapshot();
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
            _slots[w++] = c;
        }
        Array.Clear(_slots, w, _slotCount - w);
        _slotCount = w;
        _hasHoles = false;
    }

    private void TakeSnapshot()
    {
        int n = _slotCount;
        if (_states.Length < _slots.Length) _states = new SlotState[_slots.Length];
        float cell = _cellSize;
        float inv = 1f / cell;
        _snapshotCellSize = cell;
        _largeCount = 0;
        _hasGridBounds = false;
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        int entries = 0;

        for (int i = 0; i < n; i++)
        {
            ref var st = ref _states[i];
            var c = _slots[i]!;
            st.Id = c.PhysicsId;
            st.Owner = c.OwnerKey;
            st.Mode = SlotMode.None;
            if (st.Id == 0) continue;
            c.ComputeShape(out st.Shape);
            if (!st.Shape.IsValid) continue;
            st.X0 = CellOf(st.Shape.MinX, inv);
            st.Y0 = CellOf(st.Shape.MinY, inv);
            st.X1 = CellOf(st.Shape.MaxX, inv);
            st.Y1 = CellOf(st.Shape.MaxY, inv);
            long cells = ((long)st.X1 - st.X0 + 1) * ((long)st.Y1 - st.Y0 + 1);
            if (cells > LargeCellLimit)
            {
                st.Mode = SlotMode.Large;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            st.Mode = SlotMode.Grid;
            entries += (int)cells;
            if (st.Shape.MinX < bx0) bx0 = st.Shape.MinX;
            if (st.Shape.MinY < by0) by0 = st.Shape.MinY;
            if (st.Shape.MaxX > bx1) bx1 = st.Shape.MaxX;
            if (st.Shape.MaxY > by1) by1 = st.Shape.MaxY;
        }
        _snapshotCount = n;
        _snapshotEntries = entries;
        _fresh.Clear();
        if (entries > 0)
        {
            _hasGridBounds = true;
            _gridMinX = bx0;
            _gridMinY = by0;
            _gridMaxX = bx1;
            _gridMaxY = by1;
        }

        // Bucket table: a power of two at least twice the number of cell entries, grown only.
        int buckets = _bucketMask + 1;
        while (buckets < entries * 2) buckets *= 2;
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[buckets + 1];
        _bucketMask = buckets - 1;
        if (_entries.Length < entries) _entries = new Entry[Math.Max(entries, _entries.Length * 2)];

        // Counting sort of the cell entries into buckets; filling from the last collider back
        // leaves each bucket in slot order.
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        int mask = _bucketMask;
        for (int i = 0; i < n; i++)
        {
            ref var st = ref _states[i];
            if (st.Mode != SlotMode.Grid) continue;
            for (int y = st.Y0; y <= st.Y1; y++)
                for (int x = st.X0; x <= st.X1; x++)
                    start[Bucket(x, y, mask)]++;
        }
        int sum = 0;
        for (int b = 0; b < buckets; b++)
        {
            sum += start[b];
            start[b] = sum;
        }
        start[buckets] = sum;
        var entryArray = _entries;
        for (int i = n - 1; i >= 0; i--)
        {
            ref var st = ref _states[i];
            if (st.Mode != SlotMode.Grid) continue;
            for (int y = st.Y1; y >= st.Y0; y--)
                for (int x = st.X1; x >= st.X0; x--)
                    entryArray[--start[Bucket(x, y, mask)]] = new Entry(i, x, y, in st);
        }
    }

    private void FindBegins()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _beginCount = 0;
        int tests = 0;

        var start = _bucketStart;
        var entries = _entries;
        int buckets = _bucketMask + 1;
        for (int b = 0; b < buckets; b++)
        {
            int s = start[b], e = start[b + 1];
            if (e - s < 2) continue;
            for (int i = s; i < e - 1; i++)
            {
                ref readonly var ei = ref entries[i];
                for (int j = i + 1; j < e; j++)
                {
                    ref readonly var ej = ref entries[j];
                    // Worked out without branches: whether two entries meet is a coin toss the
                    // processor cannot predict, and nearly all of them do not. An entry of another
                    // cell in the same bucket makes no pair, and a pair sharing several cells is
                    // tested only in the first cell they share: each entry lies in its collider's
                    // first column or a later one, so this is the pair's first shared column when
                    // it is either collider's first (and likewise for rows).
                    int first = ei.Flags | ej.Flags;
                    bool pair = (ej.X == ei.X) & (ej.Y == ei.Y) & ((first & (Entry.FirstColumn | Entry.FirstRow)) == (Entry.FirstColumn | Entry.FirstRow));
                    bool boundsMeet = (ej.MinX <= ei.MaxX) & (ei.MinX <= ej.MaxX) & (ej.MinY <= ei.MaxY) & (ei.MinY <= ej.MaxY);
                    tests += pair ? 1 : 0;
                    if (pair & boundsMeet && ei.Owner != ej.Owner &&
                        ShapesOverlap((ei.Flags & Entry.Circle) != 0, ei.MinX, ei.MinY, ei.MaxX, ei.MaxY, (ej.Flags & Entry.Circle) != 0, ej.MinX, ej.MinY, ej.MaxX, ej.MaxY))
                        Touching(ei.Slot, ei.Id, ej.Slot, ej.Id);
                }
            }
        }

        var states = _states;
        int n = _snapshotCount;
        for (int k = 0; k < _largeCount; k++)
        {
            int li = _large[k];
            ref var a = ref states[li];
            for (int j = 0; j < n; j++)
            {
                ref var o = ref states[j];
                if (o.Mode == SlotMode.None || j == li) continue;
                if (o.Mode == SlotMode.Large && j < li) continue; // that pair was tested from j
                tests++;
                TestPair(li, ref a, j, ref o);
            }
        }

        PairTestsLastStep = tests;
        ContactBeginsLastStep = _beginCount;
        // Contacts are delivered in order of the colliders' ids: the same run gives the same order.
        if (_beginCount > 1) _beginKeys.AsSpan(0, _beginCount).Sort(_beginSlots.AsSpan(0, _beginCount));
    }

    private void TestPair(int slotA, ref SlotState a, int slotB, ref SlotState b)
    {
        ref readonly var sa = ref a.Shape;
        ref readonly var sb = ref b.Shape;
        if (sa.MaxX < sb.MinX || sb.MaxX < sa.MinX || sa.MaxY < sb.MinY || sb.MaxY < sa.MinY) return;
        if (a.Owner == b.Owner) return;
        if (!ShapesOverlap(sa.IsCircle, sa.MinX, sa.MinY, sa.MaxX, sa.MaxY, sb.IsCircle, sb.MinX, sb.MinY, sb.MaxX, sb.MaxY)) return;
        Touching(slotA, a.Id, slotB, b.Id);
    }

    /// <summary>Two colliders overlap in this step: a contact begins unless they overlapped in the last.</summary>
    private void Touching(int slotA, uint idA, int slotB, uint idB)
    {
        ulong key;
        int low, high;
        if (idA < idB)
        {
            key = ((ulong)idA << 32) | idB;
            low = slotA;
            high = slotB;
        }
        else
        {
            key = ((ulong)idB << 32) | idA;
            low = slotB;
            high = slotA;
        }
        _current.Add(key);
        if (_previous.Contains(key)) return;
        if (_beginCount == _beginKeys.Length)
        {
            Array.Resize(ref _beginKeys, _beginKeys.Length * 2);
            Array.Resize(ref _beginSlots, _beginKeys.Length);
        }
        _beginKeys[_beginCount] = key;
        _beginSlots[_beginCount++] = ((ulong)(uint)low << 32) | (uint)high;
    }

    private void DeliverBegins()
    {
        // Callbacks may remove objects, switch colliders off or add new ones: every side is
        // checked again right before it is told, by slot and id, so a collider that went off
        // (or off and on again) since the overlap was found reports nothing more this step.
        int count = _beginCount;
        for (int i = 0; i < count; i++)
        {
            ulong key = _beginKeys[i], slots = _beginSlots[i];
            uint idLow = (uint)(key >> 32), idHigh = (uint)key;
            int slotLow = (int)(slots >> 32), slotHigh = (int)(uint)slots;
            if (!StillLive(slotLow, idLow, out var low) || !StillLive(slotHigh, idHigh, out var high)) continue;
            _world.DeliverTriggerContact(low, high);
            if (!StillLive(slotLow, idLow, out low) || !StillLive(slotHigh, idHigh, out high)) continue;
            _world.DeliverTriggerContact(high, low);
        }
        _beginCount = 0;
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

        for (int k = 0; k < _largeCount; k++) TestSnapshotSlot(_large[k], ref ray);
        for (int k = 0; k < _fresh.Count; k++) TestFresh(_fresh[k], ref ray);
        if (_hasGridBounds) WalkGrid(ref ray);

        if (ray.BestSlot < 0) return RaycastHit2D.None;
        var hit = _slots[ray.BestSlot]!;
        return new RaycastHit2D(hit, new Vector2(ray.Ox + ray.Dx * ray.BestT, ray.Oy + ray.Dy * ray.BestT), ray.BestT);
    }

    private void WalkGrid(ref Ray ray)
    {
        // Clip the ray to the box around every gridded collider: outside it there is nothing to find.
        float t0 = 0, t1 = ray.MaxT;
        if (!ClipToBox(ray.Ox, ray.Oy, ray.Dx, ray.Dy, _gridMinX, _gridMinY, _gridMaxX, _gridMaxY, ref t0, ref t1)) return;

        float cell = _snapshotCellSize;
        float inv = 1f / cell;
        int cx0 = CellOf(_gridMinX, inv), cy0 = CellOf(_gridMinY, inv);
        int cx1 = CellOf(_gridMaxX, inv), cy1 = CellOf(_gridMaxY, inv);
        float span = (MathF.Abs(ray.Dx) + MathF.Abs(ray.Dy)) * (t1 - t0) * inv;
        if (span > 4f * _snapshotEntries + 64f || cx0 <= -CellClamp || cy0 <= -CellClamp || cx1 >= CellClamp || cy1 >= CellClamp)
        {
            // A long walk through a sparse or far-flung field costs more than testing everything.
            for (int i = 0; i < _snapshotCount; i++)
                if (_states[i].Mode == SlotMode.Grid) TestSnapshotSlot(i, ref ray);
            return;
        }

        int ix = Math.Clamp(CellOf(ray.Ox + ray.Dx * t0, inv), cx0, cx1);
        int iy = Math.Clamp(CellOf(ray.Oy + ray.Dy * t0, inv), cy0, cy1);
        int stepX = ray.Dx > 0 ? 1 : ray.Dx < 0 ? -1 : 0;
        int stepY = ray.Dy > 0 ? 1 : ray.Dy < 0 ? -1 : 0;
        float tMaxX = stepX > 0 ? ((ix + 1) * cell - ray.Ox) / ray.Dx : stepX < 0 ? (ix * cell - ray.Ox) / ray.Dx : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((iy + 1) * cell - ray.Oy) / ray.Dy : stepY < 0 ? (iy * cell - ray.Oy) / ray.Dy : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cell / MathF.Abs(ray.Dx) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cell / MathF.Abs(ray.Dy) : float.PositiveInfinity;
        int mask = _bucketMask;

        while (true)
        {
            int b = Bucket(ix, iy, mask);
            for (int k = _bucketStart[b], e = _bucketStart[b + 1]; k < e; k++)
            {
                var entry = _entries[k];
                if (entry.X == ix && entry.Y == iy) TestSnapshotSlot(entry.Slot, ref ray);
            }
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
        ref var st = ref _states[slot];
        var c = _slots[slot];
        // Still the same live collider as at the snapshot (not removed, not switched off or off and on).
        if (c is null || c.PhysicsId != st.Id || !InMask(c, ray.LayerMask)) return;
        if (RayHits(in st.Shape, ref ray, out float t)) Consider(slot, st.Id, t, ref ray);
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

    // ---- geometry and grid helpers -------------------------------------------------------------

    /// <summary>
    /// Exact overlap of two shapes whose bounds overlap; touching counts. Each shape is given by its
    /// bounds: a circle is the one its bounds enclose, so the pair search needs nothing else.
    /// </summary>
    private static bool ShapesOverlap(bool circleA, float aMinX, float aMinY, float aMaxX, float aMaxY, bool circleB, float bMinX, float bMinY, float bMaxX, float bMaxY)
    {
        if (!circleA && !circleB) return true;
        if (circleA && circleB)
        {
            float ra = (aMaxX - aMinX) * 0.5f, rb = (bMaxX - bMinX) * 0.5f;
            float dx = (aMinX + ra) - (bMinX + rb), dy = (aMinY + ra) - (bMinY + rb), r = ra + rb;
            return dx * dx + dy * dy <= r * r;
        }
        if (circleA)
        {
            (aMinX, bMinX) = (bMinX, aMinX);
            (aMinY, bMinY) = (bMinY, aMinY);
            (aMaxX, bMaxX) = (bMaxX, aMaxX);
            (aMaxY, bMaxY) = (bMaxY, aMaxY);
        }
        // a is the box, b the circle.
        float radius = (bMaxX - bMinX) * 0.5f;
        float cx = bMinX + radius, cy = bMinY + radius;
        float px = Math.Clamp(cx, aMinX, aMaxX) - cx;
        float py = Math.Clamp(cy, aMinY, aMaxY) - cy;
        return px * px + py * py <= radius * radius;
    }

    private static int CellOf(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        if (!(f > -CellClamp)) return -CellClamp;
        if (f > CellClamp) return CellClamp;
        return (int)f;
    }

    private static int Bucket(int x, int y, int mask)
    {
        uint h = (uint)x * 0x9E3779B1u + (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        return (int)(h & (uint)mask);
    }

    private enum SlotMode : byte
    {
        None,
        Grid,
        Large,
    }

    private struct SlotState
    {
        public ColliderShape Shape;
        public int X0, Y0, X1, Y1;
        public uint Id;
        public uint Owner;
        public SlotMode Mode;
    }

    /// <summary>
    /// A collider entered in one cell. It carries all the pair search needs (bounds, shape kind,
    /// id, owner, whether this is the collider's first column or row), so the search reads the
    /// entries of a cell one after another and never jumps to a collider's own record.
    /// </summary>
    private readonly struct Entry
    {
        public const int FirstColumn = 1, FirstRow = 2, Circle = 4;

        public readonly int Slot;
        public readonly int X, Y;
        public readonly float MinX, MinY, MaxX, MaxY;
        public readonly uint Id, Owner;
        public readonly int Flags;

        public Entry(int slot, int x, int y, in SlotState st)
        {
            Slot = slot;
            X = x;
            Y = y;
            MinX = st.Shape.MinX;
            MinY = st.Shape.MinY;
            MaxX = st.Shape.MaxX;
            MaxY = st.Shape.MaxY;
            Id = st.Id;
            Owner = st.Owner;
            Flags = (x == st.X0 ? FirstColumn : 0) | (y == st.Y0 ? FirstRow : 0) | (st.Shape.IsCircle ? Circle : 0);
        }
    }

    private struct Ray(float ox, float oy, float dx, float dy, float maxT, int layerMask)
    {
        public readonly float Ox = ox, Oy = oy, Dx = dx, Dy = dy, MaxT = maxT;
        public readonly int LayerMask = layerMask;
        public int BestSlot = -1;
        public float BestT;
        public uint BestId;
    }

    /// <summary>A set of collider-id pairs: open addressing over plain numbers, no per-step garbage.</summary>
    private sealed class PairSet
    {
        private ulong[] _keys = new ulong[256];
        private int _count;

        public void Clear()
        {
            if (_count == 0) return;
            Array.Clear(_keys);
            _count = 0;
        }

        public bool Contains(ulong key)
        {
            if (_count == 0) return false;
            int mask = _keys.Length - 1;
            for (int i = Slot(key, mask); ; i = (i + 1) & mask)
            {
                ulong k = _keys[i];
                if (k == key) return true;
                if (k == 0) return false;
            }
        }

        /// <summary>Adds a key known to be absent (0 is never a key: ids start at 1).</summary>
        public void Add(ulong key)
        {
            if ((_count + 1) * 2 > _keys.Length) Grow();
            Insert(_keys, key);
            _count++;
        }

        private void Grow()
        {
            var old = _keys;
            _keys = new ulong[old.Length * 2];
            foreach (var k in old)
                if (k != 0) Insert(_keys, k);
        }

        private static void Insert(ulong[] keys, ulong key)
        {
            int mask = keys.Length - 1;
            int i = Slot(key, mask);
            while (keys[i] != 0) i = (i + 1) & mask;
            keys[i] = key;
        }

        private static int Slot(ulong key, int mask) => (int)((uint)((key * 0x9E3779B97F4A7C15UL) >> 32) & (uint)mask);
    }
}
