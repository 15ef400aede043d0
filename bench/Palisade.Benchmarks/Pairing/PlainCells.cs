namespace Palisade.Benchmarks.Pairing;

/// <summary>A shape as the plain-array sides see it: bounds, the cells covered, and whether it is a circle (else a box).</summary>
internal struct PlainShape
{
    public float MinX, MinY, MaxX, MaxY;
    public int X0, Y0, X1, Y1;
    public bool IsCircle;
}

/// <summary>The plain-array sides' broad phase: a counting sort of shapes into the cells of a fixed grid, row by row.</summary>
internal static class PlainCells
{
    /// <summary>
    /// Sorts each shape's number into every cell it covers. Afterwards cell c's shapes are
    /// <c>entries[start[c] .. start[c + 1]]</c>, in shape order; <paramref name="entries"/> grows
    /// when it is too short.
    /// </summary>
    public static void Sort(ReadOnlySpan<PlainShape> shapes, int cellsX, int[] start, ref int[] entries)
    {
        Array.Clear(start);
        int total = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            ref readonly var s = ref shapes[i];
            for (int y = s.Y0; y <= s.Y1; y++)
                for (int x = s.X0; x <= s.X1; x++)
                    start[y * cellsX + x + 1]++;
            total += (s.X1 - s.X0 + 1) * (s.Y1 - s.Y0 + 1);
        }
        if (entries.Length < total) entries = new int[total * 2];
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        var filled = entries;
        for (int i = 0; i < shapes.Length; i++)
        {
            ref readonly var s = ref shapes[i];
            for (int y = s.Y0; y <= s.Y1; y++)
                for (int x = s.X0; x <= s.X1; x++)
                    filled[start[y * cellsX + x]++] = i;
        }
        // The fill moved each start to its cell's end; shift back.
        for (int c = start.Length - 1; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
    }
}
