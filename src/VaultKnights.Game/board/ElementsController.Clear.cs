using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Board;

// Clearing marked blocks, pushing the columns together and refilling them, and the turn's damage.
public partial class ElementsController
{
    private const float StepDelay = 0.025f;

    /// <summary>
    /// Breaks every marked block: adds its mark to the turn's damage count, launches its bullet toward the acting
    /// knight and charges that knight's gauge with the blocks of its colour. Every mark is 0 afterwards.
    /// </summary>
    public bool ClearElements()
    {
        var acting = ActingKnight;
        var particles = Device.Get<ParticleManager>();
        var bullets = Device.Get<BulletManager>();
        var broke = false;
        var gauge = 0;
        for (var x = 0; x < X_Gridsize; x++)
        {
            for (var y = 0; y < Y_Gridsize; y++)
            {
                var mark = _correctElements[x, y];
                if (mark == 0) continue;
                _correctElements[x, y] = 0;
                var piece = _battleZone[x, y];
                if (piece == null || piece.myNum >= KnightNum) continue; // knights never break
                _battleZone[x, y] = null;
                if (piece.myNum == acting.MyElem) gauge++;
                var position = piece.Object.Position;
                ReturnBlock(piece);
                particles?.ShowElemClearEff(position, piece.myNum);
                _fireCnt += mark;
                bullets?.AddBullet(position, acting.Object.Position, mark);
                broke = true;
            }
        }
        if (!broke) return false;
        MatchCamera.Shake(Device, 0.3f, 0.05f, 30);
        ChargeGauge(acting, gauge);
        return true;
    }

    /// <summary>The acting knight's gauge takes the broken blocks of its colour.</summary>
    protected virtual void ChargeGauge(Knight acting, int gauge) => acting.AddSkillGauge(gauge, IsPlayerTurn);

    /// <summary>
    /// Closes the gaps of every column away from the acting side and refills them from the acting side's edge.
    /// The opponent's turn walks columns and rows mirrored, so both devices consume refill colours in one order.
    /// </summary>
    public void PushElements()
    {
        var turn = IsPlayerTurn;
        for (var i = 0; i < X_Gridsize; i++)
        {
            var x = turn ? i : X_Gridsize - 1 - i;
            int d = 0, f = 0;
            var e = 0f;
            for (var j = 0; j < Y_Gridsize; j++)
            {
                var y = turn ? Y_Gridsize - 1 - j : j;
                if (_battleZone[x, y] == null)
                {
                    d += turn ? 1 : -1;
                    f++;
                }
                else if (d != 0) PushPiece(x, y, d, ref e);
            }
            e += f * StepDelay;
            for (var j = 0; j < f; j++) RefillBlock(x, turn ? j : Y_Gridsize - 1 - j, f, turn, ref e);
        }
    }

    private void PushPiece(int x, int y, int d, ref float e)
    {
        e += StepDelay;
        var piece = _battleZone[x, y]!;
        _battleZone[x, y + d] = piece;
        piece.myPos[1] = y + d;
        _battleZone[x, y] = null;
        AnimateDrop(piece, y + d, e + 0.25f);
    }

    private void RefillBlock(int x, int t, int f, bool turn, ref float e)
    {
        e -= StepDelay;
        var c = NextFillColour();
        var block = TakeBlock();
        block.SetElementInfo(c, elementsMeshs[c], x, t, f, turn);
        _battleZone[x, t] = block;
        block.Object.SetActive(true);
        OnBlockPlaced(block);
        AnimateDrop(block, t, e + 0.25f);
    }

    /// <summary>End of turn: the acting knight attacks with the turn's damage count, which starts again from 0.</summary>
    public void KnightsAttack()
    {
        if (Device.Get<GameManager>()!.IsGameEnd) return;
        ActingKnight.OnAttack(_fireCnt);
        _fireCnt = 0;
    }

    /// <summary>True when the damage counted so far already breaks the opponent's safe.</summary>
    public bool EarlyDamageCheck()
    {
        var safes = Device.Get<SafeController>()!;
        return IsPlayerTurn
            ? _fireCnt * _playerKnight.Power >= safes.OtherSafe.SafeHP
            : _fireCnt * _otherKnight.Power >= safes.PlayerSafe.SafeHP;
    }
}
