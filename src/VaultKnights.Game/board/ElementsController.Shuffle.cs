using System.Collections;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

// The shuffle: recolouring on the deciding device, applying the received colours on the guest.
public partial class ElementsController
{
    private int _shuffleCnt;
    private int[]? _guestShuffleBuffer;
    private readonly Queue<int[]> _guestShuffles = new();

    /// <summary>A shuffle is in progress; it lets the line removal after a shuffle shuffle again.</summary>
    public bool IsShuffling { get; private set; }

    internal int ShuffleCnt => _shuffleCnt;

    /// <summary>
    /// Deciding device: gives every block a new colour (knights stay), recolours lines away and shuffles again
    /// until a move exists. The outermost shuffle in play returns the final board column by column and flies the
    /// blocks out; a nested one, or one while the first board is being built, returns none.
    /// </summary>
    public int[]? Shuffle()
    {
        Log.Info("셔플");
        var s = _shuffleCnt;
        IsShuffling = true;
        for (var x = 0; x < X_Gridsize; x++)
        {
            for (var y = 0; y < Y_Gridsize; y++)
            {
                var piece = _battleZone[x, y];
                if (piece == null || piece.myNum >= KnightNum) continue;
                var c = Device.GameRandom.Range(0, _elementCountLimit);
                piece.Resetting(c, elementsMeshs[c]);
            }
        }
        _shuffleCnt++;
        MatchCheck();
        if (_shuffleCnt == s + 1)
        {
            // No nested shuffle ran: this is the final board.
            for (var x = 0; x < X_Gridsize; x++)
                for (var y = 0; y < Y_Gridsize; y++)
                    _firstSpawnElem[x * Y_Gridsize + y] = Num(x, y);
        }
        if (s != 0 || !IsSetting) return null;
        ShuffleElemOutMove();
        return _firstSpawnElem;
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
            if (shuffleElems[i] is < 0 or > KnightNum) return $"entry {i} is {shuffleElems[i]}, not a piece";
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
    /// Guest: takes the oldest received colours that fit this board (a block for every block cell) into
    /// <c>_guestShuffleBuffer</c>; colours that do not fit are dropped with an error line.
    /// </summary>
    private bool TakeGuestShuffle()
    {
        while (_guestShuffles.Count > 0)
        {
            var colours = _guestShuffles.Dequeue();
            if (ShuffleMisfit(colours) is not { } why)
            {
                _guestShuffleBuffer = colours;
                return true;
            }
            Log.Error($"SetShuffleElem dropped: {why}");
        }
        return false;
    }

    private string? ShuffleMisfit(int[] colours)
    {
        var i = 0;
        for (var x = X_Gridsize - 1; x >= 0; x--)
            for (var y = Y_Gridsize - 1; y >= 0; y--, i++)
                if (!IsKnightPos(x, y) && colours[i] >= KnightNum) return $"entry {i} is {colours[i]}, not a block colour, at the block of cell ({x}, {y})";
        return null;
    }

    /// <summary>
    /// Guest: applies the oldest received colours that fit, walking the board from (5, 7) backwards, and flies
    /// the blocks out; false when none have come that fit.
    /// </summary>
    public bool GuestShuffle()
    {
        if (!TakeGuestShuffle()) return false;
        var buffer = _guestShuffleBuffer!;
        var i = 0;
        for (var x = X_Gridsize - 1; x >= 0; x--)
        {
            for (var y = Y_Gridsize - 1; y >= 0; y--, i++)
            {
                var piece = _battleZone[x, y];
                if (piece == null || piece.myNum >= KnightNum) continue; // knights still advance the index
                piece.Resetting(buffer[i], elementsMeshs[buffer[i]]);
            }
        }
        _guestShuffleBuffer = null;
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
            if (_isMasterClient)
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
        IsShuffling = false;
        _shuffleCnt = 0;
        Device.Get<TouchManager>()?.TouchOn();
    }
}
