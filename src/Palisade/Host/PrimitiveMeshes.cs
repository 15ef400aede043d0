using System.Numerics;
using Palisade.Engine;

namespace Palisade.Host;

/// <summary>
/// One primitive's triangles as plain arrays: positions and unit normals (three floats a vertex)
/// and triangle indices, counter-clockwise seen from outside in a right-handed frame.
/// </summary>
public sealed class MeshData
{
    private readonly List<float> _positions = new();
    private readonly List<float> _normals = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count / 3;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<float> Positions => _positions;

    public IReadOnlyList<float> Normals => _normals;

    public IReadOnlyList<ushort> Indices => _indices;

    public Vector3 Position(int vertex) => new(_positions[vertex * 3], _positions[vertex * 3 + 1], _positions[vertex * 3 + 2]);

    public Vector3 Normal(int vertex) => new(_normals[vertex * 3], _normals[vertex * 3 + 1], _normals[vertex * 3 + 2]);

    /// <summary>
    /// Per vertex, the mean of the normals of every vertex at the same place, unit length: where a
    /// box's faces meet, the corner's three. An outline grown along these stays closed round edges
    /// that the faces' own normals would split open. Three floats a vertex.
    /// </summary>
    public float[] SmoothedNormals()
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var keys = new (int, int, int)[VertexCount];
        for (int v = 0; v < VertexCount; v++)
        {
            // Places a hundred-thousandth apart are one place (a seam's two vertices).
            var p = Position(v) * 100000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            keys[v] = key;
            sums[key] = sums.GetValueOrDefault(key) + Normal(v);
        }
        var result = new float[VertexCount * 3];
        for (int v = 0; v < VertexCount; v++)
        {
            var sum = sums[keys[v]];
            var n = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Normal(v);
            result[v * 3] = n.X;
            result[v * 3 + 1] = n.Y;
            result[v * 3 + 2] = n.Z;
        }
        return result;
    }

    internal int Vertex(Vector3 position, Vector3 normal)
    {
        int index = VertexCount;
        if (index > ushort.MaxValue) throw new InvalidOperationException("A primitive holds at most 65536 vertices.");
        _positions.Add(position.X);
        _positions.Add(position.Y);
        _positions.Add(position.Z);
        var n = Vector3.Normalize(normal);
        _normals.Add(n.X);
        _normals.Add(n.Y);
        _normals.Add(n.Z);
        return index;
    }

    internal void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    internal void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>
/// The unit primitives of <see cref="PrimitiveShape"/>, each filling the cube of side 1 round the
/// origin: flat faces where the shape has edges, smooth normals round its curves.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments round a curve: enough that a large drum on the canvas still looks round.</summary>
    public const int RoundSegments = 48;

    /// <summary>Rings from pole to pole of a sphere.</summary>
    public const int SphereRings = 16;

    /// <summary>Segments round a torus's tube.</summary>
    public const int TubeSegments = 12;

    public static MeshData Build(PrimitiveShape shape, float tubeRadius = 0.1f) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Torus => Torus(tubeRadius),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        // Each face by its normal and two edge directions whose cross product is the normal.
        Face(m, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return m;

        static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            int a = m.Vertex(c - u - v, n), b = m.Vertex(c + u - v, n), d = m.Vertex(c + u + v, n), e = m.Vertex(c - u + v, n);
            m.Quad(a, b, d, e);
        }
    }

    public static MeshData Cylinder()
    {
        var m = new MeshData();
        const int n = RoundSegments;
        for (int i = 0; i <= n; i++)
        {
            var r = Round(i, n);
            m.Vertex(r * 0.5f + new Vector3(0, -0.5f, 0), r);
            m.Vertex(r * 0.5f + new Vector3(0, 0.5f, 0), r);
        }
        for (int i = 0; i < n; i++) m.Quad(2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        Cap(m, 0.5f, Vector3.UnitY);
        Cap(m, -0.5f, -Vector3.UnitY);
        return m;
    }

    public static MeshData Cone()
    {
        var m = new MeshData();
        const int n = RoundSegments;
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        for (int i = 0; i < n; i++)
        {
            var r0 = Round(i, n);
            var r1 = Round(i + 1, n);
            var mid = Round(i + 0.5f, n);
            int a = m.Vertex(r0 * 0.5f + new Vector3(0, -0.5f, 0), r0 + new Vector3(0, 0.5f, 0));
            int b = m.Vertex(r1 * 0.5f + new Vector3(0, -0.5f, 0), r1 + new Vector3(0, 0.5f, 0));
            int tip = m.Vertex(new Vector3(0, 0.5f, 0), mid + new Vector3(0, 0.5f, 0));
            m.Triangle(a, b, tip);
        }
        Cap(m, -0.5f, -Vector3.UnitY);
        return m;
    }

    public static MeshData Sphere()
    {
        var m = new MeshData();
        const int n = RoundSegments, rings = SphereRings;
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            float y = MathF.Cos(polar), radius = MathF.Sin(polar);
            for (int i = 0; i <= n; i++)
            {
                var p = Round(i, n) * radius + new Vector3(0, y, 0);
                m.Vertex(p * 0.5f, p);
            }
        }
        int row = n + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int i = 0; i < n; i++)
            {
                int a = ring * row + i;
                m.Quad(a, a + row, a + row + 1, a + 1);
            }
        return m;
    }

    /// <summary>A ring round y with outer radius 0.5 and a tube of <paramref name="tubeRadius"/> (above 0, at most 0.25).</summary>
    public static MeshData Torus(float tubeRadius)
    {
        if (!(tubeRadius > 0f && tubeRadius <= MeshRenderer.MaxTubeRadius))
            throw new ArgumentOutOfRangeException(nameof(tubeRadius), tubeRadius, $"A torus's tube radius must be above 0 and at most {MeshRenderer.MaxTubeRadius}.");
        var m = new MeshData();
        const int n = RoundSegments, sides = TubeSegments;
        float major = 0.5f - tubeRadius;
        for (int i = 0; i <= n; i++)
        {
            var outward = Round(i, n);
            for (int k = 0; k <= sides; k++)
            {
                float a = MathF.Tau * k / sides;
                var normal = outward * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                m.Vertex(outward * major + normal * tubeRadius, normal);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < n; i++)
            for (int k = 0; k < sides; k++)
            {
                int a = i * row + k;
                m.Quad(a, a + row, a + row + 1, a + 1);
            }
        return m;
    }

    /// <summary>A point round the unit circle in the xz plane, turning from +x toward -z (counter-clockwise seen from +y).</summary>
    private static Vector3 Round(float i, int n)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
    }

    /// <summary>A flat disc of radius 0.5 at height <paramref name="y"/> facing <paramref name="normal"/> (up or down).</summary>
    private static void Cap(MeshData m, float y, Vector3 normal)
    {
        const int n = RoundSegments;
        int centre = m.Vertex(new Vector3(0, y, 0), normal);
        int first = m.VertexCount;
        for (int i = 0; i <= n; i++) m.Vertex(Round(i, n) * 0.5f + new Vector3(0, y, 0), normal);
        for (int i = 0; i < n; i++)
        {
            if (normal.Y > 0) m.Triangle(centre, first + i, first + i + 1);
            else m.Triangle(centre, first + i + 1, first + i);
        }
    }
}
