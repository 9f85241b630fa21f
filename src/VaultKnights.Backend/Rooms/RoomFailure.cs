namespace VaultKnights.Backend.Rooms;

/// <summary>Why joining or creating a room did not happen.</summary>
public enum RoomFailure
{
    NotConnected,
    AlreadyInRoom,
    NoMatchFound,
    NameInUse,
    InvalidName,
    InvalidMaxPlayers,
}
