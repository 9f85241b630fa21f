using System.Collections;
using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Tables;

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
    private Coroutine? _ticketCo;

    // The way back outlives the game: a game started again within the seat's time offers it too.
    private const string RoomPreference = "RejoinRoom", MasterPreference = "RejoinMaster", SeenPreference = "RejoinSeen";

    /// <summary>How often a running match notes that it is still played, for a game started again after a crash.</summary>
    private const float TicketSeconds = 5f;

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
            // the lobby after a game started again still offers the way back while the seat waits
            if (!_rejoin.IsUnderWay && _rejoin.LostAt == null) ForgetMatch();
            return;
        }
        if (_rejoin.IsRebuilding || _rooms.CurrentRoom is not { PlayerCount: RoomSize } room) return;
        _rejoin.Room = room.Name;
        _rejoin.WasMaster = _rooms.IsMasterClient;
        _rejoin.LostAt = null;
        StopCoroutine(_ticketCo);
        _ticketCo = StartCoroutine(KeepTicket());
    }

    /// <summary>While the match runs, the device's preferences say which match it is and that it is still played.</summary>
    private IEnumerator KeepTicket()
    {
        var prefs = Device.Preferences;
        prefs.SetString(RoomPreference, _rejoin.Room!);
        prefs.SetInt(MasterPreference, _rejoin.WasMaster ? 1 : 0);
        while (_rejoin.Room != null && Device.Get<GameManager>() is not { IsGameEnd: true })
        {
            if (_rooms.IsConnected) prefs.SetString(SeenPreference, Time.UtcNow().ToString("O", CultureInfo.InvariantCulture));
            prefs.Save();
            yield return Wait.Realtime(TicketSeconds);
        }
        _ticketCo = null;
        if (_rejoin.Room == null || !_rejoin.IsUnderWay) ForgetTicket();
    }

    /// <summary>A game started again: the match it was playing when it stopped, if the seat may still wait for it.</summary>
    private void ReadTicket()
    {
        var prefs = Device.Preferences;
        if (!prefs.HasKey(RoomPreference)) return;
        var seenText = prefs.GetString(SeenPreference);
        if (DateTime.TryParse(seenText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var seen)
            && (Time.UtcNow() - seen.ToUniversalTime()).TotalSeconds is var ago and >= 0 and < SeatKeptSeconds)
        {
            _rejoin.Room = prefs.GetString(RoomPreference);
            _rejoin.WasMaster = prefs.GetInt(MasterPreference) == 1;
            _rejoin.LostAt = Time.UnscaledTime - ago;
            Log.Info($"The match in room {_rejoin.Room} may still wait for this player: Back to the match is offered.");
        }
        else ForgetTicket();
    }

    private void ForgetMatch()
    {
        _rejoin.Room = null;
        _rejoin.LostAt = null;
        ForgetTicket();
    }

    private void ForgetTicket()
    {
        var prefs = Device.Preferences;
        if (!prefs.HasKey(RoomPreference)) return;
        prefs.DeleteKey(RoomPreference);
        prefs.DeleteKey(MasterPreference);
        prefs.DeleteKey(SeenPreference);
        prefs.Save();
    }

    /// <summary>
    /// A game started again has not taken this match's stake in this run: what it was taken on comes from the room's
    /// values, and the profile already holds the loss.
    /// </summary>
    private void ResumeStakeIfNew()
    {
        if (Setup != null || _rooms.CurrentRoom is not { } room) return;
        if (MatchSetup.TryRead(room.Properties, _rejoin.WasMaster, _ => true, out var problem) is not { } setup)
        {
            Log.Warning($"The room's values of the match are unusable: {problem}.");
            return;
        }
        Setup = setup;
        var (self, opponent) = _rejoin.WasMaster ? (setup.Master, setup.Guest) : (setup.Guest, setup.Master);
        (_winRatingValue, _loseRatingValue) = RatingStake.Compute(self.Rating, opponent.Rating);
        Data.ResumeStake(self.Rating, _winRatingValue, _loseRatingValue);
    }

    private void NoteSessionLost()
    {
        if (_rejoin.Room != null && _rejoin.LostAt == null && !_rejoin.IsUnderWay) _rejoin.LostAt = Time.UnscaledTime;
        if (_rejoin.IsUnderWay) RejoinRefused(nameof(TextName.Disconnected), "the connection ended again");
    }

    /// <summary>In the kept seat again: the match scene opens anew and takes the match up.</summary>
    private void OnRejoinedRoom()
    {
        _rejoin.IsRebuilding = true;
        ResumeStakeIfNew();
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
        StopCoroutine(_ticketCo);
        _ticketCo = StartCoroutine(KeepTicket());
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
        ForgetMatch();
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
