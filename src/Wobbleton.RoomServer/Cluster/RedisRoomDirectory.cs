using System.Globalization;
using System.Security.Cryptography;
using StackExchange.Redis;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.RoomServer;

/// <summary>
/// The room directory of a cluster: this node's rooms in memory (the players are connected here), and every
/// node's rooms in Redis, where matchmaking runs as one script over all of them (<see cref="ClusterScripts"/>).
/// A player matched to a room on another node gets a held place and a ticket and is handed over.
/// <para>Only the service thread calls it. Matching and claiming wait for Redis (a loopback round trip is a
/// fraction of a millisecond); room changes and heart-beats are sent without waiting, in order. When Redis cannot
/// be reached the node matches among its own rooms and says so in the log, so its players can still play.</para>
/// </summary>
internal sealed class RedisRoomDirectory : IRoomDirectory
{
    readonly InMemoryRoomDirectory local = new();
    readonly ClusterOptions options;
    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly string address;
    readonly int maxRooms;
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly List<RedisValue> args = new();
    double nextBeat, nextOrphanSweep;
    volatile string totals = "";
    bool closed;
    long failures;
    double lastFailureLog = double.NegativeInfinity;

    public RedisRoomDirectory(ClusterOptions options, int listeningPort, int maxRooms)
    {
        this.options = options;
        this.maxRooms = maxRooms;
        string host = options.AdvertisedHost.Length > 0 ? options.AdvertisedHost : "127.0.0.1";
        address = $"{host}:{(options.AdvertisedPort > 0 ? options.AdvertisedPort : listeningPort)}";
        var config = ConfigurationOptions.Parse(options.RedisEndpoint);
        config.AbortOnConnectFail = true;
        config.ConnectTimeout = 3000;
        config.SyncTimeout = 2000;
        config.ClientName = options.NodeId;
        redis = ConnectionMultiplexer.Connect(config);
        db = redis.GetDatabase();
        Beat(0, wait: true);
        Log.Info($"Room service: node {options.NodeId} joined the cluster directory at {options.RedisEndpoint}, reached at {address}.");
    }

    public int Count => local.Count;

    public Room? Find(string name) => local.Find(name);

    public Room? FindOpen(in RoomQuery query) => local.FindOpen(query);

    // Every room added is joined at once, and the join records it in the directory.
    public void Add(Room room) => local.Add(room);

    public void Remove(Room room)
    {
        local.Remove(room);
        RemoveRecord(room.Name);
    }

    public Placement FindOrAdd(in RoomQuery query, Func<string?, Room?> create, RoomRecord createRecord)
    {
        string ticket = NewTicket();
        args.Clear();
        args.Add(options.KeyPrefix);
        args.Add(query.AppVersion);
        args.Add((int)query.WantedMaxPlayers);
        args.Add(ticket);
        args.Add(options.HoldMs);
        args.Add(createRecord.MaxPlayers);
        args.Add(createRecord.Listed ? "1" : "0");
        AddTable(query.Wanted);
        AddTable(createRecord.Properties);
        RedisResult result;
        try { result = db.ScriptEvaluate(ClusterScripts.Match, null, args.ToArray()); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed("matchmaking", e);
            return local.FindOrAdd(query, create, createRecord);
        }
        var found = (RedisResult[]?)result;
        if (found == null || found.Length < 4) return Placement.None;
        string room = (string)found[0]!, node = (string)found[1]!;
        if (node == options.NodeId)
        {
            // The join that follows records the player and frees the hold in one go (see Changed).
            pendingTicket = ticket;
            if (local.Find(room) is { } here) return Placement.Here(here, created: false);
            if (create(room) is not { } made)
            {
                pendingTicket = null;
                RemoveRecord(room);
                return Placement.None;
            }
            local.Add(made);
            return Placement.Here(made, created: true);
        }
        if (!TrySplit((string?)found[2], out string host, out int port))
        {
            Log.Warning($"Room service: node {node} has no usable address in the directory.");
            return Placement.None;
        }
        return Placement.There(new RemotePlace(room, host, port, ticket));
    }

    /// <summary>The ticket of the place a local placement took, freed by the join that follows it.</summary>
    string? pendingTicket;

    public bool HoldsPlace(string roomName, string ticket)
    {
        try { return (int)Eval(ClusterScripts.Holds, roomName, ticket, options.NodeId) == 1; }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed("checking a held place", e);
            return false;
        }
    }

    public void Changed(Room room, string? claimedTicket = null)
    {
        claimedTicket ??= pendingTicket;
        pendingTicket = null;
        args.Clear();
        args.Add(options.KeyPrefix);
        args.Add(room.Name);
        args.Add(options.NodeId);
        args.Add(room.AppVersion);
        args.Add(room.MaxPlayers);
        args.Add(room.Players.Count);
        args.Add(room.IsOpen && room.IsVisible ? "1" : "0");
        args.Add(claimedTicket ?? "");
        args.Add(room.Properties.Values.Count);
        foreach (var (key, value) in room.Properties.Values)
        {
            args.Add(key);
            args.Add(Encode(value));
        }
        Send(ClusterScripts.Sync);
    }

    public void Tick(int peers)
    {
        if (closed) return;
        double now = clock.Elapsed.TotalMilliseconds;
        if (now >= nextBeat) Beat(peers, wait: false);
        if (now >= nextOrphanSweep)
        {
            nextOrphanSweep = now + options.HoldMs;
            SweepOrphans();
        }
    }

    public string Describe() => totals;

    public void Close(bool clean)
    {
        if (closed) return;
        closed = true;
        local.Close(clean);
        if (clean)
        {
            try { Eval(ClusterScripts.Leave, options.NodeId); }
            catch (Exception e) when (e is RedisException or TimeoutException) { Failed("leaving the cluster", e); }
        }
        redis.Close(allowCommandsToComplete: clean);
        Log.Info($"Room service: node {options.NodeId} left the cluster directory{(clean ? "" : " (by expiry)")}.");
    }

    public void Dispose()
    {
        Close(clean: true);
        redis.Dispose();
    }

    // ---- heart-beats and clean-up ----

    void Beat(int peers, bool wait)
    {
        nextBeat = clock.Elapsed.TotalMilliseconds + options.HeartbeatMs;
        var beat = new RedisValue[] { options.KeyPrefix, options.NodeId, address, options.NodeExpiryMs, peers, local.Count, Math.Max(0, maxRooms - local.Count) };
        if (wait)
        {
            Totals(db.ScriptEvaluate(ClusterScripts.Heartbeat, null, beat));
            return;
        }
        db.ScriptEvaluateAsync(ClusterScripts.Heartbeat, null, beat).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Totals(t.Result);
            else if (t.Exception != null) Failed("the heart-beat", t.Exception.GetBaseException());
        }, TaskScheduler.Default);
    }

    void Totals(RedisResult result)
    {
        var values = (long[]?)result;
        if (values is { Length: 3 }) totals = $" cluster: nodes={values[0]} peers={values[1]} rooms={values[2]}";
    }

    /// <summary>Rooms made here by another node's matchmaking whose player never arrived leave once their hold expires.</summary>
    void SweepOrphans()
    {
        RedisValue[] names;
        try { names = db.SetMembers(options.KeyPrefix + "noderooms:" + options.NodeId); }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed("sweeping rooms", e);
            return;
        }
        foreach (var name in names)
            if (local.Find(name!) == null)
                db.ScriptEvaluate(ClusterScripts.RemoveIfUnheld, null, [options.KeyPrefix, name], CommandFlags.FireAndForget);
    }

    // ---- plumbing ----

    void Send(string script)
    {
        try { db.ScriptEvaluate(script, null, args.ToArray(), CommandFlags.FireAndForget); }
        catch (Exception e) when (e is RedisException or TimeoutException) { Failed("recording a room", e); }
    }

    void RemoveRecord(string room)
    {
        try { db.ScriptEvaluate(ClusterScripts.Remove, null, [options.KeyPrefix, room], CommandFlags.FireAndForget); }
        catch (Exception e) when (e is RedisException or TimeoutException) { Failed("removing a room", e); }
    }

    RedisResult Eval(string script, params string[] rest)
    {
        var values = new RedisValue[rest.Length + 1];
        values[0] = options.KeyPrefix;
        for (int i = 0; i < rest.Length; i++) values[i + 1] = rest[i];
        return db.ScriptEvaluate(script, null, values);
    }

    void AddTable(IReadOnlyDictionary<string, object?> table)
    {
        args.Add(table.Count);
        foreach (var (key, value) in table)
        {
            args.Add(key);
            args.Add(value == null ? "" : Encode(value));
        }
    }

    /// <summary>A property value as a string that compares equal exactly when the values do (type included).</summary>
    internal static string Encode(object value) => value switch
    {
        int i => "i" + i.ToString(CultureInfo.InvariantCulture),
        float f => "f" + BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture),
        string s => "s" + s,
        bool b => b ? "b1" : "b0",
        byte[] bytes => "x" + Convert.ToBase64String(bytes),
        _ => "?" + value,
    };

    static string NewTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    static bool TrySplit(string? hostPort, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrEmpty(hostPort)) return false;
        int colon = hostPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostPort.AsSpan(colon + 1), out port) || port is < 1 or > 65535) return false;
        host = hostPort[..colon];
        return true;
    }

    /// <summary>Redis trouble is logged at most every 10 s, with a count, so an outage does not flood the log.</summary>
    void Failed(string what, Exception e)
    {
        long n = Interlocked.Increment(ref failures);
        double now = clock.Elapsed.TotalSeconds;
        if (now - lastFailureLog < 10) return;
        lastFailureLog = now;
        Log.Warning($"Room service: the cluster directory failed while {what} ({n} failures so far): {e.Message}");
    }
}
