namespace Wobbleton.RoomServer;

/// <summary>What a random join looks for: a room of the application version, open, visible, with a free place.</summary>
internal readonly record struct RoomQuery(string AppVersion, byte WantedMaxPlayers, IReadOnlyDictionary<string, object?> Wanted)
{
    public bool Fits(Room room) =>
        room.AppVersion == AppVersion && room.IsOpen && room.IsVisible && !room.IsFull
        && (WantedMaxPlayers == 0 || room.MaxPlayers == WantedMaxPlayers)
        && (Wanted.Count == 0 || room.Matches(Wanted));
}

/// <summary>Where a join-or-create put the player.</summary>
internal readonly record struct Placement(Room? Local, bool Created, RemotePlace? Remote)
{
    public static readonly Placement None = default;
    public static Placement Here(Room room, bool created) => new(room, created, null);
    public static Placement There(RemotePlace place) => new(null, false, place);
}

/// <summary>A place held for the player in a room of another service node, which the client claims there with the ticket.</summary>
internal sealed record RemotePlace(string RoomName, string Host, int Port, string Ticket);

/// <summary>
/// Where the service keeps its rooms and finds one to join: the rooms this process hosts, and, in a cluster, the
/// directory all nodes share. Whatever holds the rooms must run <see cref="FindOrAdd"/> as one step, and the caller
/// takes the place in the returned room before anyone else can look, so two players asking at the same moment can
/// never each make a room of their own. Only the service thread calls it.
/// </summary>
internal interface IRoomDirectory : IDisposable
{
    /// <summary>Rooms hosted by this process.</summary>
    int Count { get; }

    /// <summary>A room hosted here, by name.</summary>
    Room? Find(string name);

    /// <summary>The oldest room hosted here that fits, so rooms fill up rather than many half-empty ones waiting; null when none does.</summary>
    Room? FindOpen(in RoomQuery query);

    void Add(Room room);

    void Remove(Room room);

    /// <summary>
    /// The oldest room that fits (here or, in a cluster, on any node), or else a new one: <paramref name="create"/>
    /// makes it here, named by the directory (null: the service names it). <see cref="Placement.None"/> when no
    /// room may be made.
    /// </summary>
    Placement FindOrAdd(in RoomQuery query, Func<string?, Room?> create, RoomRecord createRecord);

    /// <summary>Whether <paramref name="ticket"/> holds a place in the named room, hosted here, for a client handed over from another node.</summary>
    bool HoldsPlace(string roomName, string ticket);

    /// <summary>A room hosted here changed (players, open, properties); the ticket of the place its new player took, if any.</summary>
    void Changed(Room room, string? claimedTicket = null);

    /// <summary>Called by the service thread a few times a second (heart-beats, clean-up).</summary>
    void Tick(int peers);

    /// <summary>Extra words for the stats line (cluster totals); empty when alone.</summary>
    string Describe();

    /// <summary>Forgets every room. <paramref name="clean"/>: also take them out of any shared directory (a clean stop, not a crash).</summary>
    void Close(bool clean);
}

/// <summary>What a shared directory stores of a room it is asked to make: capacity, whether it is listed, the properties players match on.</summary>
internal readonly record struct RoomRecord(int MaxPlayers, bool Listed, IReadOnlyDictionary<string, object?> Properties);

/// <summary>
/// The rooms of one service process, in memory: the directory when the service runs alone. Only the service
/// thread calls it, so finding a room and taking a place in it cannot be split by another request.
/// </summary>
internal sealed class InMemoryRoomDirectory : IRoomDirectory
{
    readonly Dictionary<string, Room> byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Room>> byVersion = new(StringComparer.Ordinal);

    public int Count => byName.Count;

    public Room? Find(string name) => byName.GetValueOrDefault(name);

    public Room? FindOpen(in RoomQuery query)
    {
        if (!byVersion.TryGetValue(query.AppVersion, out var rooms)) return null;
        foreach (var room in rooms)
            if (query.Fits(room)) return room;
        return null;
    }

    public void Add(Room room)
    {
        byName.Add(room.Name, room);
        if (!byVersion.TryGetValue(room.AppVersion, out var list)) byVersion[room.AppVersion] = list = new List<Room>();
        list.Add(room);
    }

    public void Remove(Room room)
    {
        if (!byName.Remove(room.Name)) return;
        if (byVersion.TryGetValue(room.AppVersion, out var list))
        {
            list.Remove(room);
            if (list.Count == 0) byVersion.Remove(room.AppVersion);
        }
    }

    public Placement FindOrAdd(in RoomQuery query, Func<string?, Room?> create, RoomRecord createRecord)
    {
        if (FindOpen(query) is { } open) return Placement.Here(open, created: false);
        if (create(null) is not { } made) return Placement.None;
        Add(made);
        return Placement.Here(made, created: true);
    }

    public bool HoldsPlace(string roomName, string ticket) => false;

    public void Changed(Room room, string? claimedTicket = null) { }

    public void Tick(int peers) { }

    public string Describe() => "";

    public void Close(bool clean)
    {
        byName.Clear();
        byVersion.Clear();
    }

    public void Dispose() => Close(clean: true);
}
