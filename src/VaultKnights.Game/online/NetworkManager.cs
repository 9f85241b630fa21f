using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Rooms;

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
    public const string SearchRoomPrefix = "Room";
    public const string ComputerRoomPrefix = "AIRoom";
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

    /// <summary>Endpoint of the <see cref="MatchmakingMessages"/>.</summary>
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

    /// <summary>Names a new room from its kind's prefix; tests may name rooms themselves.</summary>
    internal Func<string, string> NewRoomName { get; set; } = RoomName.New;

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
        _rooms.RejoinFailed += OnRejoinFailed;
        Device.Scenes.SceneLoaded += NoteMatchScene;
        Device.SetService(_rejoin);
        ReadTicket();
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
        _rooms.RejoinFailed -= OnRejoinFailed;
        Device.Scenes.SceneLoaded -= NoteMatchScene;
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

    public void EmojiRPC(int emojiNum) => PV.Send(MatchmakingMessages.Emoji, CallTarget.Others, emojiNum);

    /// <summary>The match ending's exit: back to the lobby directly, out of the room.</summary>
    public void LeaveGame()
    {
        ForgetMatch();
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
            _rooms.CreateRoom(NewRoomName(SearchRoomPrefix), new RoomOptions<RoomValue>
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
        if (_rejoin.IsUnderWay)
        {
            OnRejoinedRoom();
            return;
        }
        if (!_isSearching && !_isAI)
        {
            // The player cancelled while the join was on its way.
            _rooms.LeaveRoom();
            return;
        }
        _isSearching = false;
        ResetMatchStart();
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
        else if (_rooms.CurrentRoom!.PlayerCount == RoomSize) PV.Send(MatchmakingMessages.StartGame, CallTarget.All, true);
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
}
