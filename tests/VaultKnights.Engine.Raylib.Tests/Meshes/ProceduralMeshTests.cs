/*
 * Checks the geometry of the two generated shapes: their size, the winding of their triangles and
 * their normals. The shared tests get a shape by name through Build and compare directions with a
 * point known to lie inside it. The last test looks at the rounding, which only the box has.
 */
using System.Numerics;
using VaultKnights.Engine.Raylib.Meshes;

namespace VaultKnights.Engine.Raylib.Tests.Meshes;

public class ProceduralMeshTests
{
    public static TheoryData<string> Shapes => new() { "rounded box", "prism" };

    private static MeshData Build(string shape) => shape == "rounded box" ? RoundedBoxBuilder.Build() : PrismBuilder.Build();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Fills_the_unit_cube_exactly(string shape)
    {
        var mesh = Build(shape);
        // The smallest value of each axis on its own, so this is a corner of the bounding box and
        // need not be a vertex.
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        AssertNear(new Vector3(-0.5f), min);
        AssertNear(new Vector3(0.5f), max);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_counter_clockwise_so_culling_keeps_the_outside(string shape)
    {
        var mesh = Build(shape);
        Assert.True(mesh.TriangleCount > 0);
        // Both shapes are convex around a point inside them, so each front face looks away from it.
        var inside = shape == "prism" ? new Vector3(0f, -1f / 6f, 0f) : Vector3.Zero;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // With counter-clockwise corners the cross product points towards the viewer. A
            // triangle without area gives zero and fails the strict comparison too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0f, $"triangle {t} of the {shape} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length_and_point_away_from_the_inside(string shape)
    {
        var mesh = Build(shape);
        // The prism is measured from y = -1/6, the mean height of a triangle with two corners at
        // -0.5 and one at 0.5.
        var inside = shape == "prism" ? new Vector3(0f, -1f / 6f, 0f) : Vector3.Zero;
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - inside) > 0f);
        }
    }

    [Fact]
    public void The_rounded_box_keeps_flat_faces_and_rounds_only_near_the_edges()
    {
        // A radius of 0.12 leaves the flat part of each face reaching 0.5 - 0.12 = 0.38 from its
        // middle, the bound used below.
        var mesh = RoundedBoxBuilder.Build(radius: 0.12f);
        // The front face is flat up to the start of the rounding; a corner point sits on the corner sphere, inside the sharp corner.
        Assert.Contains(mesh.Positions.Select((p, i) => (p, n: mesh.Normals[i])),
            v => MathF.Abs(v.p.Z - 0.5f) < 1e-5f && MathF.Abs(v.p.X) <= 0.38f + 1e-5f && MathF.Abs(v.p.Y) <= 0.38f + 1e-5f
                 && Vector3.Dot(v.n, Vector3.UnitZ) > 0.9999f);
        var cornerDistance = mesh.Positions.Max(p => p.Length());
        // The farthest point lies on the corner sphere, centred at 0.38 on each axis: 0.658 + 0.12
        // = 0.778, against 0.866 for a sharp corner.
        Assert.Equal(new Vector3(0.38f).Length() + 0.12f, cornerDistance, 3);
    }

    /// <summary>
    /// Compares to four decimals, since the positions are computed in single precision.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
