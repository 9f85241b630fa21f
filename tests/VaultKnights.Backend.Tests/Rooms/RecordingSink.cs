/*
 * Turns the callbacks a room member receives into text lines that tests can compare literally. The
 * event methods format their arguments and pass the line to Add, which queues it and keeps the
 * overlap count. Tests read the result through Lines or, for remote calls alone, Calls, and use
 * Clear to drop setup events before the part they measure.
 */
using System.Collections.Concurrent;
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Tests.Rooms;

/// <summary>
/// Writes every event it gets as a short line, in order; safe to fill from several threads, and counts the
/// calls that overlapped another one (the registry promises none).
/// </summary>
internal sealed class RecordingSink : IRoomMemberSink<int>
{
    private readonly ConcurrentQueue<string> _lines = new();
    private int _inside;
    private int _overlaps;

    public int Overlaps => Volatile.Read(ref _overlaps);

    public string[] Lines => _lines.ToArray();

    /// <summary>
    /// Evaluated lazily: every enumeration takes a new snapshot of the queue, so read it once the
    /// senders are done or copy it with ToArray.
    /// </summary>
    public IEnumerable<string> Calls => Lines.Where(l => l.StartsWith("call ", StringComparison.Ordinal));

    public RoomSnapshot<int>? LastJoined { get; private set; }

    public void Connected() => Add("connected");
    public void Disconnected(string reason) => Add($"disconnected {reason}");

    public void JoinedRoom(RoomSnapshot<int> room, int actorNumber)
    {
        LastJoined = room;
        Add($"joined {room.Name} as {actorNumber}");
    }

    public void JoinRandomFailed(RoomFailure failure) => Add($"join failed {failure}");
    public void CreateRoomFailed(RoomFailure failure) => Add($"create failed {failure}");
    public void RejoinFailed(RoomFailure failure) => Add($"rejoin failed {failure}");
    public void LeftRoom() => Add("left");
    public void PlayerEntered(int actorNumber) => Add($"entered {actorNumber}");
    public void PlayerLeft(int actorNumber) => Add($"player left {actorNumber}");
    public void MasterClientSwitched(int actorNumber) => Add($"master {actorNumber}");

    /// <summary>
    /// Keys are sorted ordinally so the line does not depend on dictionary order: M_Rating=1000 and
    /// M_Elem=3 give "props M_Elem=3,M_Rating=1000".
    /// </summary>
    public void PropertiesChanged(IReadOnlyDictionary<string, int> changes) =>
        Add("props " + string.Join(",", changes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));

    public void RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Add($"state {isVisible} {isOpen} {maxPlayers}");
    public void SceneLoadRequested(string scene) => Add($"scene {scene}");

    public void CallReceived(int senderActor, int viewId, string method, IReadOnlyList<int> args) =>
        Add($"call {method} from {senderActor} view {viewId} [{string.Join(",", args)}]");

    /// <summary>
    /// Empties the lines only; the overlap count and LastJoined carry on.
    /// </summary>
    public void Clear() => _lines.Clear();

    private void Add(string line)
    {
        // A result above 1 means another thread is still between its increment and the decrement
        // below, so this call is counted as an overlap.
        if (Interlocked.Increment(ref _inside) > 1) Interlocked.Increment(ref _overlaps);
        _lines.Enqueue(line);
        Interlocked.Decrement(ref _inside);
    }
}
