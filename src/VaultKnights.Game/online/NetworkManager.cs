using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Online;

/// <summary>
/// Matchmaking for the whole run: searches a room by arena (widening down, then up, then opening one),
/// publishes both players' set-up as room properties, decides the match's master, takes the rating
/// stake, takes both devices into the match scene, falls back to the computer when nobody comes, and
/// watches the connection.
/// </summary>
public sealed partial class NetworkManager : Component
{
    public const int ViewId = 1;
    public const int RoomSize = 2;
    public const int ArenaWidth = 100;
    public const int ArenaSteps = 5;
    public const string ArenaKey = "arena";
    public const string LoginPreference = "Login";
    public const string MatchScene = "Main";
    public const string LobbyScene = "Lobby";
    public const string LoadingScene = "Loading";

    private readonly WaitSeconds _watchStep = Wait.Seconds(0.1f);
    private IRoomService _rooms = null!;
    private bool _claimed;
    private bool _isStart;
    private bool _isAI;
    private bool _isPause;
    private bool _isSearching; // a search is waiting for the service; a cancel clears it
    private bool _isStakeTaken; // the stake of the room this device is in has been taken
    private int _itemNum;
    private int _arenaNum;
    private int _arenaDownCheckNum = 1;
    private int _arenaUpCheckNum = 1;
    private int _winRatingValue;
    private int _loseRatingValue;
    private Coroutine? _aiModeCo;
    private Coroutine? _connectCheckCo;

    public static NetworkManager instance =>
        Device.Current.Get<NetworkManager>() ?? throw new InvalidOperationException("No NetworkManager on this device.");

    /// <summary>Endpoint of "StartGame", "SaveRating" and "Emoji".</summary>
    public NetworkView PV { get; private set; } = null!;

    /// <summary>Set once the client has reached the service; the loading scene then reconnects with retries.</summary>
    public bool IsReconnection { get; set; }

    /// <summary>The item chosen for the next match (0 = none).</summary>
    public int ItemNum => _itemNum;

    public bool IsStart => _isStart;
    public bool IsAI => _isAI;
    public bool IsPause => _isPause;
    public int ArenaNum => _arenaNum;
    public int WinRatingValue => _winRatingValue;
    public int LoseRatingValue => _loseRatingValue;

    private IMatchmakingLobby? Lobby => Device.Get<IMatchmakingLobby>();
    private DataManager Data => Device.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");

    protected override void Awake()
    {
        if (!ClaimInstance<NetworkManager>()) return;
        _claimed = true;
        Object.KeepAcrossScenes = true;
        _rooms = Device.RequireService<IRoomService>();
        PV = new NetworkView(_rooms, ViewId, OnRemoteCall);
        _rooms.ConnectedToMaster += OnConnectedToMaster;
        _rooms.JoinedRoom += OnJoinedRoom;
        _rooms.JoinRandomFailed += OnJoinRandomFailed;
        _rooms.CreateRoomFailed += OnCreateRoomFailed;
        _rooms.Disconnected += OnDisconnected;
    }

    protected override void OnDestroy()
    {
        if (!_claimed) return;
        PV.Dispose();
        _rooms.ConnectedToMaster -= OnConnectedToMaster;
        _rooms.JoinedRoom -= OnJoinedRoom;
        _rooms.JoinRandomFailed -= OnJoinRandomFailed;
        _rooms.CreateRoomFailed -= OnCreateRoomFailed;
        _rooms.Disconnected -= OnDisconnected;
    }

    // ---- buttons and calls from the screens ---------------------------------------------

    /// <summary>Starts a search; false (and nothing done) when offline, while the lobby slides, or while one runs.</summary>
    public bool MatchBtn()
    {
        if (!_rooms.IsConnectedAndReady || Lobby?.IsSwipe == true || _isSearching || _rooms.InRoom) return false;
        ArenaCheck();
        _isSearching = true;
        JoinArena(_arenaNum);
        return true;
    }

    public void CancelBtn()
    {
        _isAI = false;
        _isSearching = false;
        if (_rooms.CurrentRoom is { } room)
        {
            // With two players the match is already starting: the search runs on into it.
            if (room.PlayerCount < RoomSize)
            {
                StopOpponentWait();
                _rooms.LeaveRoom();
            }
        }
        else StopOpponentWait();
        Lobby?.ClosePopupUI();
        _arenaDownCheckNum = 1;
        _arenaUpCheckNum = 1;
    }

    /// <summary>The item for the next match, 0 (none) to 4.</summary>
    public void SelectItem(int num)
    {
        if (num < 0 || num >= Define.Items.itmes.Count)
        {
            Log.Warning($"Item {num} does not exist; the match item stays {_itemNum}.");
            return;
        }
        _itemNum = num;
    }

    public void EmojiRPC(int emojiNum) => PV.RPC("Emoji", CallTarget.Others, emojiNum);

    /// <summary>The match ending's exit: back to the lobby directly, out of the room.</summary>
    public void LeaveGame()
    {
        Device.Get<TextManager>()?.ClearTextList();
        if (_rooms.InRoom) _rooms.LeaveRoom();
        Device.Scenes.LoadScene(LobbyScene);
    }

    /// <summary>The opponent stopped answering: this device leaves the room and finishes on its own.</summary>
    public void OtherPlayerSleepAndLeaveRoom()
    {
        if (_rooms.InRoom) _rooms.LeaveRoom();
    }

    /// <summary>The reconnect popup's button: back to the loading scene, which reconnects and reloads.</summary>
    public void Reconection() => _rooms.LoadLevel(LoadingScene);

    public bool GetConnectState() => _rooms.IsConnectedAndReady;

    public bool IsServiceConnected() => _rooms.IsConnectedAndReady;

    /// <summary>The arena of the player's rating; a rating of 0 keeps the arena it had.</summary>
    public void ArenaCheck()
    {
        var rating = Data.User_Data.Rating;
        if (rating != 0) _arenaNum = rating / ArenaWidth;
    }

    // ---- search -------------------------------------------------------------------------

    private void JoinArena(int arena) =>
        _rooms.JoinRandomRoom(new Dictionary<string, RoomValue> { [ArenaKey] = arena }, RoomSize);

    private void OnJoinRandomFailed(string reason)
    {
        if (!_isSearching) return; // cancelled while the service was answering
        if (_arenaDownCheckNum <= ArenaSteps && _arenaNum - _arenaDownCheckNum >= 0)
            JoinArena(_arenaNum - _arenaDownCheckNum++);
        else if (_arenaUpCheckNum <= ArenaSteps)
            JoinArena(_arenaNum + _arenaUpCheckNum++);
        else
            _rooms.CreateRoom($"Room{Device.GameRandom.Range(0, 1000)}", new RoomOptions
            {
                MaxPlayers = RoomSize,
                Properties = new Dictionary<string, RoomValue> { [ArenaKey] = _arenaNum },
                LobbyKeys = [ArenaKey],
            });
    }

    private void OnCreateRoomFailed(string reason)
    {
        Log.Warning($"Creating a room failed: {reason}");
        // A practice match that could not open its room must not turn the next search into one.
        _isAI = false;
    }

    private void OnJoinedRoom()
    {
        if (!_isSearching && !_isAI)
        {
            // The player cancelled while the join was on its way.
            _rooms.LeaveRoom();
            return;
        }
        _isSearching = false;
        _isStakeTaken = false;
        if (_rooms.IsMasterClient)
        {
            var masterElem = Device.GameRandom.Range(0, 5);
            var guestElem = Util.GetRandomNumber(Device.GameRandom, [masterElem], 5);
            var props = PlayerProperties(master: true);
            props[RoomKey.Master(RoomKey.Elem)] = masterElem;
            props[RoomKey.Guest(RoomKey.Elem)] = guestElem;
            _rooms.SetRoomProperties(props);
            if (!_isAI) _aiModeCo = StartCoroutine(AIModeDelayCo());
        }
        else _rooms.SetRoomProperties(PlayerProperties(master: false));

        if (_isAI) AIMode();
        else if (_rooms.CurrentRoom!.PlayerCount == RoomSize) PV.RPC("StartGame", CallTarget.All, true);
    }

    /// <summary>This player's name, knight, knight level, safe level, item and rating under the side's keys.</summary>
    private Dictionary<string, RoomValue> PlayerProperties(bool master)
    {
        var user = Data.User_Data;
        var knight = IKnightRoster.Of(Device).CurrentKnight;
        return new Dictionary<string, RoomValue>
        {
            [RoomKey.For(RoomKey.Name, master)] = user.UserName,
            [RoomKey.For(RoomKey.Knight, master)] = knight,
            [RoomKey.For(RoomKey.KnightLV, master)] = user.Knights[knight].K_Level,
            [RoomKey.For(RoomKey.Level, master)] = Data.GetSafeLevel(),
            [RoomKey.For(RoomKey.Item, master)] = Define.Items.itmes[_itemNum],
            [RoomKey.For(RoomKey.Rating, master)] = user.Rating,
        };
    }

    // ---- match start --------------------------------------------------------------------

    private void OnRemoteCall(RemoteCall call)
    {
        var wrong = RemoteCallArgs.FromRoomMember(call, _rooms.CurrentRoom) ?? call.Method switch
        {
            // The guest announces itself, or a master that has just handed its role over: never the master.
            "StartGame" => RemoteCallArgs.Kinds(call, RoomValueKind.Bool)
                ?? (call.Sender == _rooms.CurrentRoom!.MasterClient ? "sent by the master" : null),
            // A stake is taken once per room and only on the master's word: a repeat would take it again.
            "SaveRating" => RemoteCallArgs.Kinds(call)
                ?? (call.Sender != _rooms.CurrentRoom!.MasterClient ? "not sent by the master"
                    : _isStakeTaken ? "the stake of this room is already taken" : null),
            "Emoji" => RemoteCallArgs.Kinds(call, RoomValueKind.Int) ?? (call.Args[0].Int < 0 ? "negative emoji number" : null),
            _ => "unknown message",
        };
        if (wrong != null)
        {
            Log.Warning($"Dropped \"{call.Method}\" from {call.Sender.ActorNumber}: {wrong}");
            return;
        }
        switch (call.Method)
        {
            case "StartGame": StartGame(call.Args[0].Bool); break;
            case "SaveRating": SaveRating(); break;
            default: Device.Get<IOpponentEmoji>()?.OtherPlayEmoji(call.Args[0].Int); break;
        }
    }

    /// <summary>Both players are in: the master may hand its role over, then takes the stake and the scene.</summary>
    public void StartGame(bool isInvert)
    {
        _isStart = true;
        _isAI = false;
        StopOpponentWait();
        if (!_rooms.IsMasterClient) return;
        if (isInvert && Device.GameRandom.Range(0, 100) > 50 && HandOver()) return;
        PV.RPC("SaveRating", CallTarget.All);
        _rooms.SetRoomVisible(false);
        StartCoroutine(LoadMatchCo());
    }

    /// <summary>Gives the master role to the other player with the two sides' values swapped in one update.</summary>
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
        _rooms.SetMasterClient(other);
        _rooms.SetRoomProperties(swapped);
        PV.RPC("StartGame", CallTarget.Others, false);
        return true;
    }

    private IEnumerator LoadMatchCo()
    {
        yield return Wait.Seconds(1f);
        if (_rooms.IsMasterClient) _rooms.LoadLevel(MatchScene);
    }

    /// <summary>Takes the stake of the match: the loss now (saved at once), the win replacing it later.</summary>
    public void SaveRating()
    {
        Lobby?.FadeIn();
        var room = _rooms.CurrentRoom;
        if (room == null || !room.TryGetProperty(RoomKey.Master(RoomKey.Rating), out var m) || !m.TryGetInt(out var masterRating)
            || !room.TryGetProperty(RoomKey.Guest(RoomKey.Rating), out var g) || !g.TryGetInt(out var guestRating))
        {
            Log.Error("The room lacks the players' ratings; no stake is taken.");
            return;
        }
        _isStakeTaken = true;
        var (self, opponent) = _rooms.IsMasterClient ? (masterRating, guestRating) : (guestRating, masterRating);
        (_winRatingValue, _loseRatingValue) = RatingStake.Compute(self, opponent);
        Data.SetEarlyRatingValue(_winRatingValue, _loseRatingValue);
        Device.Get<DataController>()?.EarlySaveRatingData();
    }
}
