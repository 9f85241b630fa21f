using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Game.Board;

/// <summary>
/// How one block colour looks: its procedural shape, its colour, the size and turn of the shape in the cell, and
/// its self-glow (<see cref="Glow"/>), which the turn's tint is added to.
/// </summary>
public readonly record struct ElementMesh(MeshShape Shape, Color Color, Vector3 Scale, Vector3 Euler)
{
    public ElementMesh(MeshShape shape, Color color) : this(shape, color, new Vector3(0.78f), Vector3.Zero) { }

    public Color Glow { get; init; } = Color.Black;
}
