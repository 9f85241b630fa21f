/*
 * Turns each lobby operation into one Redis script call and its reply back into lobby records. The
 * public methods pass arguments by position, so their order must match the ARGV order the script
 * reads, and all go through Run, which adds the key prefix and translates outages. The object
 * holds only the database handle and the prefix, no lobby state, so it needs no lock of its own.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using StackExchange.Redis;
using VaultKnights.Backend.Rooms.Lobby;

namespace VaultKnights.Backend.Rooms.Redis;

/// <summary>
/// The lobby shared by every node, in Redis: each operation is one Lua script (<see cref="LobbyScripts"/>), so it is
/// atomic across nodes. When Redis cannot be reached an operation throws <see cref="LobbyUnavailableException"/>, which
/// a search turns into a plain "no room" (the player then plays the computer) instead of a hang.
/// </summary>
public sealed class RedisLobbyIndex : ILobbyIndex
{
    private readonly IDatabase _db;
    private readonly string _prefix;

    /// <param name="prefix">Put before every key, so several games (or tests) can share one Redis.</param>
    public RedisLobbyIndex(IConnectionMultiplexer redis, string prefix = "vk:")
    {
        _db = redis.GetDatabase();
        _prefix = prefix;
    }

    private static long Ms(TimeSpan span) => (long)span.TotalMilliseconds;

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The prefix becomes ARGV[1], so the first item of args is ARGV[2] in the script. LOADING is
    /// Redis's reply while it still reads its data set into memory, and is treated as an outage;
    /// other script errors pass through unchanged. After a timeout the script may still have run,
    /// so the exception does not prove that nothing changed.
    /// </summary>
    private async Task<RedisResult> Run(string script, params RedisValue[] args)
    {
        try
        {
            return await _db.ScriptEvaluateAsync(script, values: [_prefix, .. args]).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException || (e is RedisServerException && e.Message.StartsWith("LOADING", StringComparison.Ordinal)))
        {
            throw new LobbyUnavailableException("The lobby (Redis) cannot be reached: " + e.Message, e);
        }
    }

    public async Task HeartbeatAsync(string node, string address, int load, long nowMs) =>
        await Run(LobbyScripts.Heartbeat, node, address, load, nowMs).ConfigureAwait(false);

    public async Task<IReadOnlyList<LobbyNode>> LiveNodesAsync(long nowMs)
    {
        var flat = (RedisResult[])(await Run(LobbyScripts.LiveNodes, nowMs, Ms(LobbyTimes.Liveness)).ConfigureAwait(false))!;
        var nodes = new List<LobbyNode>();
        // The reply is one flat list of id, address and load, so the loop steps by three.
        for (var i = 0; i + 2 < flat.Length; i += 3) nodes.Add(new LobbyNode((string)flat[i]!, (string)flat[i + 1]!, (int)flat[i + 2]));
        // The script yields ids in order of last heartbeat, so the least-loaded order has to be
        // made here.
        return nodes.OrderBy(n => n.Load).ThenBy(n => n.Id, StringComparer.Ordinal).ToList();
    }

    public async Task<LobbyNode?> PlaceAsync(string room, string claimingNode, long nowMs)
    {
        var result = await Run(LobbyScripts.Place, room, nowMs, Ms(LobbyTimes.Liveness), claimingNode, Ms(LobbyTimes.SeatHold)).ConfigureAwait(false);
        // A script's false arrives as a null reply, not an array, and becomes null here. The
        // pattern also demands exactly three items, so a change to the script's reply must be made
        // here too.
        return result.Resp2Type == ResultType.Array && (RedisResult[])result! is [var id, var address, var load]
            ? new LobbyNode((string)id!, (string)address!, (int)load) : null;
    }

    /// <summary>
    /// The flags go as 1 or 0 because the script compares them with the text '1'.
    /// </summary>
    public async Task ListAsync(RoomListing room, long nowMs) =>
        await Run(LobbyScripts.List, room.Name, room.Node, room.MaxPlayers, room.Members, room.IsOpen ? 1 : 0, room.IsVisible ? 1 : 0,
            string.Join('\n', room.LobbyValues.Select(v => Pair(v.Key, v.Value)))).ConfigureAwait(false);

    public async Task UnlistAsync(string room) => await Run(LobbyScripts.Remove, room).ConfigureAwait(false);

    public async Task<LobbySeat?> TakeSeatAsync(IReadOnlyDictionary<string, string> expected, int maxPlayers, long nowMs)
    {
        // Made before the call because the script stores the ticket it is given; when no seat is
        // found it is simply discarded.
        var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        // The first expected pair lands in ARGV[7] and selects the sorted set to walk; later pairs
        // are checked against each room's own lobby text. With no pairs the script walks all
        // joinable rooms.
        RedisValue[] args = [nowMs, Ms(LobbyTimes.Liveness), Ms(LobbyTimes.SeatHold), maxPlayers, ticket, .. expected.Select(e => (RedisValue)Pair(e.Key, e.Value))];
        var result = await Run(LobbyScripts.TakeSeat, args).ConfigureAwait(false);
        return result.Resp2Type == ResultType.Array && (RedisResult[])result! is [var room, var node, var address, var load]
            ? new LobbySeat((string)room!, new LobbyNode((string)node!, (string)address!, (int)load), ticket) : null;
    }

    public async Task<bool> ClaimSeatAsync(string room, string ticket, long nowMs) =>
        (int)await Run(LobbyScripts.Claim, room, ticket, nowMs).ConfigureAwait(false) == 1;

    public async Task<LobbyNode?> FindNodeAsync(string room, long nowMs)
    {
        var result = await Run(LobbyScripts.Find, room, nowMs, Ms(LobbyTimes.Liveness)).ConfigureAwait(false);
        return result.Resp2Type == ResultType.Array && (RedisResult[])result! is [var id, var address, var load]
            ? new LobbyNode((string)id!, (string)address!, (int)load) : null;
    }

    /// <summary>
    /// The script answers -1 when another sweeper holds the turn; callers see that as 0 rooms
    /// removed.
    /// </summary>
    public async Task<int> SweepAsync(string sweeper, long nowMs) =>
        Math.Max(0, (int)await Run(LobbyScripts.Sweep, sweeper, nowMs, Ms(LobbyTimes.Liveness)).ConfigureAwait(false));

    /// <summary>
    /// Key "a" with value "b" gives "61:62". Hex digits contain neither the colon nor the newline
    /// used as separators. Listing and searching must both encode this way, as the scripts compare
    /// pairs as plain text.
    /// </summary>
    private static string Pair(string key, string value) =>
        Convert.ToHexStringLower(Encoding.UTF8.GetBytes(key)) + ":" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(value));
}
