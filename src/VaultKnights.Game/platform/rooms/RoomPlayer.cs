namespace VaultKnights.Game.Platform.Rooms;

/// <summary>A member of a room, known by the number the room gave it when it joined.</summary>
public readonly record struct RoomPlayer(int ActorNumber);
