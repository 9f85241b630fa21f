namespace VaultKnights.Game.Board;

// The first board, the guest's rotated copy and the refill colour sequence.
public sealed partial class BoardModel
{
    private static readonly int[,] _fillElemSet =
    {
        { 0, 2, 1, 4, 3 },
        { 1, 3, 2, 0, 4 },
        { 2, 4, 3, 0, 1 },
        { 3, 1, 0, 4, 2 },
        { 4, 0, 1, 3, 2 },
    };

    private readonly int[] _fillElem = new int[RefillLength];
    private readonly int[] _firstSpawnElem = new int[CellCount];

    /// <summary>Refill colours used so far in the sequence's current round.</summary>
    public int FillCnt { get; private set; }

    /// <summary>Deciding device: picks this match's refill sequence, one of the five rows.</summary>
    public int[] CreateFillElem()
    {
        var row = _random.Range(0, _fillElemSet.GetLength(0));
        for (var i = 0; i < _fillElem.Length; i++) _fillElem[i] = _fillElemSet[row, i];
        return _fillElem;
    }

    /// <summary>
    /// Deciding device: knights in opposite halves, blocks without repeats side by side, lines recoloured away,
    /// a move guaranteed (shuffling if needed). Returns the board row by row from the home row, knights as 5.
    /// </summary>
    public int[] SpawnElements()
    {
        var a = _random.Range(1, 5);
        var b = a <= 2 ? _random.Range(3, 5) : _random.Range(1, 3);
        PutKnight(true, a, 0);
        PutKnight(false, b, Height - 1);

        var previous = Empty; // carries over between rows and across the knight cells
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (_num[x, y] != Empty) continue;
                int c;
                do c = _random.Range(0, Colours); while (c == previous);
                previous = c;
                _num[x, y] = c;
            }
        }

        MatchCheck();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                _firstSpawnElem[y * Width + x] = _num[x, y];
        IsSetting = true;
        _shuffleCnt = 0;
        IsShuffling = false;
        return _firstSpawnElem;
    }

    /// <summary>
    /// Recolours ready lines away (rows, then columns) and checks for a move; with none left the deciding device
    /// shuffles while the first board is being built or a shuffle is in progress. Only blocks make a run: holes
    /// and the two knights never do.
    /// </summary>
    private void MatchCheck()
    {
        for (var y = 0; y < Height; y++)
        {
            var run = _num[0, y];
            var count = 0;
            for (var x = 1; x < Width; x++)
            {
                if (_num[x, y] != run || !IsBlock(run))
                {
                    count = 0;
                    run = _num[x, y];
                    continue;
                }
                if (++count < 2) continue;
                // The third equal block in a row.
                run = run < 2 ? run + 1 : run - 1;
                _num[x, y] = run;
                count = 0;
            }
        }

        for (var x = 0; x < Width; x++)
        {
            var run = _num[x, 0];
            var count = 0;
            for (var y = 1; y < Height; y++)
            {
                if (_num[x, y] != run || !IsBlock(run))
                {
                    count = 0;
                    run = _num[x, y];
                    continue;
                }
                if (++count < 2) continue;
                var left = x == 0 ? run : _num[x - 1, y];
                var right = x == Width - 1 ? run : _num[x + 1, y];
                run = Util.GetRandomNumber(_random, run, left, right);
                _num[x, y] = run;
                count = 0;
            }
        }

        if (MoveCheck()) return;
        _log.Info("셔플해라");
        _log.Info(FieldText());
        if (IsMaster && (IsShuffling || !IsSetting)) Shuffle();
    }

    /// <summary>
    /// Guest: builds the board from the master's array (read backwards, which is the 180° rotation) and adopts
    /// the master's refill sequence. Returns why a malformed message must be dropped, or null once it is applied.
    /// </summary>
    public string? GuestFirstSpawn(int[] firstElements, int[] fillElem)
    {
        if (CheckFirstBoard(firstElements, fillElem) is { } fault) return fault;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var v = firstElements[CellCount - 1 - (y * Width + x)];
                if (v < Knight) PutBlock(v, x, y);
                else PutKnight(y == 0, x, y);
            }
        }
        MoveCheck(); // remembers the first move for the computer
        Array.Copy(fillElem, _fillElem, _fillElem.Length);
        IsSetting = true;
        return null;
    }

    private static string? CheckFirstBoard(int[]? firstElements, int[]? fillElem)
    {
        if (firstElements is not { Length: CellCount }) return $"the board has {firstElements?.Length ?? 0} entries, not {CellCount}";
        if (fillElem is not { Length: RefillLength } || fillElem.Any(c => c is < 0 or >= Colours)) return "the refill sequence is not five colours";
        if (firstElements.Any(v => v < 0)) return "the board holds a negative number";
        var knights = Enumerable.Range(0, CellCount).Where(i => firstElements[i] >= Knight).ToArray();
        // Read backwards, the master's row 7 (entries 42..47) is the guest's home row.
        if (knights.Length != 2 || knights.Count(i => i >= CellCount - Width) != 1)
            return "the board does not hold one knight on the guest's home row and one elsewhere";
        return null;
    }

    private static bool IsBlock(int num) => num is >= 0 and < Knight;

    /// <summary>The colour the next refilled block will get, without using it up.</summary>
    public int GetRandomValue()
    {
        if (FillCnt >= _fillElem.Length) FillCnt = 0;
        return _fillElem[FillCnt];
    }

    /// <summary>Uses up the next colour of the refill sequence.</summary>
    public int NextFillColour()
    {
        var c = GetRandomValue();
        FillCnt++;
        return c;
    }
}
