using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Platform.Rooms;

/// <summary>
/// This device's copy of the room it is in. It follows the service's updates in the order they came; a
/// device may also write properties into its own copy only (the computer opponent's profile).
/// </summary>
public sealed record RoomState
{
    public required string Name { get; init; }
    public required int MaxPlayers { get; init; }
    public required bool IsVisible { get; init; }
    public required bool IsOpen { get; init; }
    public required IReadOnlyList<RoomPlayer> Players { get; init; }
    public required RoomPlayer MasterClient { get; init; }
    public required IReadOnlyDictionary<string, RoomValue> Properties { get; init; }
    public required IReadOnlyList<string> LobbyKeys { get; init; }

    public int PlayerCount => Players.Count;

    public bool HasPlayer(RoomPlayer player) => Players.Contains(player);

    public bool TryGetProperty(string key, out RoomValue value) => Properties.TryGetValue(key, out value);

    /// <summary>This copy with <paramref name="changes"/> merged in; keys not named keep their values.</summary>
    public RoomState WithProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        var merged = new Dictionary<string, RoomValue>(Properties, StringComparer.Ordinal);
        foreach (var (key, value) in changes) merged[key] = value;
        return this with { Properties = merged };
    }
}
