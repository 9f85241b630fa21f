using BenchmarkDotNet.Attributes;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Benchmarks;

/// <summary>
/// The board's hot paths on the board model: the move search, the whole-board line search and one move's cascade
/// of clears, pushes and refills; and the same cascade on a headless device's scene, with its pieces, effects and
/// animations run to their end.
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

    private BoardModel _spawned = null!, _noMove = null!, _lines = null!, _playing = null!;
    private Device _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _spawned = Spawned(11);
        _noMove = LaidOut(NoMove);
        _lines = LaidOut(Lines);
        _playing = Spawned(3);
        _scene = SpawnedScene(3);
    }

    [Benchmark]
    public bool MoveCheckSpawnedBoard() => _spawned.MoveCheck();

    [Benchmark]
    public bool MoveCheckBoardWithoutMove() => _noMove.MoveCheck();

    [Benchmark]
    public void AutoCorrectCheckSettledBoard() => _spawned.AutoCorrectCheck();

    [Benchmark]
    public void AutoCorrectCheckCrossingLines() => _lines.AutoCorrectCheck();

    /// <summary>The computer's move on the board as it stands and every clear, push and refill it sets off.</summary>
    [Benchmark]
    public int CascadeOfOneMoveOnModel()
    {
        var board = _playing;
        if (!board.MoveCheck())
        {
            board.Shuffle();
            board.EndShuffle();
        }
        var s = board.AICheck();
        board.Swap(s[0], s[1], s[2], s[3]);
        var clears = 0;
        while (board.Clear(1).Broke)
        {
            clears++;
            board.Push(playerTurn: true);
            board.AutoCorrectCheck();
        }
        return clears;
    }

    /// <summary>The same on the scene: the move, every clear, push and refill it sets off, then its animations.</summary>
    [Benchmark]
    public int CascadeOfOneMove()
    {
        var board = _scene.Get<ElementsController>()!;
        using (_scene.Enter())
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
            _scene.Step(2.0);
            return clears;
        }
    }

    private static BoardModel Spawned(int seed)
    {
        var board = new BoardModel(new RandomSource(seed), new Log("bench")) { IsMaster = true };
        board.CreateFillElem();
        board.SpawnElements();
        return board;
    }

    private static BoardModel LaidOut(string[] rows)
    {
        var board = new BoardModel(new RandomSource(1), new Log("bench")) { IsMaster = true };
        for (var row = 0; row < rows.Length; row++)
        {
            for (var x = 0; x < rows[row].Length; x++)
            {
                var y = rows.Length - 1 - row;
                var ch = rows[row][x];
                if (ch is 'P' or 'O') board.PutKnight(ch == 'P', x, y);
                else board.PutBlock(ch - '0', x, y);
            }
        }
        return board;
    }

    private static Device SpawnedScene(int seed)
    {
        var device = new Device("bench", seed: seed);
        using (device.Enter())
        {
            BoardScene.BuildBoard(device);
            device.Get<GameHandler>()!.IsPlayerTurn = true;
            var board = device.Get<ElementsController>()!;
            board.InfoSet(new Dictionary<string, object?>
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
        using (device.Enter())
        {
            device.Get<ElementsController>()!.CreateFillElem();
            device.Get<ElementsController>()!.SpawnElements();
        }
        return device;
    }
}
