using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Match;

// The other device's match messages as they arrive: their form has been checked by the room; here the match
// checks that its own state allows them, then runs the receiver of the same name. Also the opponent leaving.
public partial class GameHandler
{
    private OnlineMatchRoom? _onlineRoom;
    private List<RemoteCall>? _early = new();
    private bool _otherLeftEarly;

    /// <summary>Raised for every message of the other device as the match takes it, before its own checks (the match record).</summary>
    public event Action<RemoteCall>? MessageTaken;

    /// <summary>The match's room on the room service, when this device is in one; null in the board sandbox.</summary>
    private OnlineMatchRoom? OpenOnlineRoom()
    {
        if (Device.GetService<IRoomService>() is not { InRoom: true } rooms) return null;
        _onlineRoom = OnlineMatchRoom.Open(Device, rooms, Receive, OnOtherPlayerLeft, OnOtherPlayerBack, _rebuilding?.WasMaster);
        if (_onlineRoom != null) _onlineRoom.MessageHeld += () => StartCoroutine(TimeHeldMessages());
        return _onlineRoom;
    }

    /// <summary>Messages can come before this scene has started (they follow the scene load): they run once it has.</summary>
    private void ReceiveEarlyMessages()
    {
        var early = _early!;
        _early = null;
        foreach (var call in early) Receive(call);
        if (_otherLeftEarly) OnOtherPlayerLeft();
    }

    private void Receive(RemoteCall call)
    {
        if (_early != null)
        {
            _early.Add(call);
            return;
        }
        MessageTaken?.Invoke(call);
        if (Refusal(call.Method) is { } why)
        {
            Log.Warning($"Dropped \"{call.Method}\" from {call.Sender.ActorNumber}: {why}");
            return;
        }
        var args = call.Args;
        switch (call.Method)
        {
            case nameof(GuestSpawn): GuestSpawn(args[0].AsIntArray(), args[1].AsIntArray()); break;
            case nameof(StartFade): StartFade(); break;
            case nameof(SwapAction): SwapAction(args[0].Int, args[1].Int, args[2].Int, args[3].Int); break;
            case nameof(Skill): Skill(); break;
            case nameof(SetElem): Refuse(call, _skills.Receive(args[0].AsIntArray())); break;
            case nameof(Item): Item(); break;
            case nameof(TurnCheck):
                _guestReported = true;
                TurnCheck();
                break;
            case nameof(ChangeTurn): ChangeTurn(); break;
            case nameof(TimeOut): ReceiveTimeOut(); break;
            case nameof(SetShuffleElem): Refuse(call, SetShuffleElem(args[0].AsIntArray())); break;
            case nameof(GetTime): GetTime(); break;
            case nameof(SetTime): SetTime(args[0].Int); break;
            case nameof(RejoinRecord): RejoinRecord(args[0].Int, args[1].Int, args[2].AsIntArray()); break;
            case nameof(RejoinState): RejoinState(args[0].AsIntArray()); break;
            default: Log.Warning($"Dropped \"{call.Method}\" from {call.Sender.ActorNumber}: no receiver"); break;
        }
    }

    private void Refuse(RemoteCall call, string? why)
    {
        if (why != null) Log.Warning($"Dropped \"{call.Method}\" from {call.Sender.ActorNumber}: {why}");
    }

    /// <summary>Why the match in its present state must not take a message of this kind, or null when it may.</summary>
    private string? Refusal(string method) => method switch
    {
        nameof(RejoinRecord) or nameof(RejoinState) when _rebuilding == null => "this device is not taking the match up",
        nameof(RejoinRecord) or nameof(RejoinState) => null,
        _ when _rebuilding != null => "this device is still taking the match up",
        _ when IsAI => "the match is played against the computer now",
        // The colours of the shuffle the last action started still finish it, whenever the end came here.
        nameof(SetShuffleElem) when elementsController.AwaitsShuffleColours && elementsController.WaitingShuffles == 0 => null,
        _ when GameManager.instance.IsGameEnd => "the match has ended",
        nameof(GuestSpawn) when _hasBoard => "the board is already set",
        nameof(StartFade) when _isFaded => "the match has already begun",
        nameof(SwapAction) or nameof(Skill) or nameof(SetElem) or nameof(Item) or nameof(TimeOut) when IsPlayerTurn => "it is this device's turn",
        nameof(SwapAction) or nameof(Skill) or nameof(Item) or nameof(TimeOut) when _timeOutHeard => "the opponent's turn has run out",
        nameof(TimeOut) when EarlyTimeOut() is { } early => early,
        nameof(Item) when otherItem == Define.ItemType.None || _items.IsUsed(false) => "the opponent has no item to use",
        nameof(TurnCheck) when _guestReported => "the guest has already reported this turn",
        nameof(ChangeTurn) when _turnCheckCnt == 0 => "this device has not finished the turn",
        // The master's colours come while this device still plays the action that shuffles, or waits in the shuffle.
        nameof(SetShuffleElem) when !IsBoardBusy && _pending.Count == 0 => "no shuffle is under way",
        nameof(SetShuffleElem) when elementsController.WaitingShuffles >= 2 * (_pending.Count + 1) => "more shuffle colours than the actions still to play can use",
        // the room's master completes the handshake: after a take-over and a return that need not be the match's master
        nameof(ChangeTurn) when PV!.IsMasterClient && !_changeTurnSent => "this master has not sent a turn change",
        nameof(SetTime) when !_timeAsked => "this device has not asked for the time",
        nameof(GetTime) when Time.UnscaledTime - _timeAnswered < TimeAnswerSeconds => $"the time was answered less than {TimeAnswerSeconds} s ago",
        _ => null,
    };

    /// <summary>The other player left the room: unless the match is over, the computer finishes it here.</summary>
    private void OnOtherPlayerLeft()
    {
        if (_early != null)
        {
            _otherLeftEarly = true;
            return;
        }
        if (GameManager.instance.IsGameEnd || IsAI) return;
        // This device stays in the room: a player whose connection ended may take its kept seat back.
        Log.Info("The opponent left the room: the computer plays its side.");
        ChangeAIMode();
    }
}
