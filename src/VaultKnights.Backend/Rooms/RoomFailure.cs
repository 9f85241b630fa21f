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

    /// <summary>A rejoin found no room of that name: everyone else has left it.</summary>
    RoomGone,

    /// <summary>A rejoin found the room but no seat kept for this player in it.</summary>
    NoKeptSeat,

    /// <summary>A rejoin came after the seat's time-to-live had passed.</summary>
    SeatExpired,
}
