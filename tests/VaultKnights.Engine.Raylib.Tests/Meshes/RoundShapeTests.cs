/*
 * Checks the vertex data that ShapeBuilders makes for a sphere, cylinder, cone and torus. Each
 * theory row names a shape, which Build turns into a mesh. The tests then check its size, its
 * extent in X and Y, and the direction of its normals and triangles. The direction test measures
 * against InsideBehind, so a change to a shape's proportions has to be carried over there too.
 */
using System.Numerics;
using VaultKnights.Engine.Raylib.Meshes;

namespace VaultKnights.Engine.Raylib.Tests.Meshes;

/// <summary>The indexed round shapes the window draws, at the details it draws them.</summary>
public class RoundShapeTests
{
    private static MeshData Build(string shape, int segments) => shape switch
    {
        "sphere" => ShapeBuilders.Sphere(segments),
        "cylinder" => ShapeBuilders.Cylinder(segments),
        "cone" => ShapeBuilders.Cone(segments),
        _ => ShapeBuilders.Torus(segments),
    };

    /// <summary>A point inside the shape behind every surface point: the axis for solids, the tube's centre line for the ring.</summary>
    private static Vector3 InsideBehind(string shape, Vector3 surface)
    {
        // A cone's base normal points down and its side normals lean up, so the reference point
        // sits on the axis between base and tip, at y = -0.25. The origin serves for the sphere
        // and cylinder.
        if (shape != "torus") return shape == "cone" ? new Vector3(0f, -0.25f, 0f) : Vector3.Zero;
        var around = new Vector2(surface.X, surface.Y);
        // The tube's radius is 0.3 of the ring's and both add up to 0.5: 0.5 * 0.3 / 1.3 is about
        // 0.115, which leaves the centre line at about 0.385.
        var centre = 0.5f - 0.5f * 0.3f / 1.3f;
        return new Vector3(Vector2.Normalize(around) * centre, 0f);
    }

    [Theory]
    [InlineData("sphere", 20, 260, 440)]
    [InlineData("sphere", 10, 70, 100)]
    [InlineData("cylinder", 20, 120, 80)]
    [InlineData("cone", 20, 80, 40)]
    [InlineData("torus", 20, 220, 400)]
    [InlineData("torus", 8, 40, 64)]
    public void Each_shape_is_indexed_with_a_few_hundred_vertices_at_most(string shape, int segments, int vertices, int triangles)
    {
        var mesh = Build(shape, segments);
        Assert.Equal(vertices, mesh.Positions.Count);
        Assert.Equal(triangles, mesh.TriangleCount);
        // An index past the last vertex would make a triangle read outside the mesh even when both
        // counts are right.
        Assert.All(mesh.Indices, index => Assert.InRange(index, 0, mesh.Positions.Count - 1));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("torus")]
    public void Each_shape_spans_the_unit_square_seen_from_the_camera(string shape)
    {
        var mesh = Build(shape, MeshLibrary.LargeSegments);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(-0.5f, min.X, 3);
        Assert.Equal(0.5f, max.X, 3);
        Assert.Equal(-0.5f, min.Y, 3);
        Assert.Equal(0.5f, max.Y, 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("torus")]
    public void Normals_are_unit_and_outward_and_triangles_face_the_way_their_normals_do(string shape)
    {
        var mesh = Build(shape, MeshLibrary.SmallSegments);
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - InsideBehind(shape, mesh.Positions[i])) > 0f, $"normal {i} of the {shape} points inwards");
        }
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Indices[3 * t], mesh.Indices[3 * t + 1], mesh.Indices[3 * t + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product follows the order of the three indices, so swapping two of them
            // flips its sign. The summed normals stand for the whole triangle on a curved surface.
            // The strict comparison also rejects a triangle with no area, whose cross product is
            // zero.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"triangle {t} of the {shape} faces inwards");
        }
    }
}
