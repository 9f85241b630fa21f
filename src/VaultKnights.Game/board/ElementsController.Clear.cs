using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Board;

// Clearing marked blocks, pushing the columns together and refilling them, and the turn's damage.
public partial class ElementsController
{
    // Each piece of a column starts its slide this much later than the one before it.
    private const float StepDelay = 0.025f;
    private const float DropSeconds = 0.25f;

    /// <summary>
    /// Breaks every marked block: adds its mark to the turn's damage count, launches its bullet toward the acting
    /// knight and charges that knight's gauge with the blocks of its colour. Every mark is 0 afterwards.
    /// </summary>
    public bool ClearElements()
    {
        var acting = ActingKnight;
        var cleared = _model.Clear(acting.MyElem);
        if (!cleared.Broke) return false;
        var particles = Device.Get<ParticleManager>();
        var bullets = Device.Get<BulletManager>();
        var blocks = cleared.Blocks;
        for (var i = 0; i < blocks.Count; i++) // indexed: an interface's enumerator would be allocated
        {
            var broken = blocks[i];
            var piece = _battleZone[broken.X, broken.Y]!;
            _battleZone[broken.X, broken.Y] = null;
            var position = piece.Object.Position;
            ReturnBlock(piece);
            particles?.ShowElemClearEff(position, broken.Colour);
            bullets?.AddBullet(position, acting.Object.Position, broken.Mark);
        }
        MatchCamera.Shake(Device, 0.3f, 0.05f, 30);
        ChargeGauge(acting, cleared.GaugeBlocks);
        return true;
    }

    /// <summary>The acting knight's gauge takes the broken blocks of its colour.</summary>
    protected virtual void ChargeGauge(Knight acting, int gauge) => acting.AddSkillGauge(gauge, IsPlayerTurn);

    /// <summary>
    /// Closes the gaps of every column away from the acting side and refills them from the acting side's edge.
    /// A column's pieces slide one after another, the farthest first; its new blocks follow, the last to enter
    /// (the one nearest the edge) first.
    /// </summary>
    public void PushElements()
    {
        var turn = IsPlayerTurn;
        var column = -1;
        var delay = 0f;
        var refilling = false;
        var drops = _model.Push(turn);
        for (var i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            if (drop.X != column)
            {
                column = drop.X;
                delay = 0f;
                refilling = false;
            }
            if (!drop.IsRefill)
            {
                delay += StepDelay;
                var piece = _battleZone[drop.X, drop.FromY]!;
                _battleZone[drop.X, drop.ToY] = piece;
                _battleZone[drop.X, drop.FromY] = null;
                piece.myPos[1] = drop.ToY;
                AnimateDrop(piece, drop.ToY, delay + DropSeconds);
                continue;
            }
            if (!refilling) delay += drop.Distance * StepDelay;
            refilling = true;
            delay -= StepDelay;
            var block = TakeBlock();
            block.SetElementInfo(drop.Colour, elementsMeshs[drop.Colour], drop.X, drop.ToY, drop.Distance, turn);
            _battleZone[drop.X, drop.ToY] = block;
            block.Object.SetActive(true);
            OnBlockPlaced(block);
            AnimateDrop(block, drop.ToY, delay + DropSeconds);
        }
    }

    /// <summary>End of turn: the acting knight attacks with the turn's damage count, which starts again from 0.</summary>
    public void KnightsAttack()
    {
        if (Device.Get<GameManager>()!.IsGameEnd) return;
        ActingKnight.OnAttack(_model.FireCnt);
        _model.ResetFireCnt();
    }

    /// <summary>True when the damage counted so far already breaks the opponent's safe.</summary>
    public bool EarlyDamageCheck()
    {
        var safes = Device.Get<SafeController>()!;
        return IsPlayerTurn
            ? _model.FireCnt * _playerKnight.Power >= safes.OtherSafe.SafeHP
            : _model.FireCnt * _otherKnight.Power >= safes.PlayerSafe.SafeHP;
    }
}
