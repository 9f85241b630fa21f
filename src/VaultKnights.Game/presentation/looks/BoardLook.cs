using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>The board the pieces stand on: a rimmed plate with a checker of cells, one cell under each board cell.</summary>
public static class BoardLook
{
    private static readonly Vector2 Centre = new(2.5f, 3.5f);
    private static readonly Vector2 RimSize = new(6.5f, 8.5f);

    /// <summary>The board's outline in the world: its pieces show only inside it (refills slide in from beyond it).</summary>
    public static readonly WorldArea Area = WorldArea.Around(Centre, RimSize);

    public static SceneObject Build(Device device, SceneObject? parent = null)
    {
        var board = device.Create("Board", parent);
        MeshParts.Add(board, "Rim", MeshShape.RoundedBox, Palette.BoardRim, new Vector3(Centre, 0.62f), new Vector3(RimSize, 0.1f));
        MeshParts.Add(board, "Plate", MeshShape.RoundedBox, Palette.BoardPlate, new Vector3(2.5f, 3.5f, 0.58f), new Vector3(6.2f, 8.2f, 0.1f));
        // The darker squares of the checker are the plate showing between the lighter cells: half the cells to draw every frame.
        for (var x = 0; x < 6; x++)
            for (var y = x % 2; y < 8; y += 2)
                MeshParts.Add(board, "Cell", MeshShape.RoundedBox, Palette.BoardCells[0], new Vector3(x, y, 0.52f), new Vector3(0.94f, 0.94f, 0.04f));
        // The board lies flat under everything: it takes shadows but throws none, which spares the shadow pass 50 meshes.
        foreach (var renderer in board.GetComponentsInChildren<MeshRenderer>()) renderer.CastShadows = false;
        return board;
    }
}
