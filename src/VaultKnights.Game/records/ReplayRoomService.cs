using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Records;

/// <summary>
/// The room of a replayed match: it holds both players' recorded values, takes what the match sends without
/// passing it anywhere, and hands the match the recorded messages, the opponent's leaving and the changes of
/// the connection when the replay says so. Nothing else of the room service is used by a match.
/// </summary>
public sealed class ReplayRoomService : IRoomService
{
    private readonly RoomPlayer _local;
    private readonly RoomPlayer _other;
    private readonly Dictionary<int, Action<RemoteCall>> _views = new();

    public ReplayRoomService(MatchRecordHeader header)
    {
        _local = new RoomPlayer(header.IsMaster ? 1 : 2);
        _other = new RoomPlayer(header.IsMaster ? 2 : 1);
        var players = header.IsOnline ? new[] { new RoomPlayer(1), new RoomPlayer(2) } : [_local];
        CurrentRoom = new RoomState
        {
            Name = header.IsOnline ? "Replay" : "AIRoom",
            MaxPlayers = players.Length,
            IsVisible = false,
            IsOpen = false,
            Players = players,
            MasterClient = new RoomPlayer(1),
            Properties = header.Room,
            LobbyKeys = [],
        };
    }

    public bool IsConnected { get; private set; } = true;
    public bool IsConnectedAndReady { get; private set; } = true;
    public bool InRoom => CurrentRoom != null;
    public RoomState? CurrentRoom { get; private set; }
    public RoomPlayer? LocalPlayer => InRoom ? _local : null;
    public bool IsMasterClient => CurrentRoom?.MasterClient == _local;
    public bool AutomaticallySyncScene { get; set; }

    public event Action? ConnectedToMaster;
    public event Action<string>? Disconnected;
    public event Action? JoinedRoom { add { } remove { } }
    public event Action<string>? JoinRandomFailed { add { } remove { } }
    public event Action<string>? RejoinFailed { add { } remove { } }
    public event Action<string>? CreateRoomFailed { add { } remove { } }
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated { add { } remove { } }

    /// <summary>Hands the match a recorded message, from this device (one it sent to all) or the other.</summary>
    public void Deliver(int viewId, string method, bool own, IReadOnlyList<RoomValue> args)
    {
        if (_views.TryGetValue(viewId, out var receiver)) receiver(new RemoteCall(viewId, method, own ? _local : _other, args));
    }

    /// <summary>The other player leaves: this device is alone in the room and its master.</summary>
    public void OtherLeaves()
    {
        if (CurrentRoom is not { } room || !room.HasPlayer(_other)) return;
        var wasMaster = IsMasterClient;
        CurrentRoom = room with { Players = [_local], MasterClient = _local };
        PlayerLeftRoom?.Invoke(_other);
        if (!wasMaster) MasterClientSwitched?.Invoke(_local);
    }

    /// <summary>The other player takes its seat back (its master role stays with the recording device).</summary>
    public void OtherReturns()
    {
        if (CurrentRoom is not { } room || room.HasPlayer(_other) || !room.Players.Contains(_local)) return;
        CurrentRoom = room with { Players = [.. room.Players, _other] };
        PlayerEnteredRoom?.Invoke(_other);
    }

    /// <summary>The connection as the recording device had it from this moment.</summary>
    public void SetLink(bool connected, bool ready)
    {
        var (wasConnected, wasReady) = (IsConnected, IsConnectedAndReady);
        (IsConnected, IsConnectedAndReady) = (connected, ready);
        if (wasConnected && !connected) Disconnected?.Invoke("the recorded connection dropped");
        if (!wasReady && ready) ConnectedToMaster?.Invoke();
    }

    public void Connect() { }

    public void Disconnect() => SetLink(false, false);

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers) { }
    public void RejoinRoom(string name) { }

    public void CreateRoom(string name, RoomOptions<RoomValue> options) { }

    public void LeaveRoom()
    {
        if (CurrentRoom == null) return;
        CurrentRoom = null;
        LeftRoom?.Invoke();
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => SetLocalRoomProperties(changes);

    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => CurrentRoom = CurrentRoom?.WithProperties(changes);

    public void SetRoomVisible(bool isVisible) { }

    public void SetRoomOpen(bool isOpen) { }

    public void SetRoomMaxPlayers(int maxPlayers) { }

    public void SetMasterClient(RoomPlayer player) { }

    public void LoadLevel(string sceneName) { }

    /// <summary>What the replayed match sends reaches nobody: the other side's part is in the record.</summary>
    public void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args) { }

    public IDisposable RegisterView(int viewId, Action<RemoteCall> receiver)
    {
        _views[viewId] = receiver;
        return new Registration(() => _views.Remove(viewId));
    }

    private sealed class Registration(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
