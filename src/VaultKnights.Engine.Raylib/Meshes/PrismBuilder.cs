/*
 * Builds the two end caps first, then the three sides, giving each face its own vertices because a
 * vertex holds one normal and sharing it would break the flat shading.
 */
using System.Numerics;

namespace VaultKnights.Engine.Raylib.Meshes;

/// <summary>A triangular prism in the unit cube: the triangle points up (+y) and is extruded along z, flat-shaded.</summary>
internal static class PrismBuilder
{
    public static MeshData Build()
    {
        var mesh = new MeshData();
        var corners = new[] { new Vector2(0f, 0.5f), new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f) };
        foreach (var z in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            var a = mesh.AddVertex(new Vector3(corners[0], z), n);
            var b = mesh.AddVertex(new Vector3(corners[1], z), n);
            var c = mesh.AddVertex(new Vector3(corners[2], z), n);
            mesh.AddTriangle(a, b, c);
        }
        for (var i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            var edge = q - p;
            var side = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            // The point (0, -1/6) is the triangle's centroid, so a normal facing it is turned
            // outward. For the bottom edge, side is (0, -1) and the midpoint lies at (0, -1/3)
            // from the centroid; the dot is 1/3 and side is kept.
            if (Vector2.Dot(side, (p + q) / 2f - new Vector2(0f, -1f / 6f)) < 0) side = -side;
            var n = new Vector3(side, 0f);
            var a = mesh.AddVertex(new Vector3(p, -0.5f), n);
            var b = mesh.AddVertex(new Vector3(q, -0.5f), n);
            var c = mesh.AddVertex(new Vector3(q, 0.5f), n);
            var d = mesh.AddVertex(new Vector3(p, 0.5f), n);
            mesh.AddQuad(a, b, c, d);
        }
        return mesh;
    }
}
