using System.Numerics;
using Palisade.Benchmarks.Pairing;

namespace Palisade.Benchmarks.Physics;

/// <summary>
/// The physics step's field as plain arrays of structs and one loop per pass: the data-oriented
/// lower bound for the same work. The same colliders moved the same way, the same cells (one unit
/// square), the same "tested in the first cell the two share" rule, the same exact overlap worked
/// out from the bounds, a contact beginning once, and each begun contact counted on both sides as
/// the engine tells both objects. What it leaves out is all the engine adds: objects, components,
/// layers, switching on and off, ids and the ordering of what is told.
/// </summary>
internal sealed class PlainField
{
    private const int Margin = 2;

    private struct Mover
    {
        public Vector2 Position, Velocity;
        public float Size;
        public bool IsBox;
    }

    private readonly Mover[] _movers;
    private readonly PlainShape[] _shapes;
    // Per collider, the contacts it was told of, as the engine's behaviours count theirs.
    private readonly int[] _tally;
    private readonly float _halfWidth, _halfHeight, _originX, _originY;
    private readonly int _cellsX, _cellsY;
    private readonly int[] _cellStart;
    private int[] _cellEntries;
    private readonly PlainContacts _contacts;

    public PlainField(IReadOnlyList<(Vector2 Position, Vector2 Velocity, float Size, bool IsBox)> placements, float halfWidth, float halfHeight)
    {
        int n = placements.Count;
        _movers = new Mover[n];
        for (int i = 0; i < n; i++)
        {
            var p = placements[i];
            _movers[i] = new Mover { Position = p.Position, Velocity = p.Velocity, Size = p.Size, IsBox = p.IsBox };
        }
        _shapes = new PlainShape[n];
        _tally = new int[n];
        _halfWidth = halfWidth;
        _halfHeight = halfHeight;
        _originX = MathF.Floor(-halfWidth) - Margin;
        _originY = MathF.Floor(-halfHeight) - Margin;
        _cellsX = (int)MathF.Ceiling(2 * halfWidth) + 2 * Margin + 1;
        _cellsY = (int)MathF.Ceiling(2 * halfHeight) + 2 * Margin + 1;
        _cellStart = new int[_cellsX * _cellsY + 1];
        _cellEntries = new int[n * 4];
        _contacts = new PlainContacts(n);
    }

    /// <summary>Moves every collider as the benchmark moves the engine's, then finds the contacts that begin; returns how many.</summary>
    public int Step(float dt)
    {
        var movers = _movers;
        for (int i = 0; i < movers.Length; i++)
        {
            ref var m = ref movers[i];
            ref var v = ref m.Velocity;
            var p = m.Position;
            if ((p.X < -_halfWidth && v.X < 0) || (p.X > _halfWidth && v.X > 0)) v.X = -v.X;
            if ((p.Y < -_halfHeight && v.Y < 0) || (p.Y > _halfHeight && v.Y > 0)) v.Y = -v.Y;
            m.Position = p + v * dt;
        }
        TakeShapes();
        PlainCells.Sort(_shapes, _cellsX, _cellStart, ref _cellEntries);
        var told = new Tally(_tally);
        _contacts.FindBegins(_shapes, _cellsX, _cellStart, _cellEntries, circlesWithBoxesOnly: false, ref told);
        return told.Begins;
    }

    private void TakeShapes()
    {
        var movers = _movers;
        var shapes = _shapes;
        for (int i = 0; i < movers.Length; i++)
        {
            ref readonly var m = ref movers[i];
            ref var s = ref shapes[i];
            float h = m.Size * 0.5f;
            s.MinX = m.Position.X - h;
            s.MinY = m.Position.Y - h;
            s.MaxX = m.Position.X + h;
            s.MaxY = m.Position.Y + h;
            s.X0 = CellX(s.MinX);
            s.Y0 = CellY(s.MinY);
            s.X1 = CellX(s.MaxX);
            s.Y1 = CellY(s.MaxY);
            s.IsCircle = !m.IsBox;
        }
    }

    private int CellX(float v) => Math.Clamp((int)MathF.Floor(v - _originX), 0, _cellsX - 1);

    private int CellY(float v) => Math.Clamp((int)MathF.Floor(v - _originY), 0, _cellsY - 1);

    /// <summary>Each contact that began is counted on both sides, as the engine tells both objects.</summary>
    private struct Tally(int[] counts) : IContactSink
    {
        public int Begins;

        public void Begun(int low, int high)
        {
            Begins++;
            counts[low]++;
            counts[high]++;
        }
    }
}
