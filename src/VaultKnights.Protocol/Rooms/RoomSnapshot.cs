namespace VaultKnights.Protocol.Rooms;

/// <summary>A room as a member sees it on joining; later changes arrive as events.</summary>
public sealed record RoomSnapshot<TValue>(
    string Name,
    int MaxPlayers,
    bool IsVisible,
    bool IsOpen,
    IReadOnlyDictionary<string, TValue> Properties,
    IReadOnlyList<string> LobbyKeys,
    IReadOnlyList<int> Actors,
    int MasterActor,
    string? Scene);
