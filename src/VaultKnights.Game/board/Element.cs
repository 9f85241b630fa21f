using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Board;

/// <summary>
/// A piece of the board: a coloured block or a knight. <see cref="myNum"/> is 0 to 4 for a block colour and 5
/// for a knight; <see cref="myPos"/> is the cell it stands on. The set-up operations are empty here: blocks
/// fill them in, knights keep them empty.
/// </summary>
public class Element : Component
{
    /// <summary>Piece number: block colour 0 to 4, or 5 for a knight.</summary>
    public int myNum;

    /// <summary>Current cell: [0] = x, [1] = y.</summary>
    public readonly int[] myPos = new int[2];

    /// <summary>Colour, look and cell, placed on its cell.</summary>
    public virtual void SetElementInfo(int num, ElementMesh mesh, int x, int y) { }

    /// <summary>Colour, look and cell, placed <paramref name="crashCnt"/> rows off its cell on the side the refill enters from.</summary>
    public virtual void SetElementInfo(int num, ElementMesh mesh, int x, int y, int crashCnt, bool turn) { }

    /// <summary>New colour and look during a shuffle.</summary>
    public virtual void Resetting(int num, ElementMesh mesh) { }

    /// <summary>New colour and look in place (line removal of a fresh board).</summary>
    public virtual void SetElementInfo(int num, ElementMesh mesh) { }

    public void SetElementPos(int x, int y)
    {
        myPos[0] = x;
        myPos[1] = y;
    }

    /// <summary>The object that lifts and grows when a skill swaps this piece: the body, the first child.</summary>
    public SceneObject Body => Object.Children.Count > 0 ? Object.Children[0] : Object;
}
