using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Online;

/// <summary>
/// The start of a match in a room: the guest's announcement, the master's hand-over, the stake taken on the
/// checked set-up of both players, the scene change; and the opponent's emojis.
/// </summary>
public sealed partial class NetworkManager
{
    private bool _guestAnnounced; // this room's "StartGame" from the guest has come
    private bool _announcedHere; // and this device sent it: only it can be handed the master role
    private bool _handedOver; // this room's "StartGame" from a master handing over has come
    private bool _isStakeTaken; // the stake of the room this device is in has been taken

    /// <summary>Both players' values the stake of this room was taken on; the match plays with them. Null before.</summary>
    public MatchSetup? Setup { get; private set; }

    private void ResetMatchStart()
    {
        _guestAnnounced = false;
        _announcedHere = false;
        _handedOver = false;
        _isStakeTaken = false;
        Setup = null;
    }

    private void OnRemoteCall(RemoteCall call)
    {
        var why = RemoteCallArgs.Form(call) ?? RemoteCallArgs.FromRoomMember(call, _rooms.CurrentRoom)
            ?? (MatchmakingMessages.Find(call.Method) is { } message
                ? RemoteCallArgs.Kinds(call, message.Kinds) ?? message.When(this, call) ?? message.Run(this, call.Args)
                : "unknown message");
        if (why != null) Log.Warning($"Dropped \"{RemoteCallArgs.ShownName(call)}\" from {call.Sender.ActorNumber}: {why}");
    }

    /// <summary>The call is this device's own, come back to it.</summary>
    internal bool IsOwn(RemoteCall call) => call.Sender == _rooms.LocalPlayer;

    /// <summary>A stake is taken once per room and only on the master's word: a repeat would take it again.</summary>
    internal string? SaveRatingRefusal(RemoteCall call) =>
        call.Sender != _rooms.CurrentRoom!.MasterClient ? "not sent by the master"
        : _isStakeTaken ? "the stake of this room is already taken"
        : null;

    /// <summary>
    /// A match starts once per room: the guest announces itself once (never the master), and a master
    /// handing over does so once, after that, to the device that now holds the role. A replay would reload
    /// the match, move the role, or pay a match's rewards again on one stake.
    /// </summary>
    internal string? StartGameRefusal(RemoteCall call)
    {
        if (call.Sender == _rooms.CurrentRoom!.MasterClient) return "sent by the master";
        if (call.Args[0].Bool) return _guestAnnounced ? "the match of this room has already started" : null;
        return !_guestAnnounced ? "no match is starting in this room"
            : _handedOver ? "the master role has already been handed over"
            : !_announcedHere || !_rooms.IsMasterClient ? "this device was not handed the master role"
            : null;
    }

    /// <summary>Both players are in: the master may hand its role over, then takes the stake and the scene.</summary>
    public void StartGame(bool isInvert)
    {
        if (isInvert)
        {
            _guestAnnounced = true;
            _announcedHere = !_rooms.IsMasterClient;
        }
        else _handedOver = true;
        _isStart = true;
        _isAI = false;
        StopOpponentWait();
        if (!_rooms.IsMasterClient) return;
        if (isInvert && Device.GameRandom.Range(0, 100) > 50 && HandOver()) return;
        PV.Send(MatchmakingMessages.SaveRating, CallTarget.All);
        _rooms.SetRoomVisible(false);
        StartCoroutine(LoadMatchCo());
    }

    /// <summary>
    /// Gives the master role to the other player with the two sides' values swapped in one update, made while
    /// this device is still master (the room takes a swap of the pairs only from the master).
    /// </summary>
    private bool HandOver()
    {
        var room = _rooms.CurrentRoom!;
        var other = room.Players.FirstOrDefault(p => p != _rooms.LocalPlayer);
        if (other == default) return false;
        var swapped = new Dictionary<string, RoomValue>();
        foreach (var field in new[] { RoomKey.Name, RoomKey.Knight, RoomKey.KnightLV, RoomKey.Level, RoomKey.Item, RoomKey.Rating })
        {
            if (!room.TryGetProperty(RoomKey.Master(field), out var m) || !room.TryGetProperty(RoomKey.Guest(field), out var g))
            {
                Log.Error($"The room lacks \"{field}\" of a player; the master keeps its role.");
                return false;
            }
            swapped[RoomKey.Master(field)] = g;
            swapped[RoomKey.Guest(field)] = m;
        }
        _rooms.SetRoomProperties(swapped);
        _rooms.SetMasterClient(other);
        PV.Send(MatchmakingMessages.StartGame, CallTarget.Others, false);
        return true;
    }

    private IEnumerator LoadMatchCo()
    {
        yield return Wait.Seconds(1f);
        if (_rooms.IsMasterClient && Setup != null) _rooms.LoadLevel(MatchScene);
    }

    /// <summary>
    /// Takes the stake of the match: the loss now (saved at once), the win replacing it later. Only on a set-up
    /// whose every value is usable: otherwise no stake is taken, this device leaves the room and the player is told.
    /// </summary>
    public void SaveRating()
    {
        var problem = "this device is in no room";
        var setup = _rooms.CurrentRoom is { } room ? MatchSetup.TryRead(room.Properties, _rooms.IsMasterClient, OwnsKnight, out problem) : null;
        if (setup == null)
        {
            RefuseMatch(problem);
            return;
        }
        Lobby?.FadeIn();
        Setup = setup;
        _isStakeTaken = true;
        var (self, opponent) = _rooms.IsMasterClient ? (setup.Master, setup.Guest) : (setup.Guest, setup.Master);
        (_winRatingValue, _loseRatingValue) = RatingStake.Compute(self.Rating, opponent.Rating);
        Data.SetEarlyRatingValue(_winRatingValue, _loseRatingValue);
        Device.Get<DataController>()?.EarlySaveRatingData();
    }

    /// <summary>
    /// The match of this room cannot be played on its values: this device leaves the room and the lobby tells
    /// the player (the match scene goes back to it first). No stake has been taken: one is only ever taken on
    /// a checked set-up, which the match then plays.
    /// </summary>
    public void RefuseMatch(string problem)
    {
        Log.Error($"The match cannot start: {problem}.");
        ResetMatchStart();
        _isStart = false;
        if (_rooms.InRoom) _rooms.LeaveRoom();
        if (Device.Scenes.ActiveScene == MatchScene) Device.Post(() => Device.Scenes.LoadScene(LobbyScene));
        else Lobby?.ClosePopupUI();
        Device.Post(() => Lobby?.ShowMatchRefused());
    }

    private bool OwnsKnight(int knight) => Data.User_Data.Knights is var owned && knight < owned.Length && owned[knight].K_Level > 0;
}
