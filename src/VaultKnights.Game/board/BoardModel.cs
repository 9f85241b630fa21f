using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Protocol.Match;

namespace VaultKnights.Game.Board;

/// <summary>
/// The board's rules without pieces, tweens or effects: a 6 x 8 grid of piece numbers (block colours 0 to 4,
/// <see cref="Knight"/> for a knight, <see cref="Empty"/> for a hole), the clear marks, the refill sequence, the
/// turn's damage count and the shuffle in progress. Operations that move or break pieces return what happened, in
/// the order it happened, so that <see cref="ElementsController"/> can show it on the pieces. Every random outcome
/// draws from the game's seeded source. Row 0 is the local player's home row; the other device holds the board
/// rotated by 180°. The rules are split over the partial files of this class by concern.
/// </summary>
public sealed partial class BoardModel
{
    public const int Width = BoardSize.Columns;
    public const int Height = BoardSize.Rows;
    public const int CellCount = BoardSize.CellCount;

    /// <summary>The piece number of a knight; block colours are 0 to <see cref="Colours"/> − 1.</summary>
    public const int Knight = Colours;

    /// <summary>The piece number of a cell without a piece.</summary>
    public const int Empty = -1;

    /// <summary>How many block colours there are.</summary>
    public const int Colours = BoardSize.BlockColours;

    /// <summary>The refill sequence's length: the colours a column's new blocks take in turn.</summary>
    public const int RefillLength = 5;

    private static readonly (int X, int Y) Nowhere = (-1, -1);

    private readonly RandomSource _random;
    private readonly Log _log;
    private readonly int[,] _num = new int[Width, Height];
    private readonly int[,] _marks = new int[Width, Height];
    private (int X, int Y) _playerKnight = Nowhere;
    private (int X, int Y) _otherKnight = Nowhere;

    /// <param name="random">The game's seeded source: the deciding device's board draws come from it alone.</param>
    /// <param name="log">Where the board's fixed log lines go.</param>
    public BoardModel(RandomSource random, Log log)
    {
        _random = random;
        _log = log;
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                _num[x, y] = Empty;
        RefillColour = NextFillColour;
    }

    /// <summary>This device decides the random outcomes of the board; the other one scans in mirrored order.</summary>
    public bool IsMaster { get; set; }

    /// <summary>The first board is complete; stays true for the rest of the match.</summary>
    public bool IsSetting { get; set; }

    /// <summary>The turn's damage count: the marks of every block broken since the last attack.</summary>
    public int FireCnt { get; private set; }

    public static bool IsInside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    /// <summary>The piece number on cell (x, y), which must be on the board.</summary>
    public int Num(int x, int y) => _num[x, y];

    /// <summary>The clear mark of cell (x, y): 0, or the weight the block adds to the damage count when it breaks.</summary>
    public int Mark(int x, int y) => _marks[x, y];

    public bool IsKnight(int x, int y) => _num[x, y] == Knight;

    /// <summary>The cell of the local player's knight (<paramref name="player"/>) or the opponent's.</summary>
    public (int X, int Y) KnightCell(bool player) => player ? _playerKnight : _otherKnight;

    /// <summary>Stands a block of <paramref name="colour"/> on cell (x, y).</summary>
    public void PutBlock(int colour, int x, int y)
    {
        if (_playerKnight == (x, y)) _playerKnight = Nowhere;
        if (_otherKnight == (x, y)) _otherKnight = Nowhere;
        _num[x, y] = colour;
    }

    /// <summary>Stands the local player's knight (<paramref name="player"/>) or the opponent's on cell (x, y).</summary>
    public void PutKnight(bool player, int x, int y)
    {
        _num[x, y] = Knight;
        if (player) _playerKnight = (x, y);
        else _otherKnight = (x, y);
    }

    /// <summary>Exchanges the pieces of two cells, whatever they hold.</summary>
    public void Switch(int x, int y, int targetX, int targetY)
    {
        (_num[x, y], _num[targetX, targetY]) = (_num[targetX, targetY], _num[x, y]);
        _playerKnight = Exchanged(_playerKnight, (x, y), (targetX, targetY));
        _otherKnight = Exchanged(_otherKnight, (x, y), (targetX, targetY));
    }

    private static (int X, int Y) Exchanged((int X, int Y) cell, (int X, int Y) a, (int X, int Y) b) =>
        cell == a ? b : cell == b ? a : cell;

    /// <summary>Starts the damage count of a new attack from 0.</summary>
    public void ResetFireCnt() => FireCnt = 0;

    /// <summary>The board as the numbers of each row, row 7 first, "-" for a hole.</summary>
    public string FieldText()
    {
        var text = new StringBuilder();
        for (var y = Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < Width; x++) text.Append(_num[x, y] == Empty ? "-" : _num[x, y].ToString()).Append(' ');
            text.Append('\n');
        }
        return text.ToString();
    }

    // A piece moves in its column (a push); a knight's cell follows it.
    private void MoveInColumn(int x, int y, int toY)
    {
        _num[x, toY] = _num[x, y];
        _num[x, y] = Empty;
        if (_playerKnight == (x, y)) _playerKnight = (x, toY);
        else if (_otherKnight == (x, y)) _otherKnight = (x, toY);
    }
}
