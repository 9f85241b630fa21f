using System.Collections;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

// The shuffle: recolouring on the deciding device, applying the received colours on the guest.
public partial class ElementsController
{
    private readonly Queue<int[]> _guestShuffles = new();

    /// <summary>A shuffle is in progress; it lets the line removal after a shuffle shuffle again.</summary>
    public bool IsShuffling => _model.IsShuffling;

    internal int ShuffleCnt => _model.ShuffleCnt;

    /// <summary>
    /// Deciding device: gives every block a new colour (knights stay), recolours lines away and shuffles again
    /// until a move exists. The outermost shuffle in play returns the final board column by column and flies the
    /// blocks out; a nested one, or one while the first board is being built, returns none.
    /// </summary>
    public int[]? Shuffle()
    {
        var board = _model.Shuffle();
        ShowColours();
        if (board != null) ShuffleElemOutMove();
        return board;
    }

    /// <summary>Gives every block on the scene the colour its cell has now.</summary>
    private void ShowColours()
    {
        for (var x = 0; x < X_Gridsize; x++)
        {
            for (var y = 0; y < Y_Gridsize; y++)
            {
                var c = _model.Num(x, y);
                if (_battleZone[x, y] is { } piece && piece.myNum != c) piece.Resetting(c, elementsMeshs[c]);
            }
        }
    }

    /// <summary>The shuffle in progress takes the colours the master sent, not colours drawn here.</summary>
    public bool ShuffleTakesReceived { get; private set; }

    /// <summary>
    /// Guest: a shuffle's blocks have flown in and wait for the master's colours. The wait outlasts the match's
    /// end, which may come here before the colours of the shuffle the last action started.
    /// </summary>
    public bool AwaitsShuffleColours { get; private set; }

    /// <summary>Shuffle colours from the master that no shuffle of this device has used yet.</summary>
    public int WaitingShuffles => _guestShuffles.Count;

    /// <summary>
    /// Guest: keeps the colours of a shuffle, whenever they arrive, after those that came before; returns why
    /// they must be dropped instead. Only their form is checked here: the cells are checked when they are used,
    /// since this device may still be playing a move that moves a knight.
    /// </summary>
    public string? SetGuestShuffleElem(int[] shuffleElems)
    {
        if (shuffleElems is not { Length: CellCount }) return $"{shuffleElems?.Length ?? 0} entries, not {CellCount}";
        for (var i = 0; i < CellCount; i++)
            if (shuffleElems[i] is < 0 or > BoardModel.Knight) return $"entry {i} is {shuffleElems[i]}, not a piece";
        _guestShuffles.Enqueue((int[])shuffleElems.Clone());
        return null;
    }

    /// <summary>At a turn change: forgets colours no shuffle used; returns how many sets there were.</summary>
    public int ForgetGuestShuffles()
    {
        var count = _guestShuffles.Count;
        _guestShuffles.Clear();
        return count;
    }

    /// <summary>
    /// Guest: the oldest received colours that fit this board (a block for every block cell); colours that do not
    /// fit are dropped with an error line.
    /// </summary>
    private int[]? TakeGuestShuffle()
    {
        while (_guestShuffles.Count > 0)
        {
            var colours = _guestShuffles.Dequeue();
            if (_model.ShuffleMisfit(colours) is not { } why) return colours;
            Log.Error($"SetShuffleElem dropped: {why}");
        }
        return null;
    }

    /// <summary>
    /// Guest: applies the oldest received colours that fit, walking the board from (5, 7) backwards, and flies
    /// the blocks out; false when none have come that fit.
    /// </summary>
    public bool GuestShuffle()
    {
        if (TakeGuestShuffle() is not { } colours) return false;
        _model.ApplyShuffle(colours);
        ShowColours();
        Log.Info("shuffle End");
        ShuffleElemOutMove();
        return true;
    }

    /// <summary>
    /// Guest, after its fly-in: waits frame by frame for the master's colours, or shuffles itself once it decides
    /// (the opponent left). Colours that came before the opponent left are still used.
    /// </summary>
    private IEnumerator GuestShuffleWait()
    {
        AwaitsShuffleColours = true;
        while (!GuestShuffle())
        {
            if (_model.IsMaster)
            {
                Shuffle();
                break;
            }
            yield return null;
        }
        AwaitsShuffleColours = false;
    }

    private void EndShuffle()
    {
        _model.EndShuffle();
        Device.Get<TouchManager>()?.TouchOn();
    }
}
