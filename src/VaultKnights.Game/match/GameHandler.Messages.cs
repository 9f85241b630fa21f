using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

// The other device's match messages as they arrive: their form has been checked by the room; here the match
// checks that its turn state allows them, then runs them, both by the message's row. Also the opponent leaving.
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
        var why = MatchMessages.Find(call.Method) is not { } message ? "no receiver"
            : Turn.TakingUp && message != MatchMessages.RejoinRecord && message != MatchMessages.RejoinState ? "this device is still taking the match up"
            : Turn.Refusal(message, Readings()) ?? message.Run(this, call.Args);
        if (why != null) Log.Warning($"Dropped \"{call.Method}\" from {call.Sender.ActorNumber}: {why}");
    }

    /// <summary>What a message's refusal reads beside the turn state, as it arrives.</summary>
    private TurnReadings Readings()
    {
        var board = elementsController;
        var timer = InGameUI_Controller.instance.Timer;
        return new TurnReadings(
            IsGameEnd: GameManager.instance.IsGameEnd,
            WaitingActions: _pending.Count,
            AwaitsShuffleColours: board.AwaitsShuffleColours,
            WaitingShuffles: board.WaitingShuffles,
            OpponentHasItem: otherItem != Define.ItemType.None && !_items.IsUsed(false),
            TimerCounting: timer.IsCounting,
            TimerSeconds: timer.CurrentTime,
            CatchingUp: Time.TimeScale != 1f,
            Now: Time.UnscaledTime);
    }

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
