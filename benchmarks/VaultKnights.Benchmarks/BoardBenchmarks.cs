using BenchmarkDotNet.Attributes;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Benchmarks;

/// <summary>
/// The board's hot paths on a headless device: the move search, the whole-board line search and one move's
/// full cascade of clears, pushes and refills (with its animations run to their end).
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    // No line and no move anywhere: the move search has to look at every window.
    private static readonly string[] NoMove =
        { "4012O4", "234012", "012340", "340123", "123401", "401234", "234012", "0P2340" };

    // Two row lines on one row crossed by two column lines.
    private static readonly string[] Lines =
        { "4012O4", "234012", "010140", "340123", "000111", "401234", "234012", "0P2340" };

    private Device _spawned = null!, _noMove = null!, _lines = null!, _playing = null!;

    [GlobalSetup]
    public void Setup()
    {
        _spawned = Spawned(11);
        _noMove = LaidOut(NoMove);
        _lines = LaidOut(Lines);
        _playing = Spawned(3);
    }

    [Benchmark]
    public bool MoveCheckSpawnedBoard() => Board(_spawned).MoveCheck();

    [Benchmark]
    public bool MoveCheckBoardWithoutMove() => Board(_noMove).MoveCheck();

    [Benchmark]
    public void AutoCorrectCheckSettledBoard() => Board(_spawned).AutoCorrectCheck();

    [Benchmark]
    public void AutoCorrectCheckCrossingLines() => Board(_lines).AutoCorrectCheck();

    /// <summary>The computer's move on the board as it stands, every clear, push and refill it sets off, then its animations.</summary>
    [Benchmark]
    public int CascadeOfOneMove()
    {
        var board = Board(_playing);
        using (_playing.Enter())
        {
            if (!board.MoveCheck()) board.Shuffle();
            board.MoveCheck();
            var s = board.AICheck();
            board.SwapElement(s[0], s[1], s[2], s[3], false);
            var clears = 0;
            while (board.ClearElements())
            {
                clears++;
                board.PushElements();
                board.AutoCorrectCheck();
            }
            _playing.Step(2.0);
            return clears;
        }
    }

    private static ElementsController Board(Device device) => device.Get<ElementsController>()!;

    private static Device Create(int seed)
    {
        var device = new Device("bench", seed: seed);
        using (device.Enter())
        {
            BoardScene.BuildBoard(device);
            device.Get<GameHandler>()!.IsPlayerTurn = true;
            Board(device).InfoSet(new Dictionary<string, object?>
            {
                ["M_Knight"] = 0,
                ["G_Knight"] = 3,
                ["M_KnightLV"] = 1,
                ["G_KnightLV"] = 1,
                ["M_Elem"] = 1,
                ["G_Elem"] = 3,
            }, true, true);
        }
        device.Step(0.0);
        return device;
    }

    private static Device Spawned(int seed)
    {
        var device = Create(seed);
        using (device.Enter())
        {
            Board(device).CreateFillElem();
            Board(device).SpawnElements();
        }
        return device;
    }

    private static Device LaidOut(string[] rows)
    {
        var device = Create(1);
        var board = Board(device);
        using (device.Enter())
        {
            for (var row = 0; row < rows.Length; row++)
            {
                for (var x = 0; x < rows[row].Length; x++)
                {
                    var y = rows.Length - 1 - row;
                    var ch = rows[row][x];
                    if (ch == 'P') board.PutKnight(board.PlayerKnight, x, y);
                    else if (ch == 'O') board.PutKnight(board.OtherKnight, x, y);
                    else board.PutBlock(ch - '0', x, y);
                }
            }
        }
        return device;
    }
}
