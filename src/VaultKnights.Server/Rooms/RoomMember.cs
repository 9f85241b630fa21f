using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// One authenticated connection to the room service: its account, the digest of the token it signed in with, its
/// registry session, its event queue and how to close it with a reason.
/// </summary>
internal sealed record RoomMember(
    string ConnectionId, string AccountId, string TokenDigest, RoomSession<RoomValue> Session, MemberOutbox Outbox, Func<string, Task> CloseAsync);
