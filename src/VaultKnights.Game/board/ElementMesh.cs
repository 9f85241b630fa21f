using VaultKnights.Engine;

namespace VaultKnights.Game.Board;

/// <summary>How one block colour looks: its procedural shape and its colour.</summary>
public readonly record struct ElementMesh(MeshShape Shape, Color Color);
