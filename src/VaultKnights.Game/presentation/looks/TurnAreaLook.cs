using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The turn-area marker under the acting knight: a glowing ring with turning dots in the side's colour, on the
/// board just behind the knight. Its template rests at scale 0; shown, it grows to half scale, a cell across.
/// </summary>
public static class TurnAreaLook
{
    /// <summary>The marker template of the local player's knight [0] and the opponent's [1].</summary>
    public static readonly Template[] Templates = { Template(0), Template(1) };

    private static Template Template(int side) => new(side == 0 ? "PlayerTurnArea" : "OtherTurnArea", device =>
    {
        var root = device.Create("TurnArea");
        root.LocalPosition = new Vector3(0f, 0f, 0.42f);
        root.LocalScale = Vector3.Zero;
        var colour = Palette.SideLight[side];
        MeshParts.Add(root, "Disc", MeshShape.Cylinder, Palette.Side[side].WithAlpha(0.3f), Vector3.Zero, new Vector3(1.8f, 0.02f, 1.8f),
            new Vector3(90f, 0f, 0f), Palette.Scale(Palette.Side[side], 0.35f));
        MeshParts.Add(root, "Ring", MeshShape.Torus, colour, new Vector3(0f, 0f, -0.02f), new Vector3(2f, 2f, 0.1f), emission: Palette.Scale(Palette.Side[side], 0.8f));
        var dots = MeshParts.Group(root, "Dots", new Vector3(0f, 0f, -0.04f));
        for (var i = 0; i < 8; i++)
        {
            var rad = i * MathF.PI / 4f;
            MeshParts.Add(dots, "Dot", MeshShape.Sphere, Color.White, new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * 0.78f, new Vector3(0.12f, 0.12f, 0.05f),
                emission: Palette.Scale(colour, 0.8f));
        }
        dots.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, side == 0 ? 60f : -60f) });
        return root;
    });
}
