using System.Collections.Concurrent;
using VaultKnights.Backend.Rooms;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>The registry of rooms and the connections seated in it; one for the whole server.</summary>
public sealed class RoomMembers
{
    private readonly ConcurrentDictionary<string, RoomMember> _byConnection = new(StringComparer.Ordinal);

    public RoomRegistry<RoomValue> Registry { get; } = new();

    public int Count => _byConnection.Count;

    internal bool TryAdd(RoomMember member) => _byConnection.TryAdd(member.ConnectionId, member);

    internal RoomMember? Find(string connectionId) => _byConnection.GetValueOrDefault(connectionId);

    internal RoomMember? Remove(string connectionId) => _byConnection.TryRemove(connectionId, out var m) ? m : null;

    /// <summary>The account seated as <paramref name="actor"/> in <paramref name="room"/>, or null.</summary>
    internal string? AccountAt(string room, int actor) =>
        _byConnection.Values.FirstOrDefault(m => m.Outbox.Room == room && m.Outbox.Actor == actor)?.AccountId;

    internal IReadOnlyCollection<RoomMember> All => _byConnection.Values.ToArray();
}
