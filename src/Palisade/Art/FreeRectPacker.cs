namespace Palisade.Art;

/// <summary>
/// Packs rectangles into a sheet by keeping its free room as a list of rectangles: each goes into
/// the free rectangle it fills best (the least area left over), which is then cut in two along the
/// side that keeps the larger piece whole. Unlike rows of shelves, the room beside and below a tall
/// rectangle (the font's sheet, a background) takes the small ones, so a scene's sprites share one
/// page. Every rectangle keeps <see cref="Padding"/> pixels of room all round.
/// </summary>
public sealed class FreeRectPacker
{
    private readonly List<AtlasRect> _free = new();

    public FreeRectPacker(int width, int height, int padding = 2)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "An atlas needs a positive size.");
        Width = width;
        Height = height;
        Padding = padding;
        _free.Add(new AtlasRect(0, 0, width, height));
    }

    public int Width { get; }

    public int Height { get; }

    public int Padding { get; }

    /// <summary>The rectangle's place (inside its padding), or null when no free room holds it.</summary>
    public AtlasRect? Insert(int width, int height)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (width < 1 || height < 1) return null;
        int best = -1;
        long bestLeft = long.MaxValue;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width < w || f.Height < h) continue;
            long left = (long)f.Width * f.Height - (long)w * h;
            if (left < bestLeft || (left == bestLeft && (f.Y < _free[best].Y || (f.Y == _free[best].Y && f.X < _free[best].X))))
            {
                best = i;
                bestLeft = left;
            }
        }
        if (best < 0) return null;
        var room = _free[best];
        _free.RemoveAt(best);
        int rightW = room.Width - w, belowH = room.Height - h;
        // The piece to the right taken at full height, or the piece below at full width: whichever is larger stays whole.
        bool rightWhole = (long)rightW * room.Height > (long)room.Width * belowH;
        var right = new AtlasRect(room.X + w, room.Y, rightW, rightWhole ? room.Height : h);
        var below = new AtlasRect(room.X, room.Y + h, rightWhole ? w : room.Width, belowH);
        if (right.Width > 0 && right.Height > 0) _free.Add(right);
        if (below.Width > 0 && below.Height > 0) _free.Add(below);
        return new AtlasRect(room.X + Padding, room.Y + Padding, width, height);
    }
}
