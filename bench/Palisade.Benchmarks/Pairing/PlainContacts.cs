using System.Runtime.CompilerServices;

namespace Palisade.Benchmarks.Pairing;

/// <summary>
/// What the plain-array sides of the benchmarks share with each other: the exact overlap of two
/// shapes worked out from their bounds as the engine does, and which pairs overlapped in the last
/// step, so that a contact begins once.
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
    /// Exact overlap, touching included, of two shapes given by their bounds: a circle is the one
    /// its bounds enclose.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlap(bool circleA, float aMinX, float aMinY, float aMaxX, float aMaxY, bool circleB, float bMinX, float bMinY, float bMaxX, float bMaxY)
    {
        if (aMaxX < bMinX || bMaxX < aMinX || aMaxY < bMinY || bMaxY < aMinY) return false;
        if (!circleA && !circleB) return true;
        if (circleA && circleB)
        {
            float ra = (aMaxX - aMinX) * 0.5f, rb = (bMaxX - bMinX) * 0.5f;
            float dx = (aMinX + ra) - (bMinX + rb), dy = (aMinY + ra) - (bMinY + rb), rr = ra + rb;
            return dx * dx + dy * dy <= rr * rr;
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
}
