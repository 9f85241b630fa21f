namespace VaultKnights.Protocol.Wire;

/// <summary>A room as a member sees it on joining.</summary>
public sealed record WireRoom(
    string Name,
    int MaxPlayers,
    bool IsVisible,
    bool IsOpen,
    Dictionary<string, WireValue> Properties,
    string[] LobbyKeys,
    int[] Actors,
    int MasterActor,
    string? Scene);

/// <summary>How a new room starts.</summary>
public sealed record WireRoomOptions(int MaxPlayers, bool IsVisible, bool IsOpen, Dictionary<string, WireValue> Properties, string[] LobbyKeys);
