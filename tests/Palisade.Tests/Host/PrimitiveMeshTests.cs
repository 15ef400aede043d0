/*
 * Checks the generated meshes by their geometry alone, without a window. Two theories build a mesh
 * for each value of the shape enum and walk its vertices and triangles, comparing bounds, index
 * range, winding and normals. The other tests call the box and torus builders directly, for
 * smoothed normals and for refused tube sizes.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>The unit primitives the 3D pass draws: their size, their normals and which way their triangles turn.</summary>
public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added shape joins both theories at once and must meet
    /// their bounds and winding rules.
    /// </summary>
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_fills_the_unit_cube_round_the_origin(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        // Starting from the opposite extremes lets the first vertex replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            min = Vector3.Min(min, mesh.Position(v));
            max = Vector3.Max(max, mesh.Position(v));
        }

        // A torus is as tall as its tube; the rest reach every face of the cube.
        float height = shape == PrimitiveShape.Torus ? 0.2f : 1f;
        AssertClose(new Vector3(-0.5f, -height / 2, -0.5f), min);
        AssertClose(new Vector3(0.5f, height / 2, 0.5f), max);
        Assert.Equal(mesh.TriangleCount * 3, mesh.Indices.Count);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_turns_counter_clockwise_seen_from_outside_and_its_normals_point_out(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        int wrong = 0, degenerate = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var pa = mesh.Position(a);
            // With counter-clockwise corners the cross product of two edges points at the viewer,
            // and its length is twice the triangle's area.
            var face = Vector3.Cross(mesh.Position(b) - pa, mesh.Position(c) - pa);
            // A sliver has no dependable direction, so it is counted apart instead of being judged
            // on rounding noise.
            if (face.LengthSquared() < 1e-14f)
            {
                degenerate++;
                continue;
            }
            // The sum needs no averaging, since only the sign of the dot product counts; a normal
            // at right angles to the face gives 0 and is wrong too.
            var normal = mesh.Normal(a) + mesh.Normal(b) + mesh.Normal(c);
            if (Vector3.Dot(face, normal) <= 0f) wrong++;
        }
        Assert.Equal(0, wrong);
        Assert.True(degenerate < mesh.TriangleCount / 10, $"{degenerate} of {mesh.TriangleCount} triangles have no area");
        for (int v = 0; v < mesh.VertexCount; v++) Assert.Equal(1f, mesh.Normal(v).Length(), 4);
    }

    [Fact]
    public void A_box_s_smoothed_normals_point_out_through_its_corners()
    {
        var mesh = PrimitiveMeshes.Box();
        var smoothed = mesh.SmoothedNormals();
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            // The smoothed normals are a flat array, three floats a vertex in vertex order. For
            // the corner (0.5, 0.5, 0.5) the expected direction is about (0.577, 0.577, 0.577).
            var n = new Vector3(smoothed[v * 3], smoothed[v * 3 + 1], smoothed[v * 3 + 2]);
            AssertClose(Vector3.Normalize(mesh.Position(v)), n);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(0.26f)]
    [InlineData(float.NaN)]
    public void A_torus_tube_outside_its_range_is_refused(float tube)
    {
        // NaN is among the cases because every ordered comparison with it is false, so a plain
        // "too small or too large" check would let it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Torus(tube));
        Assert.Contains("tube radius", e.Message, StringComparison.Ordinal);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
