using System.Collections;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

// The shuffle: recolouring on the deciding device, applying the received colours on the guest.
public partial class ElementsController
{
    private int _shuffleCnt;
    private int[]? _guestShuffleBuffer;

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

    /// <summary>Guest: keeps the colours of the shuffle in progress, whenever they arrive. A malformed array is dropped.</summary>
    public void SetGuestShuffleElem(int[] shuffleElems)
    {
        if (shuffleElems is not { Length: CellCount })
        {
            Log.Error($"SetShuffleElem dropped: {shuffleElems?.Length ?? 0} entries, not {CellCount}");
            return;
        }
        for (var i = 0; i < CellCount; i++)
        {
            // Entry i is the master's cell of this device's cell (5 − i / 8, 7 − i % 8).
            var isKnight = IsKnightPos(X_Gridsize - 1 - i / Y_Gridsize, Y_Gridsize - 1 - i % Y_Gridsize);
            if (!isKnight && shuffleElems[i] is < 0 or > 4)
            {
                Log.Error($"SetShuffleElem dropped: entry {i} is {shuffleElems[i]}, not a block colour");
                return;
            }
        }
        _guestShuffleBuffer = (int[])shuffleElems.Clone();
    }

    /// <summary>Guest: applies the received colours, walking the board from (5, 7) backwards, and flies the blocks out.</summary>
    public void GuestShuffle()
    {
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
    }

    /// <summary>Guest, after its fly-in: waits frame by frame for the master's colours, or shuffles itself if it now decides.</summary>
    private IEnumerator GuestShuffleWait()
    {
        while (true)
        {
            if (_guestShuffleBuffer != null && !_isMasterClient)
            {
                GuestShuffle();
                yield break;
            }
            if (_isMasterClient)
            {
                Shuffle();
                yield break;
            }
            yield return null;
        }
    }

    private void EndShuffle()
    {
        IsShuffling = false;
        _shuffleCnt = 0;
        Device.Get<TouchManager>()?.TouchOn();
    }
}
