using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// A marker laid over a board cell: a soft glowing tile with bright corner brackets, under the touched piece or
/// on a cell picked for a skill. It starts hidden; the touch input places and shows it.
/// </summary>
public static class TouchMarkerLook
{
    public static SceneObject Build(SceneObject parent, string name, Color colour)
    {
        var marker = MeshParts.Group(parent, name, Vector3.Zero);
        MeshParts.Add(marker, "Tile", MeshShape.RoundedBox, colour.WithAlpha(0.3f), new Vector3(0f, 0f, 0.05f), new Vector3(0.96f, 0.96f, 0.04f),
            emission: Palette.Scale(colour, 0.35f));
        foreach (var (x, y) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var corner = MeshParts.Group(marker, "Corner", new Vector3(x * 0.42f, y * 0.42f, 0f));
            MeshParts.Add(corner, "Across", MeshShape.Box, Color.White, new Vector3(-x * 0.08f, 0f, 0f), new Vector3(0.2f, 0.05f, 0.04f), emission: colour);
            MeshParts.Add(corner, "Down", MeshShape.Box, Color.White, new Vector3(0f, -y * 0.08f, 0f), new Vector3(0.05f, 0.2f, 0.04f), emission: colour);
        }
        marker.SetActive(false);
        return marker;
    }
}
