using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The five block looks by colour number. Each colour has its own outline seen from the match camera, so the
/// colours stay apart for players who tell colours apart badly: a round ruby, a square sapphire, a pointed
/// emerald, an upright topaz bar and an amethyst ring.
/// </summary>
public static class BlockLooks
{
    public static readonly IReadOnlyList<BlockLook> All = Array.AsReadOnly(new[]
    {
        Look(0, MeshShape.Sphere, new Vector3(0.8f)),
        Look(1, MeshShape.RoundedBox, new Vector3(0.74f)),
        Look(2, MeshShape.Cone, new Vector3(0.84f, 0.8f, 0.84f)),
        Look(3, MeshShape.Cylinder, new Vector3(0.6f, 0.8f, 0.6f)),
        Look(4, MeshShape.Torus, new Vector3(0.82f, 0.82f, 0.82f)),
    });

    /// <summary>A block figure on its own (the showcase, the lobby's colour icons): the look on an empty object.</summary>
    public static SceneObject Build(Device device, int colour, SceneObject? parent = null)
    {
        var look = All[colour];
        var root = device.Create($"Block{colour}", parent);
        MeshParts.Add(root, "Mesh", look.Shape, look.Color, Vector3.Zero, look.Scale, look.Euler, look.Glow);
        return root;
    }

    private static BlockLook Look(int colour, MeshShape shape, Vector3 scale) =>
        new(shape, Palette.Blocks[colour], Palette.BlockGlow[colour], scale, Vector3.Zero);
}
