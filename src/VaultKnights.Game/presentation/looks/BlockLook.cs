using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>How one block colour looks on the board: its shape, colour, self-glow, and the size and turn of the shape in its cell.</summary>
public readonly record struct BlockLook(MeshShape Shape, Color Color, Color Glow, Vector3 Scale, Vector3 Euler);
