namespace Palisade.Art;

/// <summary>A placed rectangle in an atlas, in pixels from the top-left.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(AtlasRect o) =>
        X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;
}

/// <summary>
/// Packs rectangles into rows ("shelves") of a fixed width: each goes on the first shelf that is
/// tall enough and has room left, else on a new shelf below. Give the tallest first for a tight fit.
/// Later insertions reuse the room left over, so sprites met after start-up can still join.
/// </summary>
public sealed class ShelfPacker
{
    private readonly List<(int Y, int Height, int UsedWidth)> _shelves = new();

    public ShelfPacker(int width, int maxHeight, int padding = 2)
    {
        if (width < 1 || maxHeight < 1) throw new ArgumentOutOfRangeException(nameof(width), "An atlas needs a positive size.");
        Width = width;
        MaxHeight = maxHeight;
        Padding = padding;
    }

    public int Width { get; }

    public int MaxHeight { get; }

    /// <summary>Empty pixels kept around every rectangle (filled with its edge colour by the atlas).</summary>
    public int Padding { get; }

    /// <summary>Rows used so far.</summary>
    public int UsedHeight => _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;

    /// <summary>Places a rectangle of the given inner size; null when it cannot fit.</summary>
    public AtlasRect? Insert(int width, int height)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (width < 1 || height < 1 || w > Width) return null;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || Width - s.UsedWidth < w) continue;
            // The least tall shelf that fits wastes the least.
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            int y = UsedHeight;
            if (y + h > MaxHeight) return null;
            _shelves.Add((y, h, 0));
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        var r = new AtlasRect(shelf.UsedWidth + Padding, shelf.Y + Padding, width, height);
        _shelves[best] = (shelf.Y, shelf.Height, shelf.UsedWidth + w);
        return r;
    }
}
