using System.Numerics;
using VaultKnights.Engine.Rendering;
using Ring = VaultKnights.Engine.Raylib.Meshes.LatheBuilder.Ring;

namespace VaultKnights.Engine.Raylib.Meshes;

/// <summary>
/// The round shapes of <see cref="MeshShape"/>, each centred in the unit cube, at a detail given by how many
/// segments go round: a block is about 80 pixels wide, where 20 segments keep the outline within half a pixel.
/// </summary>
internal static class ShapeBuilders
{
    public static MeshData Sphere(int segments)
    {
        var rings = Math.Max(segments * 3 / 5, 3);
        var strip = new List<Ring>();
        for (var i = 0; i <= rings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / rings);
            strip.Add(new Ring(0.5f * sin, -0.5f * cos, new Vector2(sin, -cos)));
        }
        return LatheBuilder.Build([strip], segments);
    }

    public static MeshData Cylinder(int segments) => LatheBuilder.Build(
    [
        [new Ring(0.5f, -0.5f, Vector2.UnitX), new Ring(0.5f, 0.5f, Vector2.UnitX)],
        [new Ring(0.5f, 0.5f, Vector2.UnitY), new Ring(0f, 0.5f, Vector2.UnitY)],
        [new Ring(0f, -0.5f, -Vector2.UnitY), new Ring(0.5f, -0.5f, -Vector2.UnitY)],
    ], segments);

    public static MeshData Cone(int segments)
    {
        // The side's normal is square to the slope from the rim (0.5, -0.5) to the apex (0, 0.5).
        var side = new Vector2(1f, 0.5f);
        return LatheBuilder.Build(
        [
            [new Ring(0.5f, -0.5f, side), new Ring(0f, 0.5f, side)],
            [new Ring(0f, -0.5f, -Vector2.UnitY), new Ring(0.5f, -0.5f, -Vector2.UnitY)],
        ], segments);
    }

    /// <summary>A ring facing the camera (its axis along depth) whose tube is <paramref name="tube"/> of the outer radius.</summary>
    public static MeshData Torus(int segments, float tube = 0.3f)
    {
        var tubeRadius = 0.5f * tube / (1f + tube);
        var centre = 0.5f - tubeRadius;
        var sides = Math.Max(segments / 2, 3);
        var strip = new List<Ring>();
        for (var k = 0; k <= sides; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / sides);
            strip.Add(new Ring(centre + tubeRadius * cos, tubeRadius * sin, new Vector2(cos, sin)));
        }
        return LatheBuilder.Build([strip], segments, aroundDepthAxis: true);
    }
}
