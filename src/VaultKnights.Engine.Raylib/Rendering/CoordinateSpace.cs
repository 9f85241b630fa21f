using System.Numerics;
using Raylib_cs;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// The game's world is left-handed (x right, y up, z away from the camera); raylib's is right-handed.
/// Every position, direction and transform crosses over here and nowhere else: z flips and rotations mirror.
/// </summary>
internal static class CoordinateSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 point) => new(point.X, point.Y, -point.Z);

    /// <summary>A game world matrix (System.Numerics, row vectors) as a raylib model matrix (column vectors, raylib layout).</summary>
    public static Matrix4x4 ToRaylibModel(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>The raylib view matrix of a camera standing at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Vector3 forward, Vector3 up) =>
        Raymath.MatrixLookAt(ToRaylib(position), ToRaylib(position + forward), ToRaylib(up));
}
