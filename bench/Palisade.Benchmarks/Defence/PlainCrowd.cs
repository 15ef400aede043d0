namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The same crowd as plain arrays of structs and one loop per pass: the data-oriented lower bound
/// for the engine's frame. Same moves in the same order (bullets turn and fly, overlaps are found,
/// enemies walk), the same shapes and the same "a contact begins once" rule, but only the tests the
/// game needs (bullet against enemy) through a fixed grid over the known field.
/// </summary>
internal sealed class PlainCrowd
{
    private const float Cell = 1f;
    private const int Margin = 2;
    private const int MaxOverlaps = 8;

    private struct Enemy
    {
        public float X, Y, Speed;
        public int X0, Y0, X1, Y1;
    }

    private struct Bullet
    {
        public float X, Y, Vx, Vy, Angle;
    }

    private readonly Enemy[] _enemies;
    private readonly Bullet[] _bullets;
    private readonly int _cellsX, _cellsY;
    private readonly int[] _cellStart;
    private readonly int[] _cellEntries;
    private int[] _previous, _current;
    private int[] _previousCount, _currentCount;

    public PlainCrowd(CrowdField field)
    {
        _enemies = new Enemy[field.EnemyX.Length];
        for (int i = 0; i < _enemies.Length; i++)
            _enemies[i] = new Enemy { X = field.EnemyX[i], Y = field.EnemyY[i], Speed = field.EnemySpeed[i] };
        _bullets = new Bullet[field.BulletX.Length];
        for (int i = 0; i < _bullets.Length; i++)
            _bullets[i] = new Bullet { X = field.BulletX[i], Y = field.BulletY[i], Vx = field.BulletVx[i], Vy = field.BulletVy[i] };
        _cellsX = (int)(CrowdField.Width / Cell) + 2 * Margin;
        _cellsY = (int)(CrowdField.Height / Cell) + 2 * Margin;
        _cellStart = new int[_cellsX * _cellsY + 1];
        _cellEntries = new int[_enemies.Length * 4];
        _previous = new int[_bullets.Length * MaxOverlaps];
        _current = new int[_bullets.Length * MaxOverlaps];
        _previousCount = new int[_bullets.Length];
        _currentCount = new int[_bullets.Length];
        // The engine's crowd has run its first frame when measuring starts; so has this one.
        Step();
        Hits = 0;
    }

    /// <summary>Bullet-enemy contacts that began.</summary>
    public long Hits;

    public void Step()
    {
        const float dt = CrowdField.FrameDelta;
        var bullets = _bullets;
        for (int i = 0; i < bullets.Length; i++)
        {
            ref var b = ref bullets[i];
            b.Angle = MathF.Atan2(b.Vy, b.Vx) * 180f / 3.1415927f;
            b.X += b.Vx * dt;
            b.Y += b.Vy * dt;
        }
        Overlaps();
        Walk(dt);
        for (int i = 0; i < bullets.Length; i++)
        {
            ref var b = ref bullets[i];
            b.X = CrowdField.Wrap(b.X, CrowdField.Width);
            b.Y = CrowdField.Wrap(b.Y, CrowdField.Height);
        }
    }

    private void Walk(float dt)
    {
        var enemies = _enemies;
        for (int i = 0; i < enemies.Length; i++)
        {
            ref var e = ref enemies[i];
            e.X = CrowdField.Wrap(e.X - dt * e.Speed, CrowdField.Width);
        }
    }

    private int CellX(float v) => Math.Clamp((int)MathF.Floor(v / Cell) + Margin, 0, _cellsX - 1);

    private int CellY(float v) => Math.Clamp((int)MathF.Floor(v / Cell) + Margin, 0, _cellsY - 1);

    private void Overlaps()
    {
        const float hx = CrowdField.EnemyWidth * 0.5f, hy = CrowdField.EnemyHeight * 0.5f, r = CrowdField.BulletRadius;
        var enemies = _enemies;
        var start = _cellStart;
        var entries = _cellEntries;
        int cellsX = _cellsX;

        // Counting sort of the enemies into the cells their boxes cover.
        Array.Clear(start);
        for (int i = 0; i < enemies.Length; i++)
        {
            ref var e = ref enemies[i];
            e.X0 = CellX(e.X - hx);
            e.X1 = CellX(e.X + hx);
            e.Y0 = CellY(e.Y - hy);
            e.Y1 = CellY(e.Y + hy);
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                    start[y * cellsX + x + 1]++;
        }
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        for (int i = 0; i < enemies.Length; i++)
        {
            ref var e = ref enemies[i];
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                    entries[start[y * cellsX + x]++] = i;
        }
        // The fill pass moved each start to its cell's end; shift back.
        for (int c = start.Length - 1; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;

        var bullets = _bullets;
        for (int bi = 0; bi < bullets.Length; bi++)
        {
            ref var b = ref bullets[bi];
            int bx0 = CellX(b.X - r), bx1 = CellX(b.X + r), by0 = CellY(b.Y - r), by1 = CellY(b.Y + r);
            int found = 0;
            int baseIndex = bi * MaxOverlaps;
            for (int y = by0; y <= by1; y++)
            {
                for (int x = bx0; x <= bx1; x++)
                {
                    int cell = y * cellsX + x;
                    for (int k = start[cell], end = start[cell + 1]; k < end; k++)
                    {
                        int ei = entries[k];
                        ref var e = ref enemies[ei];
                        // Tested once: in the first cell the two share.
                        if (Math.Max(e.X0, bx0) != x || Math.Max(e.Y0, by0) != y) continue;
                        float px = Math.Clamp(b.X, e.X - hx, e.X + hx) - b.X;
                        float py = Math.Clamp(b.Y, e.Y - hy, e.Y + hy) - b.Y;
                        if (px * px + py * py > r * r) continue;
                        if (found < MaxOverlaps) _current[baseIndex + found++] = ei;
                        if (!WasOverlapping(bi, ei)) Hits++;
                    }
                }
            }
            _currentCount[bi] = found;
        }
        (_previous, _current) = (_current, _previous);
        (_previousCount, _currentCount) = (_currentCount, _previousCount);
    }

    private bool WasOverlapping(int bullet, int enemy)
    {
        int baseIndex = bullet * MaxOverlaps;
        for (int k = 0, n = _previousCount[bullet]; k < n; k++)
            if (_previous[baseIndex + k] == enemy) return true;
        return false;
    }
}
