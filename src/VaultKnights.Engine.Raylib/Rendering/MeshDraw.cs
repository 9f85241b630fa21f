using System.Numerics;
using Raylib_cs;
using Color = VaultKnights.Engine.Core.Color;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>One mesh to draw this frame: its GPU mesh, raylib model matrix and colours.</summary>
internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Model, Color BaseColor, Color Emission, float Depth)
{
    /// <summary>The window rectangle (pixels, y down) the mesh is cut to; null draws it whole.</summary>
    public Rectangle? Clip { get; init; }
}
