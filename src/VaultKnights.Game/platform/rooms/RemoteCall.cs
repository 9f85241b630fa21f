using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Platform.Rooms;

/// <summary>A remote call as its receiver gets it: which view, which method, who sent it and its arguments.</summary>
public sealed record RemoteCall(int ViewId, string Method, RoomPlayer Sender, IReadOnlyList<RoomValue> Args);
