namespace VaultKnights.Protocol.Rooms;

/// <summary>How a new room starts: its size, whether the lobby lists it and whether it can be joined.</summary>
public sealed record RoomOptions<TValue>
{
    public int MaxPlayers { get; init; } = 2;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;

    /// <summary>Custom properties the room starts with.</summary>
    public IReadOnlyDictionary<string, TValue> Properties { get; init; } = new Dictionary<string, TValue>();

    /// <summary>The property keys a random join may match on; every other property is hidden from the lobby.</summary>
    public IReadOnlyList<string> LobbyKeys { get; init; } = [];
}
