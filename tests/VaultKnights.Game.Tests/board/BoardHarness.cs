using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Board;

/// <summary>
/// One headless device with the board scene's pieces: the board, knights, safes, managers and a main camera.
/// Layouts are written as <see cref="BoardPicture"/> reads them.
/// </summary>
internal sealed class BoardHarness
{
    private static readonly Dictionary<string, object?> Room = new()
    {
        ["M_Knight"] = 0,
        ["G_Knight"] = 3,
        ["M_KnightLV"] = 1,
        ["G_KnightLV"] = 2,
        ["M_Elem"] = 1,
        ["G_Elem"] = 3,
    };

    public BoardHarness(bool master = true, int seed = 1)
    {
        Device = new Device(master ? "master" : "guest", seed: seed) { RethrowFaults = true };
        using (Device.Enter())
        {
            BoardScene.BuildBoard(Device);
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
    public void Layout(string[] rows) => Do(b => BoardPicture.ForEachCell(rows, (x, y, ch) =>
    {
        if (ch == 'P') b.PutKnight(PlayerKnight, x, y);
        else if (ch == 'O') b.PutKnight(OtherKnight, x, y);
        else if (ch != '-') b.PutBlock(ch - '0', x, y);
    }));

    /// <summary>The numbers the pieces on the scene show, [x, y]; −1 for a cell without a piece.</summary>
    public int[,] Numbers()
    {
        var n = new int[BoardPicture.W, BoardPicture.H];
        for (var x = 0; x < BoardPicture.W; x++)
            for (var y = 0; y < BoardPicture.H; y++)
                n[x, y] = Board.GetElement(x, y)?.myNum ?? -1;
        return n;
    }

    public string[] MarksText() => BoardPicture.MarksText(Board.Model);

    public string[] NumbersText() => BoardPicture.Picture(Numbers(), v => v < 0 ? '-' : (char)('0' + v));

    /// <summary>Every piece on the scene stands where the model has it, with its number and its cell.</summary>
    public void AssertPiecesShowModel(string when)
    {
        var model = Board.Model;
        Assert.True(BoardPicture.Numbers(model).Cast<int>().SequenceEqual(Numbers().Cast<int>()),
            $"{when}: the pieces show {string.Join(" ", NumbersText())}, the model holds {string.Join(" ", BoardPicture.NumbersText(model))}");
        for (var x = 0; x < BoardPicture.W; x++)
            for (var y = 0; y < BoardPicture.H; y++)
                if (Board.GetElement(x, y) is { } piece)
                    Assert.True(piece.myPos[0] == x && piece.myPos[1] == y, $"{when}: the piece of ({x}, {y}) thinks it is on ({piece.myPos[0]}, {piece.myPos[1]})");
        foreach (var (knight, player) in new[] { (PlayerKnight, true), (OtherKnight, false) })
            Assert.True(model.KnightCell(player) == (knight.myPos[0], knight.myPos[1]), $"{when}: a knight's cell");
    }
}
