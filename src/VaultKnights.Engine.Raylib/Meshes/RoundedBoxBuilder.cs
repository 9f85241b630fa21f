/*
 * Lays a grid of samples over each cube face and pulls every point onto the rounded surface.
 * Neighbouring faces repeat the vertices along their common edge with equal positions and normals,
 * so no seam shows.
 */
using System.Numerics;

namespace VaultKnights.Engine.Raylib.Meshes;

/// <summary>A unit cube (centred, side 1) whose edges and corners are rounded with radius <c>radius</c>.</summary>
internal static class RoundedBoxBuilder
{
    public static MeshData Build(float radius = 0.12f, int cornerSegments = 4)
    {
        if (radius <= 0f || radius >= 0.5f) throw new ArgumentOutOfRangeException(nameof(radius));
        var mesh = new MeshData();
        var inner = 0.5f - radius;
        var samples = Samples(radius, cornerSegments);
        // In each row U cross V equals N, which keeps the quads' corner order the same seen from
        // outside.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            var first = mesh.Positions.Count;
            foreach (var s in samples)
                foreach (var t in samples)
                {
                    // A point on the cube's face pulled onto the rounded surface around the inner box.
                    var q = n * 0.5f + u * s + v * t;
                    // With radius 0.12, the corner (0.5, 0.5, 0.5) clamps to 0.38 per axis, and
                    // its vertex lands at about 0.449 per axis.
                    var core = Vector3.Clamp(q, new Vector3(-inner), new Vector3(inner));
                    var offset = q - core;
                    var normal = offset.LengthSquared() > 1e-10f ? Vector3.Normalize(offset) : n;
                    mesh.AddVertex(core + normal * radius, normal);
                }
            var count = samples.Length;
            for (var i = 0; i < count - 1; i++)
                for (var j = 0; j < count - 1; j++)
                {
                    // V varies fastest, so adding count steps along U and adding 1 steps along V.
                    var a = first + i * count + j;
                    mesh.AddQuad(a, a + count, a + count + 1, a + 1);
                }
        }
        return mesh;
    }

    /// <summary>
    /// Samples only the two rounded bands; one segment at radius 0.12 gives -0.5, -0.38, 0.38, 0.5,
    /// and the middle gap becomes the flat face.
    /// </summary>
    private static float[] Samples(float radius, int segments)
    {
        var list = new List<float>();
        for (var k = 0; k <= segments; k++) list.Add(-0.5f + radius * k / segments);
        for (var k = 0; k <= segments; k++) list.Add(0.5f - radius + radius * k / segments);
        return list.ToArray();
    }
}
