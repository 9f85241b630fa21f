using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Board;

/// <summary>
/// One headless device with the board scene's pieces: the board, knights, safes, managers and a main camera.
/// Layouts are written as in the window, top row (7) first: '0'–'4' a block colour, 'P' the local player's
/// knight, 'O' the opponent's.
/// </summary>
internal sealed class BoardRig
{
    public const int W = ElementsController.X_Gridsize, H = ElementsController.Y_Gridsize;

    /// <summary>No line and no move anywhere: colour (x + 2y) mod 5, knights at (1, 0) and (4, 7).</summary>
    public static readonly string[] NoMove =
    {
        "4012O4",
        "234012",
        "012340",
        "340123",
        "123401",
        "401234",
        "234012",
        "0P2340",
    };

    private static readonly Dictionary<string, object?> Room = new()
    {
        ["M_Knight"] = 0,
        ["G_Knight"] = 3,
        ["M_KnightLV"] = 1,
        ["G_KnightLV"] = 2,
        ["M_Elem"] = 1,
        ["G_Elem"] = 3,
    };

    public BoardRig(bool master = true, int seed = 1, Template? block = null)
    {
        Device = new Device(master ? "master" : "guest", seed: seed) { RethrowFaults = true };
        using (Device.Enter())
        {
            BoardScene.BuildBoard(Device, block);
            Board = Device.Get<ElementsController>()!;
            Handler = Device.Get<GameHandler>()!;
            Handler.IsPlayerTurn = master;
            Board.InfoSet(Room, master, false);
        }
    }

    public Device Device { get; }
    public ElementsController Board { get; }
    public GameHandler Handler { get; }
    public Knight PlayerKnight => Board.PlayerKnight;
    public Knight OtherKnight => Board.OtherKnight;

    /// <summary>Runs board code with this device current, as a frame would.</summary>
    public T Do<T>(Func<ElementsController, T> action)
    {
        using (Device.Enter()) return action(Board);
    }

    public void Do(Action<ElementsController> action)
    {
        using (Device.Enter()) action(Board);
    }

    /// <summary>The deciding device's first board; returns (first board, refill sequence) as sent to the guest.</summary>
    public (int[] First, int[] Fill) Spawn() => Do(b =>
    {
        var fill = (int[])b.CreateFillElem().Clone();
        return ((int[])b.SpawnElements().Clone(), fill);
    });

    /// <summary>Stands pieces on an empty board as the layout shows.</summary>
    public void Layout(string[] rows) => Do(b =>
    {
        ForEachCell(rows, (x, y, ch) =>
        {
            if (ch == 'P') b.PutKnight(PlayerKnight, x, y);
            else if (ch == 'O') b.PutKnight(OtherKnight, x, y);
            else b.PutBlock(ch - '0', x, y);
        });
    });

    /// <summary>Gives the blocks of a laid-out board the colours of another layout; knights must stand where they stand.</summary>
    public void Recolour(string[] rows) => Do(b => ForEachCell(rows, (x, y, ch) =>
    {
        if (ch is 'P' or 'O') return;
        var c = ch - '0';
        b.GetElement(x, y)!.SetElementInfo(c, b.elementsMeshs[c]);
    }));

    /// <summary>The board's numbers, [x, y]; −1 for an empty cell.</summary>
    public int[,] Numbers()
    {
        var n = new int[W, H];
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                n[x, y] = Board.GetElement(x, y)?.myNum ?? -1;
        return n;
    }

    public int[,] Marks()
    {
        var m = new int[W, H];
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                m[x, y] = Board.GetMark(x, y);
        return m;
    }

    /// <summary>Marks as text, top row first ("000000" per row), to compare with an expected picture.</summary>
    public string[] MarksText() => Picture(Marks(), v => (char)('0' + v));

    public string[] NumbersText() => Picture(Numbers(), v => v < 0 ? '-' : (char)('0' + v));

    public static string[] Picture(int[,] grid, Func<int, char> cell)
    {
        var rows = new string[H];
        for (var y = H - 1; y >= 0; y--)
            rows[H - 1 - y] = new string(Enumerable.Range(0, W).Select(x => cell(grid[x, y])).ToArray());
        return rows;
    }

    /// <summary>The same grid seen from the other device: (x, y) there is (5 − x, 7 − y) here.</summary>
    public static int[,] Rotated(int[,] grid)
    {
        var r = new int[W, H];
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                r[W - 1 - x, H - 1 - y] = grid[x, y];
        return r;
    }

    public static string[] Rotated(string[] rows) =>
        rows.Reverse().Select(r => new string(r.Reverse().Select(c => c == 'P' ? 'O' : c == 'O' ? 'P' : c).ToArray())).ToArray();

    private static void ForEachCell(string[] rows, Action<int, int, char> action)
    {
        for (var row = 0; row < H; row++)
            for (var x = 0; x < W; x++)
                action(x, H - 1 - row, rows[row][x]);
    }
}
