using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// Stands between a phone's game and its room client in a match that may have a compromised guest. Each tap
/// notes, in order, which of its phone's calls to the other phone came from the game and which were sent
/// beside it; the other phone's tap tells every arriving call apart by that order and, for the extra ones,
/// notes whether the game dropped them with a line. A compromised guest's tap also sends each turn report twice.
/// </summary>
public sealed class PeerTap : RoomServiceRelay
{
    private readonly HostileTally _tally;
    private readonly Dictionary<int, Action<RemoteCall>> _views = new();
    private readonly Queue<bool> _outgoing = new(); // true for each call the game did not make
    private int _dropLines;
    private bool _arriving;

    /// <summary>Hears every call of both views from the start, so none slips past the count.</summary>
    public PeerTap(IRoomService inner, Device device, HostileTally tally) : base(inner)
    {
        _tally = tally;
        foreach (var view in new[] { NetworkManager.ViewId, OnlineMatchRoom.ViewId }) inner.RegisterView(view, call => Arrive(view, call));
        device.Log.Written += OnLine;
    }

    /// <summary>The other phone's tap.</summary>
    public PeerTap? Partner { get; set; }

    /// <summary>This phone is the compromised guest.</summary>
    public bool IsHostile { get; set; }

    /// <summary>
    /// Since the last turn change reached this phone, its game has made a move, a skill or an item of its own, or
    /// reported the turn finished. Under delay the other phone may already be past what this phone sees: only
    /// before these is the other sure to be in the same turn.
    /// </summary>
    public bool ActedThisTurn { get; private set; }

    public bool ReportedThisTurn { get; private set; }

    /// <summary>Sends what this phone's own game would never send.</summary>
    public void Inject(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args) => Send(true, viewId, method, target, args);

    public override void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        if (method is "SwapAction" or "Skill" or "Item" or "SetElem") ActedThisTurn = true;
        else if (method == "TurnCheck") ReportedThisTurn = true;
        Send(false, viewId, method, target, args);
        // A report sent twice in one breath: the master must count it once.
        if (IsHostile && method == "TurnCheck") Inject(viewId, method, target, args);
    }

    public override IDisposable RegisterView(int viewId, Action<RemoteCall> receiver)
    {
        if (!_views.TryAdd(viewId, receiver)) throw new InvalidOperationException($"View {viewId} is already registered.");
        return new Registration(() => _views.Remove(viewId));
    }

    private void Send(bool extra, int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        var reachesOther = Inner.CurrentRoom is { PlayerCount: 2 } && !(target == CallTarget.MasterClient && Inner.IsMasterClient);
        if (reachesOther) _outgoing.Enqueue(extra);
        Inner.Call(viewId, method, target, args);
    }

    private void Arrive(int viewId, RemoteCall call)
    {
        var fromOther = call.Sender != Inner.LocalPlayer;
        var extra = fromOther && Partner!._outgoing.TryDequeue(out var e) && e;
        if (!extra && call.Method == "ChangeTurn") ActedThisTurn = ReportedThisTurn = false;
        if (!_views.TryGetValue(viewId, out var receiver)) return; // no screen listens yet: the call is lost, as in the game
        var before = _dropLines;
        _arriving = true;
        try { receiver(call); }
        finally { _arriving = false; }
        if (extra) _tally.Arrived(call.Method, _dropLines > before);
        else if (fromOther && !IsHostile && _dropLines > before) _tally.HonestDropped++;
    }

    private void OnLine(LogLine line)
    {
        if (IsHostile || !IsDrop(line.Text)) return;
        if (_arriving) _dropLines++;
        else _tally.LaterDrop(line.Text);
    }

    private static bool IsDrop(string text) =>
        text.StartsWith("Dropped ", StringComparison.Ordinal) || text.Contains(" waiting action(s) of the ended turn dropped", StringComparison.Ordinal);

    private sealed class Registration(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
