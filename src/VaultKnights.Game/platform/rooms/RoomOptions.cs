namespace VaultKnights.Game.Platform.Rooms;

/// <summary>How a new room starts.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 2;
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public IReadOnlyDictionary<string, RoomValue> Properties { get; init; } = new Dictionary<string, RoomValue>();

    /// <summary>Property keys that random joins can match on (the lobby sees only these).</summary>
    public IReadOnlyList<string> LobbyKeys { get; init; } = [];
}
