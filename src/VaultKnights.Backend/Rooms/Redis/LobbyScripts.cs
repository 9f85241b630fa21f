namespace VaultKnights.Backend.Rooms.Redis;

/// <summary>
/// The Lua scripts behind <see cref="RedisLobbyIndex"/>: each runs whole inside Redis, so a seat taken, a room placed
/// or a node swept is one atomic step whichever node asks. ARGV[1] is always the key prefix. Keys: "nodes" (node id by
/// last heartbeat), "node:ID" (address, load), "room:NAME" (node, max, members, open, visible, lobby pairs, order),
/// "joinable" and "lobby:PAIR" (joinable rooms by listing order), "holds:NAME" (seat tickets by expiry), "noderooms:ID".
/// A lobby pair is "hex(key):hex(value)", so no value can break the encoding.
/// </summary>
internal static class LobbyScripts
{
    private const string Unlist = """
        local function unlist(p, name, keepHolds)
          local rk = p .. 'room:' .. name
          local r = redis.call('HMGET', rk, 'lobby', 'node')
          if r[1] then for pair in string.gmatch(r[1], '[^\n]+') do redis.call('ZREM', p .. 'lobby:' .. pair, name) end end
          redis.call('ZREM', p .. 'joinable', name)
          if r[2] then redis.call('SREM', p .. 'noderooms:' .. r[2], name) end
          if not keepHolds then redis.call('DEL', rk, p .. 'holds:' .. name) end
        end
        """;

    public const string Heartbeat = """
        redis.call('ZADD', ARGV[1] .. 'nodes', ARGV[5], ARGV[2])
        redis.call('HSET', ARGV[1] .. 'node:' .. ARGV[2], 'address', ARGV[3], 'load', ARGV[4])
        return 1
        """;

    /// <summary>ARGV: prefix, now, liveness. Returns id, address, load for each live node.</summary>
    public const string LiveNodes = """
        local ids = redis.call('ZRANGEBYSCORE', ARGV[1] .. 'nodes', tonumber(ARGV[2]) - tonumber(ARGV[3]), '+inf')
        local out = {}
        for _, id in ipairs(ids) do
          local n = redis.call('HMGET', ARGV[1] .. 'node:' .. id, 'address', 'load')
          table.insert(out, id); table.insert(out, n[1] or ''); table.insert(out, n[2] or '0')
        end
        return out
        """;

    /// <summary>
    /// ARGV: prefix, room, now, liveness, claiming node, hold. Returns the chosen node (id, address, load), or false. A
    /// new room goes to the least-loaded live node, whose load then counts its two players; a name placed on the claiming
    /// node and not yet listed answers that node; one placed and never opened within the hold is free again.
    /// </summary>
    public const string Place = """
        local p, name, now, live, claimer, hold = ARGV[1], ARGV[2], tonumber(ARGV[3]), tonumber(ARGV[4]), ARGV[5], tonumber(ARGV[6])
        local rk = p .. 'room:' .. name
        local function answer(id)
          local n = redis.call('HMGET', p .. 'node:' .. id, 'address', 'load')
          return {id, n[1] or '', n[2] or '0'}
        end
        if redis.call('EXISTS', rk) == 1 then
          local r = redis.call('HMGET', rk, 'node', 'max', 'placed')
          local beat = redis.call('ZSCORE', p .. 'nodes', claimer)
          if r[1] == claimer and not r[2] and beat and now - tonumber(beat) <= live then return answer(claimer) end
          if r[2] or now - tonumber(r[3] or now) <= hold then return false end
          redis.call('SREM', p .. 'noderooms:' .. r[1], name) -- placed, never opened: its creator did not arrive
          redis.call('DEL', rk)
        end
        local best, least
        for _, id in ipairs(redis.call('ZRANGEBYSCORE', p .. 'nodes', now - live, '+inf')) do
          local load = tonumber(redis.call('HGET', p .. 'node:' .. id, 'load') or '0')
          if not best or load < least or (load == least and id < best) then best, least = id, load end
        end
        if not best then return false end
        local chosen = answer(best)
        redis.call('HINCRBY', p .. 'node:' .. best, 'load', 2)
        redis.call('HSET', rk, 'node', best, 'order', redis.call('INCR', p .. 'order'), 'lobby', '', 'placed', now)
        redis.call('SADD', p .. 'noderooms:' .. best, name)
        return chosen
        """;

    /// <summary>ARGV: prefix, room, node, max, members, open, visible, lobby pairs joined by newlines.</summary>
    public const string List = Unlist + "\n" + """
        local p, name = ARGV[1], ARGV[2]
        local rk = p .. 'room:' .. name
        local order = redis.call('HGET', rk, 'order') or redis.call('INCR', p .. 'order')
        unlist(p, name, true)
        redis.call('HSET', rk, 'node', ARGV[3], 'max', ARGV[4], 'members', ARGV[5], 'open', ARGV[6], 'visible', ARGV[7], 'lobby', ARGV[8], 'order', order)
        redis.call('SADD', p .. 'noderooms:' .. ARGV[3], name)
        if ARGV[6] == '1' and ARGV[7] == '1' and tonumber(ARGV[5]) < tonumber(ARGV[4]) then
          redis.call('ZADD', p .. 'joinable', order, name)
          for pair in string.gmatch(ARGV[8], '[^\n]+') do redis.call('ZADD', p .. 'lobby:' .. pair, order, name) end
        end
        return 1
        """;

    public const string Remove = Unlist + "\n" + """
        unlist(ARGV[1], ARGV[2])
        return 1
        """;

    /// <summary>
    /// ARGV: prefix, now, liveness, hold, max players (0: any), ticket, then the expected lobby pairs.
    /// Returns room, node, address, load of the seat taken, or false.
    /// </summary>
    public const string TakeSeat = """
        local p, now, live, hold, maxp, ticket = ARGV[1], tonumber(ARGV[2]), tonumber(ARGV[3]), tonumber(ARGV[4]), tonumber(ARGV[5]), ARGV[6]
        local set = p .. 'joinable'
        if #ARGV >= 7 then set = p .. 'lobby:' .. ARGV[7] end
        for _, name in ipairs(redis.call('ZRANGE', set, 0, -1)) do
          local r = redis.call('HMGET', p .. 'room:' .. name, 'node', 'max', 'members', 'lobby')
          local beat = r[1] and redis.call('ZSCORE', p .. 'nodes', r[1])
          if beat and now - tonumber(beat) <= live and (maxp == 0 or tonumber(r[2]) == maxp) then
            local ok = true
            for i = 8, #ARGV do
              if not string.find('\n' .. r[4] .. '\n', '\n' .. ARGV[i] .. '\n', 1, true) then ok = false break end
            end
            if ok then
              local hk = p .. 'holds:' .. name
              redis.call('ZREMRANGEBYSCORE', hk, '-inf', now)
              if tonumber(r[3]) + redis.call('ZCARD', hk) < tonumber(r[2]) then
                redis.call('ZADD', hk, now + hold, ticket)
                local n = redis.call('HMGET', p .. 'node:' .. r[1], 'address', 'load')
                return {name, r[1], n[1] or '', n[2] or '0'}
              end
            end
          end
        end
        return false
        """;

    /// <summary>ARGV: prefix, room, ticket, now. Returns 1 when the ticket held a seat that had not lapsed.</summary>
    public const string Claim = """
        local hk = ARGV[1] .. 'holds:' .. ARGV[2]
        local expiry = redis.call('ZSCORE', hk, ARGV[3])
        if not expiry then return 0 end
        redis.call('ZREM', hk, ARGV[3])
        if tonumber(expiry) > tonumber(ARGV[4]) then return 1 end
        return 0
        """;

    /// <summary>ARGV: prefix, room, now, liveness. Returns the node (id, address, load) of a listed room whose node is alive, or false.</summary>
    public const string Find = """
        local p, now, live = ARGV[1], tonumber(ARGV[3]), tonumber(ARGV[4])
        local r = redis.call('HMGET', p .. 'room:' .. ARGV[2], 'node', 'max')
        if not r[1] or not r[2] then return false end
        local beat = redis.call('ZSCORE', p .. 'nodes', r[1])
        if not beat or now - tonumber(beat) > live then return false end
        local n = redis.call('HMGET', p .. 'node:' .. r[1], 'address', 'load')
        return {r[1], n[1] or '', n[2] or '0'}
        """;

    /// <summary>ARGV: prefix, sweeper, now, liveness. Returns the rooms removed, or -1 when another sweeper holds the turn.</summary>
    public const string Sweep = Unlist + "\n" + """
        local p, me, now, live = ARGV[1], ARGV[2], tonumber(ARGV[3]), tonumber(ARGV[4])
        local turn = redis.call('HMGET', p .. 'sweeper', 'holder', 'until')
        if turn[1] and turn[1] ~= me and tonumber(turn[2]) > now then return -1 end
        redis.call('HSET', p .. 'sweeper', 'holder', me, 'until', now + live)
        local removed = 0
        for _, id in ipairs(redis.call('ZRANGEBYSCORE', p .. 'nodes', '-inf', '(' .. (now - live))) do
          for _, name in ipairs(redis.call('SMEMBERS', p .. 'noderooms:' .. id)) do
            unlist(p, name)
            removed = removed + 1
          end
          redis.call('DEL', p .. 'noderooms:' .. id, p .. 'node:' .. id)
          redis.call('ZREM', p .. 'nodes', id)
        end
        return removed
        """;
}
