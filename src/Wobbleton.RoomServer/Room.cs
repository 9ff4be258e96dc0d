using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.RoomServer;

/// <summary>
/// One room of the service: its players in the order they joined (so the first is the longest present,
/// the master client), its custom properties and its open and visible flags.
/// </summary>
internal sealed class Room(string name, string appVersion, int maxPlayers)
{
    int nextPlayerNumber = 1;

    public string Name { get; } = name;
    public string AppVersion { get; } = appVersion;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public PropertySet Properties { get; } = new();
    public List<ServicePeer> Players { get; } = new();

    public ServicePeer? Master => Players.Count > 0 ? Players[0] : null;
    public bool IsFull => Players.Count >= MaxPlayers;

    public RoomFlags Flags => (IsOpen ? RoomFlags.Open : 0) | (IsVisible ? RoomFlags.Visible : 0);

    /// <summary>Adds the peer with the next player number; numbers are never handed out twice in a room.</summary>
    public int Add(ServicePeer peer)
    {
        Players.Add(peer);
        return nextPlayerNumber++;
    }

    public ServicePeer? FindPlayer(int number)
    {
        foreach (var p in Players)
            if (p.PlayerNumber == number) return p;
        return null;
    }

    /// <summary>Whether every wanted entry is present with an equal value.</summary>
    public bool Matches(IReadOnlyDictionary<string, object?> wanted)
    {
        foreach (var (key, value) in wanted)
            if (!Properties.Values.TryGetValue(key, out var have) || !PropertyCodec.ValuesEqual(have, value)) return false;
        return true;
    }
}
