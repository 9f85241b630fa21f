namespace VaultKnights.Game.Board;

// The first board, the guest's rotated copy and the refill colour sequence.
public partial class ElementsController
{
    /// <summary>Deciding device: picks this match's refill sequence, one of the five rows.</summary>
    public int[] CreateFillElem()
    {
        var row = Device.GameRandom.Range(0, 5);
        for (var i = 0; i < _fillElem.Length; i++) _fillElem[i] = _fillElemSet[row, i];
        return _fillElem;
    }

    /// <summary>
    /// Deciding device: knights in opposite halves, blocks without repeats side by side, lines recoloured away,
    /// a move guaranteed (shuffling if needed). Returns the board row by row from the home row, knights as 5.
    /// </summary>
    public int[] SpawnElements()
    {
        var random = Device.GameRandom;
        var a = random.Range(1, 5);
        var b = a <= 2 ? random.Range(3, 5) : random.Range(1, 3);
        PutKnight(_playerKnight, a, 0);
        PutKnight(_otherKnight, b, Y_Gridsize - 1);

        var previous = -1; // carries over between rows and across the knight cells
        for (var y = 0; y < Y_Gridsize; y++)
        {
            for (var x = 0; x < X_Gridsize; x++)
            {
                if (_battleZone[x, y] != null) continue;
                int c;
                do c = random.Range(0, _elementCountLimit); while (c == previous);
                previous = c;
                PutBlock(c, x, y);
            }
        }

        MatchCheck();
        for (var y = 0; y < Y_Gridsize; y++)
            for (var x = 0; x < X_Gridsize; x++)
                _firstSpawnElem[y * X_Gridsize + x] = Num(x, y);
        IsSetting = true;
        _shuffleCnt = 0;
        IsShuffling = false;
        return _firstSpawnElem;
    }

    /// <summary>
    /// Recolours ready lines away (rows, then columns) and checks for a move; with none left the deciding device
    /// shuffles while the first board is being built or a shuffle is in progress.
    /// </summary>
    private void MatchCheck()
    {
        for (var y = 0; y < Y_Gridsize; y++)
        {
            var run = Num(0, y);
            var count = 0;
            for (var x = 1; x < X_Gridsize; x++)
            {
                if (Num(x, y) != run)
                {
                    count = 0;
                    run = Num(x, y);
                    continue;
                }
                if (++count < 2) continue;
                // The third equal piece in a row; a knight never ends a run (one knight per row).
                run = run < 2 ? run + 1 : run - 1;
                _battleZone[x, y]!.SetElementInfo(run, elementsMeshs[run]);
                count = 0;
            }
        }

        for (var x = 0; x < X_Gridsize; x++)
        {
            var run = Num(x, 0);
            var count = 0;
            for (var y = 1; y < Y_Gridsize; y++)
            {
                if (Num(x, y) != run)
                {
                    count = 0;
                    run = Num(x, y);
                    continue;
                }
                if (++count < 2) continue;
                var left = x == 0 ? run : Num(x - 1, y);
                var right = x == X_Gridsize - 1 ? run : Num(x + 1, y);
                run = Util.GetRandomNumber(Device.GameRandom, run, left, right);
                _battleZone[x, y]!.SetElementInfo(run, elementsMeshs[run]);
                count = 0;
            }
        }

        if (MoveCheck()) return;
        Log.Info("셔플해라");
        CurrentFieldPrint();
        if (_isMasterClient && (IsShuffling || !IsSetting)) Shuffle();
    }

    /// <summary>
    /// Guest: builds the board from the master's array (read backwards, which is the 180° rotation) and adopts
    /// the master's refill sequence. A malformed message is logged and dropped; returns whether it was applied.
    /// </summary>
    public bool GuestFirstSpawn(int[] firstElements, int[] fillElem)
    {
        var fault = CheckFirstBoard(firstElements, fillElem);
        if (fault != null)
        {
            Log.Error($"GuestSpawn dropped: {fault}");
            return false;
        }
        for (var y = 0; y < Y_Gridsize; y++)
        {
            for (var x = 0; x < X_Gridsize; x++)
            {
                var v = firstElements[CellCount - 1 - (y * X_Gridsize + x)];
                if (v < KnightNum) PutBlock(v, x, y);
                else PutKnight(y == 0 ? _playerKnight : _otherKnight, x, y);
            }
        }
        MoveCheck(); // remembers the first move for the computer
        Array.Copy(fillElem, _fillElem, _fillElem.Length);
        IsSetting = true;
        return true;
    }

    private static string? CheckFirstBoard(int[]? firstElements, int[]? fillElem)
    {
        if (firstElements is not { Length: CellCount }) return $"the board has {firstElements?.Length ?? 0} entries, not {CellCount}";
        if (fillElem is not { Length: 5 } || fillElem.Any(c => c is < 0 or > 4)) return "the refill sequence is not five colours";
        if (firstElements.Any(v => v < 0)) return "the board holds a negative number";
        var knights = Enumerable.Range(0, CellCount).Where(i => firstElements[i] >= KnightNum).ToArray();
        // Read backwards, the master's row 7 (entries 42..47) is the guest's home row.
        if (knights.Length != 2 || knights.Count(i => i >= CellCount - X_Gridsize) != 1)
            return "the board does not hold one knight on the guest's home row and one elsewhere";
        return null;
    }

    /// <summary>The colour the next refilled block will get, without using it up.</summary>
    public int GetRandomValue()
    {
        if (_fillCnt >= _fillElem.Length) _fillCnt = 0;
        return _fillElem[_fillCnt];
    }

    /// <summary>Uses up the next refill colour.</summary>
    protected virtual int NextFillColour()
    {
        var c = GetRandomValue();
        _fillCnt++;
        return c;
    }
}
