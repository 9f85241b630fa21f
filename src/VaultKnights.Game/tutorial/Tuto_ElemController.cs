using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's board: the match's board rules on a fixed first board with fixed refill colours. Only a block the
/// guide makes touchable can be touched; clearing charges the HUD's added-up gauge instead of the knight's.
/// </summary>
public sealed class Tuto_ElemController : ElementsController
{
    /// <summary>The first board in row order (entry y × 6 + x); the two knight cells are not used.</summary>
    private static readonly int[] _tutorialElem =
    {
        1, 0, 2, -1, 1, 1,
        3, 4, 0, 4, 0, 3,
        2, 0, 1, 3, 2, 4,
        1, 0, 0, 1, 2, 0,
        4, 3, 3, 2, 1, 4,
        2, 1, 0, 3, 4, 1,
        0, 1, 4, 1, 2, 2,
        2, 3, -1, 2, 1, 2,
    };

    /// <summary>The refill colours in the order the script uses them, every one of them.</summary>
    private static readonly int[] _tutorialFillElem =
    {
        4, 2, 3, 1, 3, 1, 1, 0, 4, 1, 3, 4, 0, 0, 1, 0, 0, 0, 1, 1, 0, 0,
        4, 2, 1, 3, 3, 4, 2, 1, 2, 2, 1, 4, 2, 3, 0, 1, 4, 2, 1, 4, 3,
    };

    public static readonly (int X, int Y) PlayerKnightCell = (3, 0);
    public static readonly (int X, int Y) OtherKnightCell = (2, 7);

    /// <summary>The scene's two knights: [0] the player's, [1] the opponent's.</summary>
    public Knight[] _tutoKnights = new Knight[2];

    /// <summary>The turn-area markers of the two knights.</summary>
    public Template?[] _turnArea = new Template?[2];

    private int _tutoFillCount;

    /// <summary>Refill colours used so far.</summary>
    public int TutoFillCount => _tutoFillCount;

    public static int FillLength => _tutorialFillElem.Length;

    /// <summary>Knights and blocks from the fixed data; no line removal and no move check.</summary>
    public void TutoSetting()
    {
        OnMasterClient();
        var (cost, power) = TutorialRules.Check(Device.Get<DataManager>()?.Game_Data ?? new GameData(), Log);
        var player = _tutoKnights[0];
        var other = _tutoKnights[1];
        player.DataInit(0, 1, 2);
        other.DataInit(1, 1, 3);
        foreach (var knight in _tutoKnights)
        {
            knight.Power = power + knight.Level;
            // The knights take no touches: a swipe on a knight would leave the script.
            foreach (var collider in knight.Object.GetComponentsInChildren<BoxCollider>(true)) collider.Enabled = false;
        }
        player.SkillCost = cost;
        other.SkillCost = TutorialRules.OpponentSkillCost;
        var safes = Device.Get<SafeController>()!;
        player.targetSafe = safes.OtherSafe;
        other.targetSafe = safes.PlayerSafe;
        player.SetRotate(true);
        other.SetRotate(false);
        if (_turnArea[0] is { } playerArea) player.SetTurnArea(playerArea);
        if (_turnArea[1] is { } otherArea) other.SetTurnArea(otherArea);
        UseKnights(player, other);
        PutKnight(player, PlayerKnightCell.X, PlayerKnightCell.Y);
        PutKnight(other, OtherKnightCell.X, OtherKnightCell.Y);
        for (var y = 0; y < Y_Gridsize; y++)
            for (var x = 0; x < X_Gridsize; x++)
                if (GetElement(x, y) == null) PutBlock(_tutorialElem[y * X_Gridsize + x], x, y);
        IsSetting = true;
    }

    protected override int NextFillColour() => TakeFillColour();

    /// <summary>The next refill colour; past the last one the colours start again, with an error (the script needs no more).</summary>
    internal int TakeFillColour()
    {
        if (_tutoFillCount >= _tutorialFillElem.Length)
        {
            Log.Error($"The tutorial asked for refill colour {_tutoFillCount + 1} of {_tutorialFillElem.Length}: the colours start again.");
            _tutoFillCount = 0;
        }
        return _tutorialFillElem[_tutoFillCount++];
    }

    protected override void ChargeGauge(Knight acting, int gauge) =>
        Device.Get<InGameUI_Controller>()?.Interactive.FillSkillGauge(gauge, IsPlayerTurn);

    protected override void OnBlockPlaced(Element block) => SetTouchable(block, false);

    /// <summary>Makes the block on cell (pos.X, pos.Y) touchable; returns it, or null for a cell without a block.</summary>
    public Element? ActiveElemCollider(System.Numerics.Vector2 pos)
    {
        var block = GetElement((int)pos.X, (int)pos.Y);
        if (block == null || block is Knight) return null;
        SetTouchable(block, true);
        return block;
    }

    public static void SetTouchable(Element block, bool on)
    {
        if (block.GetComponent<BoxCollider>() is { } collider) collider.Enabled = on;
    }

    /// <summary>The four blocks of column 1, rows 0 to 3, to world depth <paramref name="zValue"/> (in front of the guide's cover at −12).</summary>
    public void FourElemZmove(int zValue)
    {
        for (var y = 0; y < 4; y++)
            if (GetElement(1, y) is { } block) block.Object.Position = block.Object.Position with { Z = zValue };
    }
}
