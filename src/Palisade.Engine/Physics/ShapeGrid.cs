namespace Palisade.Engine;

/// <summary>
/// What the physics world knows about its colliders at one step: every collider's world-space shape
/// (by slot), sorted into a grid of square cells, and the overlapping pairs found in it.
/// </summary>
/// <remarks>
/// <para>The grid is a table of buckets, a power of two wide and high, laid over the cells the
/// colliders cover, row by row: neighbouring cells are neighbouring buckets, so the pair search walks
/// the field in order and reads each bucket's entries one after another. A field wider or taller than
/// the table wraps round it; the cells that then share a bucket are told apart by their coordinates.
/// The table has about as many buckets as entries, whatever the field's extent.</para>
/// <para>A cell entry carries all the pair search needs (bounds, shape kind, cell, id, owner, layers,
/// whether the cell is its collider's first column or row), so the search never reaches into the
/// colliders themselves and reads the per-slot records only for pairs that overlap.</para>
/// <para>Contacts begin when a pair overlaps that did not overlap in the last step. Rather than
/// remembering the pairs, the grid keeps the last step's per-slot states and asks them: two colliders
/// overlapped then exactly when that step's shapes of the same two (same ids) overlapped with their
/// layers meeting, which is the very test that step made. That is all that is kept of the last step:
/// the cells, entries and shapes are made anew in the same arrays at every step, so a step reuses
/// the memory the last one warmed.</para>
/// </remarks>
internal sealed class ShapeGrid
{
    // A collider covering more cells than this is tested against all others instead of being
    // entered in each of its cells: one huge trigger must not flood the grid.
    private const int LargeCellLimit = 64;

    // Cell coordinates are clamped to this range, so far-away or infinite positions cannot
    // overflow; everything beyond it shares the border cells.
    public const int CellClamp = 1 << 28;

    // Per slot: what the pair search and the next step's begin test read (compact, as they read it
    // in no particular order), the full shape for ray casts, the owner and the cells covered.
    private SlotState[] _states = new SlotState[64];
    private SlotState[] _previousStates = new SlotState[64];
    private int _previousCount;
    private ColliderShape[] _shapes = new ColliderShape[64];
    private uint[] _owners = new uint[64];
    private CellSpan[] _cells = new CellSpan[64];

    // Beyond this many cell entries they are sorted into buckets in two passes: first into bands of
    // neighbouring buckets (few enough that each band's next write stays in the cache), then within
    // each band, whose entries lie close together. One pass straight into buckets would write all
    // over a table too big for the cache once there are thousands of colliders.
    private const int DirectSortLimit = 4096;
    private const int BandLimit = 256;

    private Entry[] _entries = new Entry[128];
    private Entry[] _staging = new Entry[128];
    private int[] _bucketStart = new int[65];
    private readonly int[] _bandNext = new int[BandLimit];
    private int[] _large = new int[16];
    private int _originX, _originY, _widthBits, _widthMask, _heightMask, _bandShift;

    /// <summary>Slots the grid was built over.</summary>
    public int Count { get; private set; }

    /// <summary>Cell entries of the gridded colliders.</summary>
    public int EntryCount { get; private set; }

    public int LargeCount { get; private set; }

    public int BucketCount { get; private set; }

    public float CellSize { get; private set; } = PhysicsWorld2D.DefaultCellSize;

    /// <summary>Whether any collider is gridded; the bounds below are those of all gridded colliders.</summary>
    public bool HasBounds { get; private set; }

    public float MinX { get; private set; }
    public float MinY { get; private set; }
    public float MaxX { get; private set; }
    public float MaxY { get; private set; }

    public ref readonly SlotState State(int slot) => ref _states[slot];

    public ref readonly ColliderShape Shape(int slot) => ref _shapes[slot];

    public int Large(int k) => _large[k];

    public ReadOnlySpan<Entry> BucketEntries(int bucket) =>
        _entries.AsSpan(_bucketStart[bucket], _bucketStart[bucket + 1] - _bucketStart[bucket]);

    public int Bucket(int x, int y) => (((y - _originY) & _heightMask) << _widthBits) | ((x - _originX) & _widthMask);

    public static int CellOf(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        if (!(f > -CellClamp)) return -CellClamp;
        if (f > CellClamp) return CellClamp;
        return (int)f;
    }

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Takes every registered collider's shape as it stands now and sorts the shapes into cells.</summary>
    public void Build(Collider2D?[] slots, int count, float cellSize, LayerContactMatrix layers)
    {
        (_previousStates, _states) = (_states, _previousStates);
        _previousCount = Count;
        if (_states.Length < slots.Length) _states = new SlotState[slots.Length];
        if (_shapes.Length < slots.Length)
        {
            _shapes = new ColliderShape[slots.Length];
            _owners = new uint[slots.Length];
            _cells = new CellSpan[slots.Length];
        }
        float inv = 1f / cellSize;
        CellSize = cellSize;
        Count = count;
        LargeCount = 0;
        HasBounds = false;
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        int cx0 = int.MaxValue, cy0 = int.MaxValue, cx1 = int.MinValue, cy1 = int.MinValue;
        int entries = 0;

        for (int i = 0; i < count; i++)
        {
            ref var st = ref _states[i];
            var c = slots[i]!;
            st.Id = c.PhysicsId;
            st.Mode = SlotMode.None;
            if (st.Id == 0) continue;
            ref var shape = ref _shapes[i];
            c.ComputeShape(out shape);
            if (!shape.IsValid) continue;
            st.MinX = shape.MinX;
            st.MinY = shape.MinY;
            st.MaxX = shape.MaxX;
            st.MaxY = shape.MaxY;
            st.IsCircle = shape.IsCircle;
            int layer = c.SceneObject.Layer;
            st.LayerBit = LayerContactMatrix.BitOf(layer);
            st.Meets = layers.MaskOf(layer);
            _owners[i] = c.OwnerKey;
            var span = new CellSpan(CellOf(shape.MinX, inv), CellOf(shape.MinY, inv), CellOf(shape.MaxX, inv), CellOf(shape.MaxY, inv));
            long cells = ((long)span.X1 - span.X0 + 1) * ((long)span.Y1 - span.Y0 + 1);
            if (cells > LargeCellLimit)
            {
                st.Mode = SlotMode.Large;
                if (LargeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[LargeCount++] = i;
                continue;
            }
            st.Mode = SlotMode.Grid;
            _cells[i] = span;
            entries += (int)cells;
            bx0 = MathF.Min(bx0, shape.MinX);
            by0 = MathF.Min(by0, shape.MinY);
            bx1 = MathF.Max(bx1, shape.MaxX);
            by1 = MathF.Max(by1, shape.MaxY);
            cx0 = Math.Min(cx0, span.X0);
            cy0 = Math.Min(cy0, span.Y0);
            cx1 = Math.Max(cx1, span.X1);
            cy1 = Math.Max(cy1, span.Y1);
        }
        EntryCount = entries;
        if (entries > 0)
        {
            HasBounds = true;
            (MinX, MinY, MaxX, MaxY) = (bx0, by0, bx1, by1);
        }
        else
        {
            cx0 = cy0 = cx1 = cy1 = 0;
        }
        LayOutTable(cx0, cy0, cx1, cy1, entries);
        SortIntoCells();
    }

    /// <summary>Sizes the bucket table over the cells from (x0, y0) to (x1, y1): as many buckets as entries, rounded up to powers of two.</summary>
    private void LayOutTable(int x0, int y0, int x1, int y1, int entries)
    {
        int budgetBits = CeilLog2(Math.Max(64, entries));
        int widthBits = CeilLog2((long)x1 - x0 + 1), heightBits = CeilLog2((long)y1 - y0 + 1);
        while (widthBits + heightBits > budgetBits)
        {
            if (widthBits >= heightBits) widthBits--;
            else heightBits--;
        }
        _originX = x0;
        _originY = y0;
        _widthBits = widthBits;
        _widthMask = (1 << widthBits) - 1;
        _heightMask = (1 << heightBits) - 1;
        BucketCount = 1 << (widthBits + heightBits);
        _bandShift = Math.Max(0, widthBits + heightBits - CeilLog2(BandLimit));
        if (_bucketStart.Length < BucketCount + 1) _bucketStart = new int[BucketCount + 1];
        if (_entries.Length < entries)
        {
            _entries = new Entry[Math.Max(entries, _entries.Length * 2)];
            _staging = new Entry[_entries.Length];
        }
    }

    private static int CeilLog2(long n) => n <= 1 ? 0 : 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)(n - 1));

    /// <summary>A counting sort of the cell entries into buckets, each bucket in slot order.</summary>
    private void SortIntoCells()
    {
        int buckets = BucketCount;
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        var states = _states;
        var spans = _cells;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            if (states[i].Mode != SlotMode.Grid) continue;
            var span = spans[i];
            for (int y = span.Y0; y <= span.Y1; y++)
                for (int x = span.X0; x <= span.X1; x++)
                    start[Bucket(x, y)]++;
        }
        // Each start now the end of its bucket: filling from the back leaves it at the beginning.
        int sum = 0;
        for (int b = 0; b < buckets; b++)
        {
            sum += start[b];
            start[b] = sum;
        }
        start[buckets] = sum;
        if (sum <= DirectSortLimit) FillDirectly();
        else FillByBands();
    }

    /// <summary>Straight into buckets, from the last collider back: for a table the cache holds.</summary>
    private void FillDirectly()
    {
        var start = _bucketStart;
        var states = _states;
        var spans = _cells;
        var entries = _entries;
        for (int i = Count - 1; i >= 0; i--)
        {
            ref readonly var st = ref states[i];
            if (st.Mode != SlotMode.Grid) continue;
            var span = spans[i];
            for (int y = span.Y1; y >= span.Y0; y--)
                for (int x = span.X1; x >= span.X0; x--)
                    entries[--start[Bucket(x, y)]] = new Entry(i, x, y, in st, in span);
        }
    }

    /// <summary>Slot by slot into bands of neighbouring buckets, then band by band into the buckets.</summary>
    private void FillByBands()
    {
        var start = _bucketStart;
        int shift = _bandShift;
        var bandNext = _bandNext;
        for (int band = 0; band << shift < BucketCount; band++) bandNext[band] = band == 0 ? 0 : start[(band << shift) - 1];
        var states = _states;
        var spans = _cells;
        var staging = _staging;
        int n = Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var st = ref states[i];
            if (st.Mode != SlotMode.Grid) continue;
            var span = spans[i];
            for (int y = span.Y0; y <= span.Y1; y++)
                for (int x = span.X0; x <= span.X1; x++)
                    staging[bandNext[Bucket(x, y) >> shift]++] = new Entry(i, x, y, in st, in span);
        }
        var entries = _entries;
        for (int k = start[BucketCount] - 1; k >= 0; k--)
        {
            ref readonly var e = ref staging[k];
            entries[--start[Bucket(e.X, e.Y)]] = e;
        }
    }

    // ---- the pair search ------------------------------------------------------------------------

    /// <summary>
    /// Finds every overlapping pair whose layers meet and adds those that did not overlap in the
    /// last step to <paramref name="begins"/>. <paramref name="previousSlot"/> maps a slot to its
    /// slot in the last step, or is empty when slots have not moved since.
    /// </summary>
    public void FindOverlaps(ReadOnlySpan<int> previousSlot, ContactBegins begins, out int pairTests, out int overlapping)
    {
        int tests = 0, overlaps = 0;
        var start = _bucketStart;
        var entries = _entries;
        var states = _states;
        var owners = _owners;
        int buckets = BucketCount;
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
                    // cell in the same bucket makes no pair, a pair whose layers do not meet is no
                    // pair, and a pair sharing several cells is tested only in the first cell they
                    // share: each entry lies in its collider's first column or a later one, so this
                    // is the pair's first shared column when it is either collider's first (and
                    // likewise for rows).
                    int first = ei.SlotAndFlags | ej.SlotAndFlags;
                    bool pair = (ej.X == ei.X) & (ej.Y == ei.Y)
                        & ((first & (Entry.FirstColumn | Entry.FirstRow)) == (Entry.FirstColumn | Entry.FirstRow))
                        & (((ei.Meets & ej.LayerBit) | (ej.Meets & ei.LayerBit)) != 0);
                    bool boundsMeet = (ej.MinX <= ei.MaxX) & (ei.MinX <= ej.MaxX) & (ej.MinY <= ei.MaxY) & (ei.MinY <= ej.MaxY);
                    tests += pair ? 1 : 0;
                    if (pair & boundsMeet && owners[ei.Slot] != owners[ej.Slot] &&
                        ShapesOverlap((ei.SlotAndFlags & Entry.Circle) != 0, ei.MinX, ei.MinY, ei.MaxX, ei.MaxY, (ej.SlotAndFlags & Entry.Circle) != 0, ej.MinX, ej.MinY, ej.MaxX, ej.MaxY))
                    {
                        overlaps++;
                        int si = ei.Slot, sj = ej.Slot;
                        Touching(si, states[si].Id, sj, states[sj].Id, previousSlot, begins);
                    }
                }
            }
        }

        int n = Count;
        for (int k = 0; k < LargeCount; k++)
        {
            int li = _large[k];
            ref readonly var a = ref _states[li];
            for (int j = 0; j < n; j++)
            {
                ref readonly var o = ref _states[j];
                if (o.Mode == SlotMode.None || j == li) continue;
                if (o.Mode == SlotMode.Large && j < li) continue; // that pair was tested from j
                if (!LayersMeet(in a, in o)) continue;
                tests++;
                if (BoundsMeet(in a, in o) && _owners[li] != _owners[j] && ShapesOverlap(in a, in o))
                {
                    overlaps++;
                    Touching(li, a.Id, j, o.Id, previousSlot, begins);
                }
            }
        }
        pairTests = tests;
        overlapping = overlaps;
    }

    /// <summary>
    /// Two colliders overlap: a contact begins unless they overlapped in the last step (its slots
    /// found through <paramref name="previousSlot"/>).
    /// </summary>
    private void Touching(int slotA, uint idA, int slotB, uint idB, ReadOnlySpan<int> previousSlot, ContactBegins begins)
    {
        int pa = previousSlot.IsEmpty ? slotA : previousSlot[slotA];
        int pb = previousSlot.IsEmpty ? slotB : previousSlot[slotB];
        if (!OverlappedInLastStep(pa, idA, pb, idB)) begins.Add(slotA, idA, slotB, idB);
    }

    /// <summary>Whether the colliders in these slots of the last step, with these ids, overlapped then.</summary>
    private bool OverlappedInLastStep(int slotA, uint idA, int slotB, uint idB)
    {
        if ((uint)slotA >= (uint)_previousCount || (uint)slotB >= (uint)_previousCount) return false;
        ref readonly var a = ref _previousStates[slotA];
        ref readonly var b = ref _previousStates[slotB];
        // The same two colliders (an id is never reused) have the same owners, which differed.
        return a.Id == idA && b.Id == idB && a.Mode != SlotMode.None && b.Mode != SlotMode.None &&
               LayersMeet(in a, in b) && BoundsMeet(in a, in b) && ShapesOverlap(in a, in b);
    }

    private static bool LayersMeet(in SlotState a, in SlotState b) => ((a.Meets & b.LayerBit) | (b.Meets & a.LayerBit)) != 0;

    private static bool BoundsMeet(in SlotState a, in SlotState b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    private static bool ShapesOverlap(in SlotState a, in SlotState b) =>
        ShapesOverlap(a.IsCircle, a.MinX, a.MinY, a.MaxX, a.MaxY, b.IsCircle, b.MinX, b.MinY, b.MaxX, b.MaxY);

    /// <summary>
    /// Exact overlap of two shapes whose bounds overlap; touching counts. Each shape is given by its
    /// bounds: a circle is the one its bounds enclose, so the pair search needs nothing else.
    /// </summary>
    internal static bool ShapesOverlap(bool circleA, float aMinX, float aMinY, float aMaxX, float aMaxY, bool circleB, float bMinX, float bMinY, float bMaxX, float bMaxY)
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

    public enum SlotMode : byte
    {
        None,
        Grid,
        Large,
    }

    /// <summary>One slot's collider as the step saw it: its bounds (a circle is the one they enclose), id, layers and part.</summary>
    public struct SlotState
    {
        public float MinX, MinY, MaxX, MaxY;
        public uint Id;
        public uint LayerBit, Meets;
        public SlotMode Mode;
        public bool IsCircle;
    }

    /// <summary>The cells a gridded collider covers, corner to corner.</summary>
    public readonly record struct CellSpan(int X0, int Y0, int X1, int Y1);

    /// <summary>
    /// A collider entered in one cell: what the pair search reads for every pair it tries (bounds,
    /// cell, layers, shape kind, whether this is the collider's first column or row), packed small
    /// because at thousands of colliders the entries no longer fit in a core's cache and every
    /// byte is moved twice by the sort and read again by the search. The id and owner, needed only
    /// for pairs that overlap, are read from the slot's records instead.
    /// </summary>
    public readonly struct Entry
    {
        // The flags share a word with the slot: slots stay far below 2^29.
        public const int FirstColumn = 1 << 29, FirstRow = 1 << 30, Circle = 1 << 31;
        private const int SlotMask = (1 << 29) - 1;

        public readonly float MinX, MinY, MaxX, MaxY;
        public readonly int X, Y;
        public readonly uint LayerBit, Meets;
        public readonly int SlotAndFlags;

        public int Slot => SlotAndFlags & SlotMask;

        public Entry(int slot, int x, int y, in SlotState st, in CellSpan span)
        {
            MinX = st.MinX;
            MinY = st.MinY;
            MaxX = st.MaxX;
            MaxY = st.MaxY;
            X = x;
            Y = y;
            LayerBit = st.LayerBit;
            Meets = st.Meets;
            SlotAndFlags = slot | (x == span.X0 ? FirstColumn : 0) | (y == span.Y0 ? FirstRow : 0) | (st.IsCircle ? Circle : 0);
        }
    }
}
