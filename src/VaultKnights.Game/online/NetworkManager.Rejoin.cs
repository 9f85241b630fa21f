using VaultKnights.Engine.Core;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Online;

/// <summary>
/// The way back into a running online match: the room keeps the seat of a player whose connection ended for
/// <see cref="SeatKeptSeconds"/>; "Back to the match" reconnects, takes the seat back, and the match scene then
/// takes the match up from the other device's record (<see cref="Match.GameHandler"/>). A refusal says why and
/// goes back to the lobby; nothing of the match is kept then.
/// </summary>
public sealed partial class NetworkManager
{
    /// <summary>How long the room service keeps a seat left mid-match (its default setting).</summary>
    public const double SeatKeptSeconds = 60;

    private readonly MatchRejoin _rejoin = new();

    /// <summary>The running online match this device may come back to.</summary>
    public MatchRejoin Rejoin => _rejoin;

    /// <summary>The player may take its side back: its session ended within the seat's time while the match ran.</summary>
    public bool CanRejoin =>
        _rejoin is { Room: not null, IsUnderWay: false, LostAt: { } lost } && Time.UnscaledTime - lost < SeatKeptSeconds;

    /// <summary>"Back to the match": reconnects if need be and takes the kept seat back.</summary>
    public void RejoinMatch()
    {
        if (_rejoin.IsUnderWay)
        {
            // the rejoin under way goes on; the second is only refused
            Log.Warning("Back to the match refused: one is already under way.");
            _rejoin.TellRefused(nameof(TextName.RejoinBusy));
            Lobby?.ShowNotice(nameof(TextName.RejoinBusy));
            return;
        }
        if (_rejoin.Room == null || _rejoin.LostAt is not { } lost)
        {
            RejoinRefused(nameof(TextName.RejoinGone), "no match to go back to");
            return;
        }
        if (Time.UnscaledTime - lost >= SeatKeptSeconds)
        {
            RejoinRefused(nameof(TextName.RejoinExpired), "the seat's time has passed");
            return;
        }
        _rejoin.IsUnderWay = true;
        Log.Info($"Back to the match in room {_rejoin.Room}.");
        if (_rooms.IsConnectedAndReady) _rooms.RejoinRoom(_rejoin.Room);
        else _rooms.Connect(); // the seat is asked for once connected (OnConnectedForRejoin)
    }

    private void OnConnectedForRejoin()
    {
        if (_rejoin is { IsUnderWay: true, IsRebuilding: false, Room: { } room } && !_rooms.InRoom) _rooms.RejoinRoom(room);
    }

    /// <summary>A match scene of two players has loaded: its room is kept as the way back.</summary>
    private void NoteMatchScene(string scene)
    {
        if (scene != MatchScene)
        {
            if (!_rejoin.IsUnderWay) _rejoin.Room = null;
            return;
        }
        if (_rejoin.IsRebuilding || _rooms.CurrentRoom is not { PlayerCount: RoomSize } room) return;
        _rejoin.Room = room.Name;
        _rejoin.WasMaster = _rooms.IsMasterClient;
        _rejoin.LostAt = null;
    }

    private void NoteSessionLost()
    {
        if (_rejoin.Room != null && _rejoin.LostAt == null && !_rejoin.IsUnderWay) _rejoin.LostAt = Time.UnscaledTime;
        if (_rejoin.IsUnderWay) RejoinRefused(nameof(TextName.RejoinLost), "the connection ended again");
    }

    /// <summary>In the kept seat again: the match scene opens anew and takes the match up.</summary>
    private void OnRejoinedRoom()
    {
        _rejoin.IsRebuilding = true;
        // Still on the match scene (its popup showing), or not following the room's scene: it is opened here.
        if (Device.Scenes.ActiveScene == MatchScene || !_rooms.AutomaticallySyncScene) _rooms.LoadLevel(MatchScene);
    }

    private void OnRejoinFailed(string reason)
    {
        if (!_rejoin.IsUnderWay) return;
        RejoinRefused(reason == "SeatExpired" ? nameof(TextName.RejoinExpired) : nameof(TextName.RejoinGone), $"the room service said {reason}");
    }

    /// <summary>The match has been taken up at a turn's start: this device plays its side again.</summary>
    internal void Rejoined()
    {
        _rejoin.IsUnderWay = false;
        _rejoin.IsRebuilding = false;
        _rejoin.LostAt = null;
        _rejoin.TellRejoined();
    }

    /// <summary>
    /// The rejoin is refused (<paramref name="cause"/>, a language key): out of the room, back to the lobby, the player
    /// told why; the way back is gone.
    /// </summary>
    internal void RejoinRefused(string cause, string why)
    {
        Log.Warning($"Back to the match refused: {why}.");
        var inMatch = _rejoin.IsRebuilding || Device.Scenes.ActiveScene == MatchScene;
        _rejoin.IsUnderWay = false;
        _rejoin.IsRebuilding = false;
        _rejoin.Room = null;
        _rejoin.LostAt = null;
        _rejoin.TellRefused(cause);
        if (_rooms.InRoom) _rooms.LeaveRoom();
        if (inMatch && Device.Scenes.Names.Contains(LobbyScene))
        {
            Device.Get<TextManager>()?.ClearTextList();
            Device.Scenes.LoadScene(LobbyScene);
        }
        Device.Post(() => Lobby?.ShowNotice(cause));
    }
}
