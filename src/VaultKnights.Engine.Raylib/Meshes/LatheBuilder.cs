using System.Numerics;

namespace VaultKnights.Engine.Raylib.Meshes;

/// <summary>
/// Shapes of revolution as indexed meshes: a profile of rings (radius, height, the profile's outward normal) turned
/// around the vertical axis, or around the depth axis so the shape faces the camera. Strips of rings meet at creases
/// (a can's rim), so a crease gets its own vertices and the surfaces either side keep their own normals.
/// </summary>
internal static class LatheBuilder
{
    /// <summary>One ring of a profile: its distance from the axis, its height along it and the surface's outward normal there (radial, axial).</summary>
    public readonly record struct Ring(float Radius, float Height, Vector2 Normal);

    public static MeshData Build(IReadOnlyList<IReadOnlyList<Ring>> strips, int segments, bool aroundDepthAxis = false)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var mesh = new MeshData();
        foreach (var strip in strips)
        {
            var first = mesh.Positions.Count;
            foreach (var ring in strip)
            {
                var normal = Vector2.Normalize(ring.Normal);
                for (var s = 0; s < segments; s++)
                {
                    var angle = MathF.Tau * s / segments;
                    var (sin, cos) = MathF.SinCos(angle);
                    mesh.AddVertex(Place(ring.Radius * cos, ring.Height, ring.Radius * sin, aroundDepthAxis),
                        Place(normal.X * cos, normal.Y, normal.X * sin, aroundDepthAxis));
                }
            }
            for (var r = 0; r < strip.Count - 1; r++)
                for (var s = 0; s < segments; s++)
                {
                    var a = first + r * segments + s;
                    var b = first + r * segments + (s + 1) % segments;
                    mesh.AddQuad(a, b, b + segments, a + segments);
                }
        }
        return mesh;
    }

    /// <summary>A point of the lathe's own frame (x, along the axis, z) in mesh space.</summary>
    private static Vector3 Place(float x, float axial, float z, bool aroundDepthAxis) =>
        aroundDepthAxis ? new Vector3(x, z, axial) : new Vector3(x, axial, z);
}
