using VaultKnights.Backend.Rooms;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>One authenticated connection to the room hub: its account, its registry session and its event queue.</summary>
internal sealed record RoomMember(string ConnectionId, string AccountId, RoomSession<RoomValue> Session, MemberOutbox Outbox);
