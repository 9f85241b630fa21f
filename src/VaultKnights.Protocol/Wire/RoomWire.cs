using System.Text.Json;
using System.Text.Json.Serialization;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// The one wire form of the room service, shared by the server and the game's client: <see cref="RoomFrame"/>s on
/// a WebSocket. A client names the version it speaks when it connects; the server refuses any other, so a change
/// of form bumps it (version 2: plain frames on the socket instead of a hub protocol's; version 3: a search may move
/// the client to the node that hosts its room; version 4: a player whose connection ended mid-match rejoins its seat;
/// version 5: a rejoin may move the client to its room's node).
/// </summary>
public static class RoomWire
{
    public const int Version = 5;

    /// <summary>The response header that says why a connection was refused (a wire version this server does not speak).</summary>
    public const string RefusalHeader = "VaultKnights-Refusal";
    public const string HubPath = "/rooms";
    public const string VersionQuery = "wire";

    /// <summary>The ticket of a move that opens a room rather than takes a seat.</summary>
    public const string CreateTicket = "";

    /// <summary>The ticket of a move that sends a rejoin on to the node hosting its room (a seat's ticket is hex).</summary>
    public const string RejoinTicket = "rejoin";

    /// <summary>The room service's WebSocket address on the server at <paramref name="server"/> (http → ws, https → wss).</summary>
    public static Uri SocketAddress(Uri server, int version = Version) =>
        new UriBuilder(new Uri(server, HubPath.TrimStart('/')))
        {
            Scheme = server.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
            Query = $"{VersionQuery}={version}",
        }.Uri;

    /// <summary>
    /// Both ends ping the connection this often and drop it when no answer came within the timeout: together under the
    /// game's 10-second watch, so a host cut off by the network (which closes nothing) is noticed before the watch ends.
    /// </summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(4);

    /// <summary>The JSON settings both ends use: a value carries only the field its kind uses.</summary>
    public static void Configure(JsonSerializerOptions options) => options.DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull;

    public static Dictionary<string, WireValue> ToWire(IReadOnlyDictionary<string, RoomValue> values) =>
        values.ToDictionary(p => p.Key, p => WireValue.From(p.Value), StringComparer.Ordinal);

    public static WireValue[] ToWire(IReadOnlyList<RoomValue> values) => values.Select(WireValue.From).ToArray();

    public static WireRoom ToWire(RoomSnapshot<RoomValue> room) => new(
        room.Name, room.MaxPlayers, room.IsVisible, room.IsOpen, ToWire(room.Properties),
        room.LobbyKeys.ToArray(), room.Actors.ToArray(), room.MasterActor, room.Scene);

    /// <summary>The values of a property map, or why it is refused: too many, a bad key or a bad value.</summary>
    public static string? TryFromWire(Dictionary<string, WireValue>? wire, WireLimits limits, out Dictionary<string, RoomValue> values)
    {
        values = new Dictionary<string, RoomValue>(StringComparer.Ordinal);
        if (wire == null) return "no properties";
        if (wire.Count > limits.MaxProperties) return $"more than {limits.MaxProperties} properties";
        foreach (var (key, w) in wire)
        {
            if (CheckName(key, limits.MaxKeyLength) is { } badKey) return $"property key {badKey}";
            if (w == null) return $"property \"{key}\" holds nothing";
            if (!w.TryToValue(limits, out var value, out var error)) return $"property \"{key}\" holds {error}";
            values[key] = value;
        }
        return null;
    }

    /// <summary>The arguments of a call, or why they are refused.</summary>
    public static string? TryFromWire(WireValue[]? wire, WireLimits limits, out RoomValue[] values)
    {
        values = [];
        if (wire == null) return "no arguments";
        if (wire.Length > limits.MaxArguments) return $"more than {limits.MaxArguments} arguments";
        var result = new RoomValue[wire.Length];
        for (var i = 0; i < wire.Length; i++)
        {
            if (wire[i] == null) return $"argument {i} holds nothing";
            if (!wire[i].TryToValue(limits, out result[i], out var error)) return $"argument {i} holds {error}";
        }
        values = result;
        return null;
    }

    /// <summary>Why a name (room, key, method, scene) is refused, or null: empty, too long or with control characters.</summary>
    public static string? CheckName(string? name, int maxLength) =>
        string.IsNullOrWhiteSpace(name) ? "is empty"
        : name.Length > maxLength ? $"is longer than {maxLength}"
        : HasControlCharacters(name) ? "holds control characters"
        : null;

    /// <summary>Whether a text holds a control character (checked on every relayed call: a plain loop).</summary>
    public static bool HasControlCharacters(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The client's copy of a room from its wire form (sent by the server, so trusted in shape).</summary>
    public static RoomSnapshot<RoomValue> FromWire(WireRoom room, WireLimits limits)
    {
        if (TryFromWire(room.Properties, limits, out var properties) is { } error) throw new FormatException($"Room \"{room.Name}\": {error}");
        return new RoomSnapshot<RoomValue>(room.Name, room.MaxPlayers, room.IsVisible, room.IsOpen, properties,
            room.LobbyKeys, room.Actors, room.MasterActor, room.Scene);
    }
}
