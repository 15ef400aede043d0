using Palisade.Benchmarks.Pairing;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The same crowd as plain arrays of structs and one loop per pass: the data-oriented lower bound
/// for the engine's frame. Same moves in the same order (bullets turn and fly, overlaps are found,
/// enemies walk), the same shapes, the same "a contact begins once" rule and the same pairs as the
/// engine's broad phase considers: every pair of shapes (bullets and enemies alike) through a fixed
/// grid over the known field, or only bullet against enemy when the engine's layers keep the rest
/// apart. Each contact that began is told to both sides, as the engine tells both objects.
/// </summary>
internal sealed class PlainCrowd
{
    private const float Cell = 1f;
    private const int Margin = 2;

    private struct Enemy
    {
        public float X, Y, Speed;
    }

    private struct Bullet
    {
        public float X, Y, Vx, Vy, Angle;
    }

    private readonly Enemy[] _enemies;
    private readonly Bullet[] _bullets;
    // The bullets are the circles, the enemies the boxes.
    private readonly PlainShape[] _shapes;
    private readonly bool _onlyBulletsWithEnemies;
    private readonly int _cellsX, _cellsY;
    private readonly int[] _cellStart;
    private int[] _cellEntries;
    private readonly PlainContacts _contacts;

    /// <param name="onlyBulletsWithEnemies">Test bullet against enemy only (the engine's layer matrix does the same); otherwise every pair.</param>
    public PlainCrowd(CrowdField field, bool onlyBulletsWithEnemies = false)
    {
        _onlyBulletsWithEnemies = onlyBulletsWithEnemies;
        _enemies = new Enemy[field.EnemyX.Length];
        for (int i = 0; i < _enemies.Length; i++)
            _enemies[i] = new Enemy { X = field.EnemyX[i], Y = field.EnemyY[i], Speed = field.EnemySpeed[i] };
        _bullets = new Bullet[field.BulletX.Length];
        for (int i = 0; i < _bullets.Length; i++)
            _bullets[i] = new Bullet { X = field.BulletX[i], Y = field.BulletY[i], Vx = field.BulletVx[i], Vy = field.BulletVy[i] };
        int shapes = _enemies.Length + _bullets.Length;
        _shapes = new PlainShape[shapes];
        _cellsX = (int)(CrowdField.Width / Cell) + 2 * Margin;
        _cellsY = (int)(CrowdField.Height / Cell) + 2 * Margin;
        _cellStart = new int[_cellsX * _cellsY + 1];
        _cellEntries = new int[shapes * 4];
        _contacts = new PlainContacts(shapes);
        // The engine's crowd has run its first frame when measuring starts; so has this one.
        Step();
        Hits = 0;
        Begins = 0;
    }

    /// <summary>Bullet-enemy contacts that began.</summary>
    public long Hits;

    /// <summary>Contacts of any two shapes that began.</summary>
    public long Begins;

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
        var shapes = _shapes;
        var start = _cellStart;
        int cellsX = _cellsX;
        int enemyCount = _enemies.Length;

        // Shapes: enemies first, then bullets, in the order the engine's objects joined.
        for (int i = 0; i < enemyCount; i++)
        {
            ref readonly var e = ref _enemies[i];
            Bound(ref shapes[i], e.X - hx, e.Y - hy, e.X + hx, e.Y + hy, isBullet: false);
        }
        for (int i = 0; i < _bullets.Length; i++)
        {
            ref readonly var b = ref _bullets[i];
            Bound(ref shapes[enemyCount + i], b.X - r, b.Y - r, b.X + r, b.Y + r, isBullet: true);
        }

        PlainCells.Sort(shapes, cellsX, start, ref _cellEntries);
        var told = new HitCounter(shapes);
        _contacts.FindBegins(shapes, cellsX, start, _cellEntries, _onlyBulletsWithEnemies, ref told);
        Begins += told.Begins;
        Hits += told.Hits;
    }

    private void Bound(ref PlainShape s, float minX, float minY, float maxX, float maxY, bool isBullet)
    {
        s.MinX = minX;
        s.MinY = minY;
        s.MaxX = maxX;
        s.MaxY = maxY;
        s.X0 = CellX(minX);
        s.Y0 = CellY(minY);
        s.X1 = CellX(maxX);
        s.Y1 = CellY(maxY);
        s.IsCircle = isBullet;
    }

    /// <summary>Each contact that began is told to both sides: a bullet counts the hit when the other side is an enemy.</summary>
    private struct HitCounter(PlainShape[] shapes) : IContactSink
    {
        public long Begins, Hits;

        public void Begun(int low, int high)
        {
            Begins++;
            if (shapes[low].IsCircle && !shapes[high].IsCircle) Hits++;
            if (shapes[high].IsCircle && !shapes[low].IsCircle) Hits++;
        }
    }
}
