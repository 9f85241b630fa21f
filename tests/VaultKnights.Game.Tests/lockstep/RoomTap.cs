using VaultKnights.Engine;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Tests.Online;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Stands between a phone's game and its room client: notes every match message that reaches the phone,
/// and can lose the ones of a kind or hold them all back for a while, as a bad connection would.
/// </summary>
internal sealed class RoomTap(IRoomService inner, Device device) : RoomServiceRelay(inner)
{
    /// <summary>Match messages handed to the game: name, arguments, and whether the match was busy then.</summary>
    public List<(string Method, IReadOnlyList<RoomValue> Args, bool WhileBusy)> Delivered { get; } = new();

    /// <summary>Match messages of this name never arrive.</summary>
    public string? Lose { get; set; }

    private readonly List<(RemoteCall Call, Action<RemoteCall> Receiver)> _kept = new();
    private bool _hold;

    /// <summary>While set, match messages are kept back; clearing it hands all of them over at once, in order.</summary>
    public bool Hold
    {
        get => _hold;
        set
        {
            _hold = value;
            if (value) return;
            var kept = _kept.ToArray();
            _kept.Clear();
            device.Post(() =>
            {
                foreach (var (call, receiver) in kept) Deliver(call, receiver);
            });
        }
    }

    /// <summary>Match messages kept back by <see cref="Hold"/> so far.</summary>
    public IEnumerable<string> Kept => _kept.Select(k => k.Call.Method);

    public override IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) =>
        Inner.RegisterView(viewId, viewId == OnlineMatchRoom.ViewId ? call => Arrive(call, receiver) : receiver);

    private void Arrive(RemoteCall call, Action<RemoteCall> receiver)
    {
        if (call.Method == Lose) return;
        if (_hold) _kept.Add((call, receiver));
        else Deliver(call, receiver);
    }

    private void Deliver(RemoteCall call, Action<RemoteCall> receiver)
    {
        Delivered.Add((call.Method, call.Args, device.Get<GameHandler>()?.IsBusy == true));
        receiver(call);
    }
}
