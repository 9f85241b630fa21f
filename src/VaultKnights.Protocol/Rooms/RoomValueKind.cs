namespace VaultKnights.Protocol.Rooms;

/// <summary>The plain kinds a room property or a remote-call argument can hold.</summary>
public enum RoomValueKind
{
    Int = 0,
    Float = 1,
    Bool = 2,
    String = 3,
    IntArray = 4,
}
