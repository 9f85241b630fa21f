using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Online;

/// <summary>
/// What both devices of a match must agree on after every settled action, taken in the master's view so the two
/// captures are equal: the 48 cells (the master's (0, 0) first, row by row; blocks 0 to 4, knights 5, empty −1),
/// then for the master's side and the guest's: knight cell, gauge, ready flag and safe hit points; then the
/// round, the turns begun, the moves of this turn, whose turn it is, the refill position and the turn's damage.
/// </summary>
public static class MatchStateHash
{
    public const int Length = ElementsController.CellCount + 2 * SideLength + 6;
    private const int SideLength = 5;

    /// <summary>This device's match state in the master's view; the device must hold a started match.</summary>
    public static int[] CaptureState(Device device)
    {
        var handler = Need<GameHandler>(device);
        var board = Need<ElementsController>(device);
        var knights = Need<KnightsManager>(device);
        var safes = Need<SafeController>(device);
        var manager = Need<GameManager>(device);
        var master = handler.IsMatchMaster;
        var state = new int[Length];
        var i = 0;
        for (var y = 0; y < ElementsController.Y_Gridsize; y++)
        {
            for (var x = 0; x < ElementsController.X_Gridsize; x++)
            {
                var (lx, ly) = master ? (x, y) : (ElementsController.X_Gridsize - 1 - x, ElementsController.Y_Gridsize - 1 - y);
                state[i++] = board.GetElement(lx, ly)?.myNum ?? -1;
            }
        }
        var (own, other) = (knights.PlayerKnight!, knights.OtherKnight!);
        var (ownSafe, otherSafe) = (safes.PlayerSafe, safes.OtherSafe);
        Side(state, ref i, master ? own : other, master ? ownSafe : otherSafe, master);
        Side(state, ref i, master ? other : own, master ? otherSafe : ownSafe, master);
        state[i++] = manager.CurrentRound;
        state[i++] = manager.RoundCheckCnt;
        state[i++] = manager.TurnCheckCnt;
        state[i++] = handler.IsPlayerTurn == master ? 1 : 0;
        state[i++] = board.FillCnt;
        state[i] = board.FireCnt;
        return state;
    }

    /// <summary>FNV-1a over the captured numbers.</summary>
    public static ulong Hash(int[] state)
    {
        var hash = 14695981039346656037UL;
        foreach (var value in state)
        {
            for (var shift = 0; shift < 32; shift += 8)
            {
                hash ^= (byte)(value >> shift);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    /// <summary>A capture laid out for a report: the board from the master's row 7 down, then the named values.</summary>
    public static string Describe(int[] state)
    {
        var text = new StringBuilder();
        for (var y = ElementsController.Y_Gridsize - 1; y >= 0; y--)
        {
            for (var x = 0; x < ElementsController.X_Gridsize; x++)
            {
                var n = state[y * ElementsController.X_Gridsize + x];
                text.Append(n < 0 ? "-" : n.ToString()).Append(' ');
            }
            text.Append('\n');
        }
        var s = ElementsController.CellCount;
        foreach (var side in new[] { "master", "guest" })
        {
            text.Append($"{side}: knight ({state[s]}, {state[s + 1]}) gauge {state[s + 2]} ready {state[s + 3]} safe {state[s + 4]}\n");
            s += SideLength;
        }
        text.Append($"round {state[s]}, turns {state[s + 1]}, moves {state[s + 2]}, master's turn {state[s + 3]}, refill {state[s + 4]}, damage {state[s + 5]}");
        return text.ToString();
    }

    // A knight's cell in the master's view.
    private static void Side(int[] state, ref int i, Knight knight, Safe safe, bool master)
    {
        state[i++] = master ? knight.myPos[0] : ElementsController.X_Gridsize - 1 - knight.myPos[0];
        state[i++] = master ? knight.myPos[1] : ElementsController.Y_Gridsize - 1 - knight.myPos[1];
        state[i++] = knight.SkillGauge;
        state[i++] = knight.isReady ? 1 : 0;
        state[i++] = safe.SafeHP;
    }

    private static T Need<T>(Device device) where T : class =>
        device.Get<T>() ?? throw new InvalidOperationException($"Device {device.Name} holds no {typeof(T).Name}: no match is running.");
}
