using System.Runtime.CompilerServices;
using Palisade.Engine;

namespace Palisade.Benchmarks.Pairing;

/// <summary>Told of each contact that begins, by the numbers of its two shapes (lower first).</summary>
internal interface IContactSink
{
    void Begun(int low, int high);
}

/// <summary>
/// The plain-array sides' pair search: every pair of shapes sharing a cell tested once, by the exact
/// overlap of their bounds, remembering which pairs overlapped in the last step so that a contact
/// begins once.
/// </summary>
internal sealed class PlainContacts
{
    // Overlaps kept per shape from one step to the next: the fields are sparse, a shape overlaps
    // one or two others, and more than this is reported rather than silently miscounted.
    private const int MaxOverlaps = 16;

    // Per shape, the higher-numbered shapes it overlaps (this step and the last).
    private int[] _previous, _current;
    private int[] _previousCount, _currentCount;

    public PlainContacts(int shapes)
    {
        _previous = new int[shapes * MaxOverlaps];
        _current = new int[shapes * MaxOverlaps];
        _previousCount = new int[shapes];
        _currentCount = new int[shapes];
    }

    /// <summary>
    /// Tests every pair of shapes that share a cell, in the first cell both cover, and tells
    /// <paramref name="sink"/> of each that overlaps now and did not in the last step. The cells are
    /// those <see cref="PlainCells.Sort"/> made; <paramref name="circlesWithBoxesOnly"/> skips pairs
    /// of two circles or two boxes. A struct sink keeps the call out of the loop.
    /// </summary>
    public void FindBegins<TSink>(ReadOnlySpan<PlainShape> shapes, int cellsX, int[] start, int[] entries, bool circlesWithBoxesOnly, ref TSink sink)
        where TSink : struct, IContactSink
    {
        Array.Clear(_currentCount);
        for (int cell = 0; cell < start.Length - 1; cell++)
        {
            int first = start[cell], end = start[cell + 1];
            if (end - first < 2) continue;
            int x = cell % cellsX, y = cell / cellsX;
            for (int i = first; i < end - 1; i++)
            {
                int a = entries[i];
                ref readonly var sa = ref shapes[a];
                for (int j = i + 1; j < end; j++)
                {
                    int b = entries[j];
                    ref readonly var sb = ref shapes[b];
                    if (circlesWithBoxesOnly && sa.IsCircle == sb.IsCircle) continue;
                    // Tested once: in the first cell the two share.
                    if (Math.Max(sa.X0, sb.X0) != x || Math.Max(sa.Y0, sb.Y0) != y) continue;
                    if (!Overlap(sa.IsCircle, sa.MinX, sa.MinY, sa.MaxX, sa.MaxY, sb.IsCircle, sb.MinX, sb.MinY, sb.MaxX, sb.MaxY)) continue;
                    int low = Math.Min(a, b), high = Math.Max(a, b);
                    if (Began(low, high)) sink.Begun(low, high);
                }
            }
        }
        (_previous, _current) = (_current, _previous);
        (_previousCount, _currentCount) = (_currentCount, _previousCount);
    }

    /// <summary>Records that two shapes overlap in this step; true when they did not in the last.</summary>
    private bool Began(int low, int high)
    {
        int n = _currentCount[low];
        if (n == MaxOverlaps) throw new InvalidOperationException($"Shape {low} overlaps more than {MaxOverlaps} others; the plain side keeps no more.");
        int baseIndex = low * MaxOverlaps;
        _current[baseIndex + n] = high;
        _currentCount[low] = n + 1;
        for (int k = 0, m = _previousCount[low]; k < m; k++)
            if (_previous[baseIndex + k] == high) return false;
        return true;
    }

    /// <summary>
    /// Exact overlap, touching included, of two shapes given by their bounds (a circle is the one
    /// its bounds enclose): the engine's own test, so the plain sides differ from it only in layout.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlap(bool circleA, float aMinX, float aMinY, float aMaxX, float aMaxY, bool circleB, float bMinX, float bMinY, float bMaxX, float bMaxY) =>
        aMinX <= bMaxX && bMinX <= aMaxX && aMinY <= bMaxY && bMinY <= aMaxY &&
        ShapeGrid.ShapesOverlap(circleA, aMinX, aMinY, aMaxX, aMaxY, circleB, bMinX, bMinY, bMaxX, bMaxY);
}
