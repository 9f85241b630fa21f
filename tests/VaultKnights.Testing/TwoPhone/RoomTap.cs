using VaultKnights.Engine.Core;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Simulation;

namespace VaultKnights.Testing.TwoPhone;

/// <summary>
/// Stands between a phone's game and its room client: notes every match message that reaches the phone and
/// every one it sends, and can lose the ones of a kind, or hold them all back (the other player's leaving
/// too, in its place among them) and hand them over in bursts in the sender's order, or lose what it holds,
/// as a bad connection would. While a leave is held the phone still sees the room as it was.
/// </summary>
public sealed class RoomTap : RoomServiceRelay
{
    private readonly Device _device;
    private RoomState? _roomBeforeLeave;
    private bool? _masterBeforeLeave;

    public RoomTap(IRoomService inner, Device device) : base(inner)
    {
        _device = device;
        Inner.PlayerLeftRoom += player => Arrive(() =>
        {
            _roomBeforeLeave = null;
            _masterBeforeLeave = null;
            _playerLeftRoom?.Invoke(player);
        }, "(left)", freeze: player);
        Inner.MasterClientSwitched += player => Arrive(() => _masterClientSwitched?.Invoke(player), "(master switched)");
    }

    /// <summary>Match messages this phone sent, by name, in order.</summary>
    public List<string> Sent { get; } = new();

    /// <summary>Match messages handed to the game: name, arguments, and whether the match was busy then.</summary>
    public List<(string Method, IReadOnlyList<RoomValue> Args, bool WhileBusy)> Delivered { get; } = new();

    /// <summary>Match messages of this name never arrive.</summary>
    public string? Lose { get; set; }

    private readonly List<(string What, Action Deliver)> _kept = new();
    private bool _hold;
    private Action<RoomPlayer>? _playerLeftRoom;
    private Action<RoomPlayer>? _masterClientSwitched;

    /// <summary>While set, match messages are kept back; clearing it hands all of them over at once, in order.</summary>
    public bool Hold
    {
        get => _hold;
        set
        {
            _hold = value;
            if (!value) Release(_kept.Count);
        }
    }

    /// <summary>Match messages (and room events) kept back by <see cref="Hold"/> so far, in order.</summary>
    public IEnumerable<string> Kept => _kept.Select(k => k.What);

    /// <summary>Hands over the first <paramref name="count"/> kept back, together at the start of the next frame; the rest stay.</summary>
    public void Release(int count)
    {
        var burst = _kept.Take(count).ToArray();
        _kept.RemoveRange(0, burst.Length);
        _device.Post(() =>
        {
            foreach (var (_, deliver) in burst) deliver();
        });
    }

    /// <summary>What is kept back never arrives: the connection lost it.</summary>
    public void LoseKept()
    {
        _kept.Clear();
        _roomBeforeLeave = null;
        _masterBeforeLeave = null;
    }

    public override IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) =>
        Inner.RegisterView(viewId, viewId == OnlineMatchRoom.ViewId ? call => Arrive(call, receiver) : receiver);

    private void Arrive(RemoteCall call, Action<RemoteCall> receiver)
    {
        if (call.Method == Lose) return;
        Arrive(() => Deliver(call, receiver), call.Method);
    }

    // Whatever comes while anything is kept joins the queue behind it: the sender's order holds.
    private void Arrive(Action deliver, string what, RoomPlayer? freeze = null)
    {
        if (!_hold && _kept.Count == 0)
        {
            deliver();
            return;
        }
        if (freeze is { } left && _roomBeforeLeave == null && Inner.CurrentRoom is { } room)
        {
            _roomBeforeLeave = room with { Players = [.. room.Players, left] };
            _masterBeforeLeave = Inner.IsMasterClient;
        }
        _kept.Add((what, deliver));
    }

    private void Deliver(RemoteCall call, Action<RemoteCall> receiver)
    {
        Delivered.Add((call.Method, call.Args, _device.Get<GameHandler>()?.IsBusy == true));
        receiver(call);
    }

    // ---- what a held leave hides; everything else goes straight through the relay ----------------

    public override RoomState? CurrentRoom => _roomBeforeLeave ?? Inner.CurrentRoom;
    public override bool IsMasterClient => _masterBeforeLeave ?? Inner.IsMasterClient;
    public override event Action<RoomPlayer>? PlayerLeftRoom { add => _playerLeftRoom += value; remove => _playerLeftRoom -= value; }
    public override event Action<RoomPlayer>? MasterClientSwitched { add => _masterClientSwitched += value; remove => _masterClientSwitched -= value; }

    public override void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        if (viewId == OnlineMatchRoom.ViewId) Sent.Add(method);
        Inner.Call(viewId, method, target, args);
    }
}
