using System.Numerics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;

namespace VaultKnights.Game.Match;

/// <summary>
/// The keyboard's cursor on the board: hidden until an arrow key is pressed, then it starts on the player's knight
/// and each arrow moves it one cell, stopping at the board's edges. Up is toward the opponent's side.
/// </summary>
public sealed class BoardCursor
{
    public SceneObject? Marker { get; set; }
    public int X { get; private set; }
    public int Y { get; private set; }
    public bool IsShown { get; private set; }

    /// <summary>Moves for an arrow key (the first one shows the cursor on <paramref name="start"/>); false for other keys.</summary>
    public bool Move(Key key, Element? start)
    {
        var (dx, dy) = key switch
        {
            Key.Left => (-1, 0),
            Key.Right => (1, 0),
            Key.Up => (0, 1),
            Key.Down => (0, -1),
            _ => (0, 0),
        };
        if (dx == 0 && dy == 0) return false;
        if (!IsShown)
        {
            (X, Y) = start != null ? (start.myPos[0], start.myPos[1]) : (ElementsController.X_Gridsize / 2, 0);
            IsShown = true;
        }
        else
        {
            X = Math.Clamp(X + dx, 0, ElementsController.X_Gridsize - 1);
            Y = Math.Clamp(Y + dy, 0, ElementsController.Y_Gridsize - 1);
        }
        Show();
        return true;
    }

    public void Hide()
    {
        IsShown = false;
        Marker?.SetActive(false);
    }

    private void Show()
    {
        if (Marker == null) return;
        Marker.Position = new Vector3(X, Y, -0.15f);
        Marker.SetActive(true);
    }
}
