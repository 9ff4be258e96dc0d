namespace Wobbleton.RoomServer;

/// <summary>
/// The Lua scripts the cluster directory runs in Redis. Each runs as one atomic step on the server, so two nodes
/// matching players at the same moment see each other's holds. Keys (after the prefix, ARGV[1] in every script):
/// <list type="bullet">
/// <item>"node:ID": exists while the node is alive (expires without heart-beats).</item>
/// <item>"nodeinfo:ID": hash: address ("host:port"), peers, rooms, free (rooms it may still make).</item>
/// <item>"nodes": sorted set of node ids by load (connected peers), for picking where to make a room.</item>
/// <item>"noderooms:ID": set of the room names a node hosts.</item>
/// <item>"room:NAME": hash: node, version, max, players (as the node counts them), seq, listed, and "p:KEY" per
/// matched property (values encoded by <see cref="RedisRoomDirectory.Encode"/>).</item>
/// <item>"hold:NAME": sorted set of tickets by expiry time (ms): places handed out but not yet taken.</item>
/// <item>"open:VERSION": sorted set of the listed rooms with a free place, by creation order (oldest first).</item>
/// </list>
/// Times come from the Redis server's clock, so nodes on machines whose clocks differ agree. The scripts name
/// their keys at run time, so they need a single Redis server (not Redis Cluster's sharding).
/// </summary>
internal static class ClusterScripts
{
    const string Common = """
        local p = ARGV[1]
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local function alive(node) return redis.call('EXISTS', p .. 'node:' .. node) == 1 end
        local function address(node) return redis.call('HGET', p .. 'nodeinfo:' .. node, 'address') end
        local function taken(room)
          local hk = p .. 'hold:' .. room
          redis.call('ZREMRANGEBYSCORE', hk, '-inf', now)
          return tonumber(redis.call('HGET', p .. 'room:' .. room, 'players') or '0') + redis.call('ZCARD', hk)
        end
        local function hold(room, ticket, ms)
          redis.call('ZADD', p .. 'hold:' .. room, now + ms, ticket)
          redis.call('PEXPIRE', p .. 'hold:' .. room, ms * 2)
        end
        local function drop(room)
          local rk = p .. 'room:' .. room
          local version = redis.call('HGET', rk, 'version')
          local node = redis.call('HGET', rk, 'node')
          if version then redis.call('ZREM', p .. 'open:' .. version, room) end
          if node then redis.call('SREM', p .. 'noderooms:' .. node, room) end
          redis.call('DEL', rk, p .. 'hold:' .. room)
        end
        local function forget(node)
          for _, room in ipairs(redis.call('SMEMBERS', p .. 'noderooms:' .. node)) do drop(room) end
          redis.call('DEL', p .. 'noderooms:' .. node, p .. 'nodeinfo:' .. node, p .. 'node:' .. node)
          redis.call('ZREM', p .. 'nodes', node)
        end

        """;

    /// <summary>
    /// Join-or-create over every node: holds a place in the oldest listed room of the version that fits, else makes
    /// a room on the least-loaded live node with room to spare and holds its first place.
    /// ARGV: prefix, version, wanted max players (0 any), ticket, hold ms, max players of a new room, "1" when a new
    /// room is listed, count of wanted properties, then key, value pairs; count of the new room's properties, then
    /// pairs. Returns {room, node, address, created (0/1)}, or an empty array when no node can make a room.
    /// </summary>
    public const string Match = Common + """
        local version = ARGV[2]
        local wantedMax = tonumber(ARGV[3])
        local ticket = ARGV[4]
        local ms = tonumber(ARGV[5])
        local nWanted = tonumber(ARGV[8])
        local openKey = p .. 'open:' .. version
        for _, room in ipairs(redis.call('ZRANGE', openKey, 0, 99)) do
          local rk = p .. 'room:' .. room
          local node = redis.call('HGET', rk, 'node')
          if not node or not alive(node) then
            redis.call('ZREM', openKey, room)
          else
            local max = tonumber(redis.call('HGET', rk, 'max'))
            local used = taken(room)
            local fits = used < max and (wantedMax == 0 or max == wantedMax)
            local i = 9
            for w = 1, nWanted do
              if fits and redis.call('HGET', rk, 'p:' .. ARGV[i]) ~= ARGV[i + 1] then fits = false end
              i = i + 2
            end
            if fits then
              hold(room, ticket, ms)
              if used + 1 >= max then redis.call('ZREM', openKey, room) end
              return {room, node, address(node), 0}
            end
          end
        end
        local chosen = nil
        for _, node in ipairs(redis.call('ZRANGE', p .. 'nodes', 0, -1)) do
          if alive(node) and tonumber(redis.call('HGET', p .. 'nodeinfo:' .. node, 'free') or '0') > 0 then
            chosen = node
            break
          end
        end
        if not chosen then return {} end
        local seq = redis.call('INCR', p .. 'roomseq')
        local room = chosen .. '-' .. seq
        local rk = p .. 'room:' .. room
        local max = ARGV[6]
        redis.call('HSET', rk, 'node', chosen, 'version', version, 'max', max, 'players', 0, 'seq', seq, 'listed', ARGV[7])
        local i = 9 + nWanted * 2
        local nProps = tonumber(ARGV[i])
        i = i + 1
        for w = 1, nProps do
          redis.call('HSET', rk, 'p:' .. ARGV[i], ARGV[i + 1])
          i = i + 2
        end
        if ARGV[7] == '1' and tonumber(max) > 1 then redis.call('ZADD', openKey, seq, room) end
        redis.call('SADD', p .. 'noderooms:' .. chosen, room)
        hold(room, ticket, ms)
        redis.call('HINCRBY', p .. 'nodeinfo:' .. chosen, 'free', -1)
        -- Count the coming player now, so simultaneous makers spread over the nodes.
        redis.call('ZINCRBY', p .. 'nodes', 1, chosen)
        return {room, chosen, address(chosen), 1}
        """;

    /// <summary>
    /// Whether a ticket holds a live place in a room of this node. ARGV: prefix, room, ticket, node. Returns 1 or 0.
    /// </summary>
    public const string Holds = Common + """
        if redis.call('HGET', p .. 'room:' .. ARGV[2], 'node') ~= ARGV[4] then return 0 end
        local score = redis.call('ZSCORE', p .. 'hold:' .. ARGV[2], ARGV[3])
        if score and tonumber(score) > now then return 1 end
        return 0
        """;

    /// <summary>
    /// A room of this node as it is now: its player count, the held place its new player took, whether it is listed,
    /// its matched properties. Made here without the directory's help (a plain create), it is recorded. ARGV: prefix,
    /// room, node, version, max, players, listed ("1"/"0"), ticket taken ("" none), count of properties, then key,
    /// value pairs (value "" removes). Lists or unlists it in its version's open set.
    /// </summary>
    public const string Sync = Common + """
        local room = ARGV[2]
        local rk = p .. 'room:' .. room
        local version = ARGV[4]
        if redis.call('EXISTS', rk) == 0 then
          local seq = redis.call('INCR', p .. 'roomseq')
          redis.call('HSET', rk, 'node', ARGV[3], 'version', version, 'seq', seq)
          redis.call('SADD', p .. 'noderooms:' .. ARGV[3], room)
        end
        redis.call('HSET', rk, 'max', ARGV[5], 'players', ARGV[6], 'listed', ARGV[7])
        if ARGV[8] ~= '' then redis.call('ZREM', p .. 'hold:' .. room, ARGV[8]) end
        local i = 10
        for w = 1, tonumber(ARGV[9]) do
          if ARGV[i + 1] == '' then redis.call('HDEL', rk, 'p:' .. ARGV[i]) else redis.call('HSET', rk, 'p:' .. ARGV[i], ARGV[i + 1]) end
          i = i + 2
        end
        local openKey = p .. 'open:' .. version
        if ARGV[7] == '1' and taken(room) < tonumber(ARGV[5]) then
          redis.call('ZADD', openKey, 'NX', redis.call('HGET', rk, 'seq'), room)
        else
          redis.call('ZREM', openKey, room)
        end
        return 1
        """;

    /// <summary>
    /// A room of this node emptied. A place still held in it keeps its record (with no players), so the player
    /// on the way finds it and makes it anew; the orphan sweep removes it if that player never comes. ARGV: prefix, room.
    /// </summary>
    public const string Remove = Common + """
        if taken(ARGV[2]) > 0 then
          redis.call('HSET', p .. 'room:' .. ARGV[2], 'players', 0)
          return 0
        end
        drop(ARGV[2])
        return 1
        """;

    /// <summary>
    /// A room the directory made for this node whose player never came and which nobody holds any more. ARGV: prefix, room.
    /// Returns 1 when it was removed.
    /// </summary>
    public const string RemoveIfUnheld = Common + """
        if taken(ARGV[2]) > 0 then return 0 end
        drop(ARGV[2])
        return 1
        """;

    /// <summary>
    /// The heart-beat: renews this node, records its load, and takes every node whose beat has stopped out of the
    /// directory with its rooms. ARGV: prefix, node, address, expiry ms, peers, rooms, rooms it may still make.
    /// Returns {live nodes, their peers, their rooms}.
    /// </summary>
    public const string Heartbeat = Common + """
        local node = ARGV[2]
        redis.call('SET', p .. 'node:' .. node, '1', 'PX', ARGV[4])
        redis.call('HSET', p .. 'nodeinfo:' .. node, 'address', ARGV[3], 'peers', ARGV[5], 'rooms', ARGV[6], 'free', ARGV[7])
        redis.call('ZADD', p .. 'nodes', ARGV[5], node)
        local nodes, peers, rooms = 0, 0, 0
        for _, other in ipairs(redis.call('ZRANGE', p .. 'nodes', 0, -1)) do
          if alive(other) then
            nodes = nodes + 1
            peers = peers + tonumber(redis.call('HGET', p .. 'nodeinfo:' .. other, 'peers') or '0')
            rooms = rooms + tonumber(redis.call('HGET', p .. 'nodeinfo:' .. other, 'rooms') or '0')
          else
            forget(other)
          end
        end
        return {nodes, peers, rooms}
        """;

    /// <summary>A clean stop: this node and its rooms leave the directory at once. ARGV: prefix, node.</summary>
    public const string Leave = Common + """
        forget(ARGV[2])
        return 1
        """;
}
