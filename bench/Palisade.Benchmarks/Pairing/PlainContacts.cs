using System.Runtime.CompilerServices;
using Palisade.Engine;

namespace Palisade.Benchmarks.Pairing;

/// <summary>
/// What the plain-array sides of the benchmarks share: the exact overlap of two shapes from their
/// bounds, and which pairs overlapped in the last step, so that a contact begins once.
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

    public void BeginStep() => Array.Clear(_currentCount);

    /// <summary>Records that two shapes overlap in this step; true when they did not in the last.</summary>
    public bool Began(int low, int high)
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

    public void EndStep()
    {
        (_previous, _current) = (_current, _previous);
        (_previousCount, _currentCount) = (_currentCount, _previousCount);
    }

    /// <summary>
    /// Exact overlap, touching included, of two shapes given by their bounds (a circle is the one
    /// its bounds enclose): the engine's own test, so the plain sides differ from it only in layout.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlap(bool circleA, float aMinX, float aMinY, float aMaxX, float aMaxY, bool circleB, float bMinX, float bMinY, float bMaxX, float bMaxY) =>
        aMinX <= bMaxX && bMinX <= aMaxX && aMinY <= bMaxY && bMinY <= aMaxY &&
        ShapeGrid.ShapesOverlap(circleA, aMinX, aMinY, aMaxX, aMaxY, circleB, bMinX, bMinY, bMaxX, bMaxY);
}
