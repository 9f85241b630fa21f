using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Board;

// Swaps, the line checks and the back-row check.
public partial class ElementsController
{
    /// <summary>
    /// Swaps the piece at (x, y) with its neighbour in direction (dirX, dirY) when that makes a line, marking it;
    /// otherwise plays the refused swap and leaves the board as it was. <paramref name="isReSwap"/> is not used.
    /// </summary>
    public bool SwapElement(int x, int y, int dirX, int dirY, bool isReSwap)
    {
        var outcome = _model.Swap(x, y, dirX, dirY);
        if (outcome == SwapOutcome.NotASwap) return false;
        int tx = x + dirX, ty = y + dirY;
        var first = _battleZone[x, y]!;
        var second = _battleZone[tx, ty]!;
        Device.Get<AudioManager>()?.OnSwap();
        if (outcome == SwapOutcome.NoLine)
        {
            AnimateRefusedSwap(first, second);
            return false;
        }
        ShowSwitch(x, y, tx, ty);
        AnimateSwap(first, second);
        return true;
    }

    /// <summary>Exchanges two pieces in the grid and in their cells; their world positions are the caller's animation.</summary>
    public void Switch(int x, int y, int targetX, int targetY)
    {
        _model.Switch(x, y, targetX, targetY);
        ShowSwitch(x, y, targetX, targetY);
    }

    private void ShowSwitch(int x, int y, int targetX, int targetY)
    {
        var a = _battleZone[x, y];
        var b = _battleZone[targetX, targetY];
        _battleZone[x, y] = b;
        _battleZone[targetX, targetY] = a;
        a?.SetElementPos(targetX, targetY);
        b?.SetElementPos(x, y);
    }

    /// <summary>
    /// Marks the lines through cell (x, y), looking two cells each way. A line of four or more, or a line crossing
    /// another one in this cell, weighs 2; the cell itself gets the larger weight. False when no line passes.
    /// </summary>
    public bool CorrectCheck(int x, int y) => _model.CorrectCheck(x, y);

    /// <summary>Marks every line of the board, the guest in the mirrored order (see <see cref="BoardModel.AutoCorrectCheck"/>).</summary>
    public void AutoCorrectCheck() => _model.AutoCorrectCheck();

    /// <summary>
    /// The back-row check: the acting side's knight on the opponent's back row jumps onto the opponent's safe from
    /// round 3 on. True when the jump started.
    /// </summary>
    public bool KnightTouchCheck()
    {
        var turn = IsPlayerTurn;
        if (!_model.KnightOnBackRow(turn)) return false;
        if (Device.Get<GameManager>()!.CurrentRound < 3) return false;
        (turn ? _playerKnight : _otherKnight).TowerAttack(turn);
        return true;
    }
}
