using Raylib_cs;
using System.Numerics;

namespace VaultKnights.Engine.Raylib;

/// <summary>One mesh to draw this frame: its GPU mesh, raylib model matrix and colours.</summary>
internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Model, Color BaseColor, Color Emission, float Depth)
{
    /// <summary>The window rectangle (pixels, y down) the mesh is cut to; null draws it whole.</summary>
    public Rectangle? Clip { get; init; }
}
