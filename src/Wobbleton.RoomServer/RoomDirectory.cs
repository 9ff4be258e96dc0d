namespace Wobbleton.RoomServer;

/// <summary>What a random join looks for: a room of the application version, open, visible, with a free place.</summary>
internal readonly record struct RoomQuery(string AppVersion, byte WantedMaxPlayers, IReadOnlyDictionary<string, object?> Wanted)
{
    public bool Fits(Room room) =>
        room.AppVersion == AppVersion && room.IsOpen && room.IsVisible && !room.IsFull
        && (WantedMaxPlayers == 0 || room.MaxPlayers == WantedMaxPlayers)
        && (Wanted.Count == 0 || room.Matches(Wanted));
}

/// <summary>
/// Where the service keeps its rooms and finds one to join. The seam for a shared directory (several service
/// processes, a store of their own): whatever holds the rooms must run <see cref="FindOrAdd"/> as one step, and the
/// caller takes the place in the returned room before anyone else can look, so two players asking at the same
/// moment can never each make a room of their own.
/// </summary>
internal interface IRoomDirectory
{
    int Count { get; }

    Room? Find(string name);

    /// <summary>The oldest room that fits, so rooms fill up rather than many half-empty ones waiting; null when none does.</summary>
    Room? FindOpen(in RoomQuery query);

    void Add(Room room);

    void Remove(Room room);

    void Clear();

    /// <summary>The oldest room that fits, or else the room <paramref name="create"/> makes, added; null when it makes none.</summary>
    Room? FindOrAdd(in RoomQuery query, Func<Room?> create, out bool created);
}

/// <summary>
/// The rooms of one service process, in memory. Only the service thread calls it, so finding a room and taking a
/// place in it cannot be split by another request.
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

    public void Clear()
    {
        byName.Clear();
        byVersion.Clear();
    }

    public Room? FindOrAdd(in RoomQuery query, Func<Room?> create, out bool created)
    {
        created = false;
        if (FindOpen(query) is { } open) return open;
        if (create() is not { } made) return null;
        Add(made);
        created = true;
        return made;
    }
}
