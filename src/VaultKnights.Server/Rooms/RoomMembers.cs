using System.Collections.Concurrent;
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>The registry of rooms and the connections seated in it; one for the whole server.</summary>
public sealed class RoomMembers
{
    private readonly ConcurrentDictionary<string, RoomMember> _byConnection = new(StringComparer.Ordinal);

    /// <param name="seatKept">How long a seat left mid-match waits for its player.</param>
    /// <param name="time">The clock of the kept seats (the system's when null).</param>
    /// <param name="cluster">This server's node among several, which mirrors the rooms into the shared lobby.</param>
    public RoomMembers(TimeSpan seatKept, TimeProvider? time = null, Cluster.ClusterNode? cluster = null) =>
        Registry = new RoomRegistry<RoomValue>(cluster == null ? null : cluster.Watch, seatKept, time);

    public RoomRegistry<RoomValue> Registry { get; }

    public int Count => _byConnection.Count;

    internal bool TryAdd(RoomMember member) => _byConnection.TryAdd(member.ConnectionId, member);

    internal RoomMember? Find(string connectionId) => _byConnection.GetValueOrDefault(connectionId);

    internal RoomMember? Remove(string connectionId) => _byConnection.TryRemove(connectionId, out var m) ? m : null;

    /// <summary>The account seated as <paramref name="actor"/> in <paramref name="room"/>, or null.</summary>
    internal string? AccountAt(string room, int actor) =>
        _byConnection.Values.FirstOrDefault(m => m.Outbox.Room == room && m.Outbox.Actor == actor)?.AccountId;

    internal IReadOnlyCollection<RoomMember> All => _byConnection.Values.ToArray();

    /// <summary>Whether a connection of the account sits in a room now.</summary>
    internal bool IsSeated(string account) => _byConnection.Values.Any(m => m.AccountId == account && m.Outbox.Room != null);

    /// <summary>The room the account sits in, or null when it sits in none.</summary>
    internal RoomSeat? SeatOf(string account)
    {
        foreach (var member in _byConnection.Values)
            if (member.AccountId == account && member.Outbox.Room is { } name && Registry.FindRoom(name) is { } room)
                return new RoomSeat(room.Properties, room.MasterActor == member.Outbox.Actor, room.Actors.Count);
        return null;
    }

    /// <summary>The connections opened with the token of this digest (a token signed out takes them with it).</summary>
    internal IReadOnlyCollection<RoomMember> WithToken(string tokenDigest) =>
        _byConnection.Values.Where(m => m.TokenDigest == tokenDigest).ToArray();

    /// <summary>The connections of an account, whatever token opened them (its sessions ended all at once).</summary>
    internal IReadOnlyCollection<RoomMember> OfAccount(string account) =>
        _byConnection.Values.Where(m => m.AccountId == account).ToArray();

    /// <summary>
    /// Sends members away: each leaves its room (its partner sees it leave), is told <paramref name="reason"/>,
    /// gets what was queued for it and is closed. Each wait is bounded, so a member that no longer reads holds
    /// nothing up for long.
    /// </summary>
    internal static async Task SendAwayAsync(IReadOnlyCollection<RoomMember> members, string reason)
    {
        foreach (var member in members)
        {
            DeliveryBatch.Run(() => member.Session.Disconnect(reason));
            member.Outbox.Complete();
        }
        await Task.WhenAny(Task.WhenAll(members.Select(m => m.Outbox.Drained)), Task.Delay(GoodbyeWait));
        await Task.WhenAny(Task.WhenAll(members.Select(m => m.CloseAsync(reason))), Task.Delay(GoodbyeWait));
    }

    private static readonly TimeSpan GoodbyeWait = TimeSpan.FromSeconds(5);
}
