using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

// The board's animations. Those whose end moves the game on (the shuffle's fly-in and fly-out) are tweens of the
// device, so they end on the same frame headless and in the window. Drops only draw (the rules wait by time and
// read rows, not heights) and are cosmetic; swaps are not, since BLACK aims at the column where a knight stands.
public partial class ElementsController
{
    private const float SwapSeconds = 0.2f;
    private static readonly Vector3 ShuffleCentre = new(2.5f, 3.5f, 0);

    private static Vector3 CellPosition(Element piece) => new(piece.myPos[0], piece.myPos[1], 0);

    private void AnimateSwap(Element first, Element second)
    {
        first.Object.MoveTo(CellPosition(first), SwapSeconds).SetEase(Ease.Linear);
        second.Object.MoveTo(CellPosition(second), SwapSeconds).SetEase(Ease.Linear);
    }

    // Each piece goes to the other's cell and back; both are on their own cells again afterwards.
    private void AnimateRefusedSwap(Element first, Element second)
    {
        first.Object.MoveTo(CellPosition(second), SwapSeconds).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        second.Object.MoveTo(CellPosition(first), SwapSeconds).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    // A pushed piece or a refill block slides to its row and, unless it is a knight, squashes as it lands.
    private static void AnimateDrop(Element piece, int row, float seconds)
    {
        var tween = piece.Object.MoveYTo(row, seconds).SetEase(Ease.OutQuad).SetCosmetic();
        if (piece is NormalElement block) tween.OnComplete(block.Squash);
    }

    private void AnimateSkillSwap(Element? first, Element? second)
    {
        if (first != null) JumpToCell(first, 1f);
        if (second != null) JumpToCell(second, -1f);
    }

    private static void JumpToCell(Element piece, float height)
    {
        var jump = piece.Object.JumpTo(CellPosition(piece), height, 1, 0.8f).SetEase(Ease.InOutSine);
        (piece as NormalElement)?.JumpOverBoard(jump);
        // The body lifts toward the camera and grows, then settles back.
        piece.Body.LocalMoveZTo(-4f, 0.4f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        piece.Body.ScaleTo(1.2f, 0.4f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Switches input off and flies every block to the middle of the board; the guest then waits for the colours.</summary>
    public void ShuffleElemInMove()
    {
        Device.Get<TouchManager>()?.TouchOff();
        // Colours the master sent before it left are still this shuffle's.
        ShuffleTakesReceived = !_model.IsMaster || _guestShuffles.Count > 0;
        MoveEveryBlock(_ => ShuffleCentre, delay: 0f, onLast: () =>
        {
            if (ShuffleTakesReceived) StartCoroutine(GuestShuffleWait());
        });
    }

    /// <summary>Flies every block back to its cell; when the last lands the shuffle is over and input is on again.</summary>
    public void ShuffleElemOutMove() => MoveEveryBlock(CellPosition, delay: 0.3f, onLast: EndShuffle);

    private void MoveEveryBlock(Func<Element, Vector3> destination, float delay, Action onLast)
    {
        var blocks = new List<Element>(CellCount);
        foreach (var piece in _battleZone)
            if (piece is { myNum: < BoardModel.Knight }) blocks.Add(piece);
        var landed = 0;
        foreach (var block in blocks)
        {
            block.Object.MoveTo(destination(block), SwapSeconds).SetDelay(delay).SetEase(Ease.Linear).OnComplete(() =>
            {
                if (++landed == blocks.Count) onLast();
            });
        }
        if (blocks.Count == 0) onLast();
    }
}
