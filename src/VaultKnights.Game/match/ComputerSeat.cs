using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// Plays the local player's side by the computer's choice rules, pressing what a player would press: each
/// time the side may move, after the computer's 2 s, its skill when it wants it, its item once from round 2
/// on, else the board's move. Cells a skill or item asks for are picked by the computer's rules, as the
/// computer opponent's are (<see cref="ComputerChoice.PlaysActingSide"/>). Used by the match simulator and by
/// the two-device tests.
/// </summary>
[FollowsChanges]
public sealed class ComputerSeat : Component
{
    /// <summary>The item is kept for the side's second turn and later.</summary>
    public const int ItemRound = 2;

    private Coroutine? _move;

    protected override void Awake() => ClaimInstance<ComputerSeat>();

    protected override void Update()
    {
        if (_move is { IsRunning: true } || !CanMove()) return;
        _move = StartCoroutine(Move());
    }

    private bool CanMove() =>
        Device.Get<GameHandler>() is { IsPlayerTurn: true, IsPlaying: false, PV: not null }
        && Device.Get<TouchManager>() is { IsPossible: true }
        && Device.Get<GameManager>() is { IsGameEnd: false };

    private IEnumerator Move()
    {
        yield return Util.WaitGet(ComputerChoice.ThinkSeconds);
        if (!CanMove()) yield break;
        var handler = GameHandler.instance;
        var knights = KnightsManager.instance;
        var hud = InGameUI_Controller.instance.Interactive;
        if (ComputerChoice.WantsSkill(knights.PlayerKnight!, knights.OtherKnight!, actingIsLocal: true))
        {
            handler.SkillBtn();
            yield break;
        }
        if (hud.Side(true).IsItemAvailable && GameManager.instance.CurrentRound >= ItemRound)
        {
            hud.PressItemBtn();
            yield break;
        }
        var board = ElementsController.instance;
        board.MoveCheck();
        var s = board.AICheck();
        handler.SwapAction(s[0], s[1], s[2], s[3]);
    }
}
