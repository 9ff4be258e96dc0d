using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking;

/// <summary>The room this client is in, as last confirmed by the service.</summary>
public sealed class NetworkRoom
{
    readonly Dictionary<int, NetworkPlayer> players = new();

    internal NetworkRoom(string name, byte maxPlayers, RoomFlags flags)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = (flags & RoomFlags.Open) != 0;
        IsVisible = (flags & RoomFlags.Visible) != 0;
    }

    /// <summary>The name the service gave the room.</summary>
    public string Name { get; }
    public byte MaxPlayers { get; }

    /// <summary>Whether the room takes joins. Change it with <see cref="NetworkClient.SetRoomOpen"/>.</summary>
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; }
    public int PlayerCount => players.Count;

    /// <summary>Players by player number.</summary>
    public IReadOnlyDictionary<int, NetworkPlayer> Players => players;

    /// <summary>Player number of the master client.</summary>
    public int MasterClientActorNumber { get; internal set; }

    internal PropertySet Properties { get; } = new();
    public IReadOnlyDictionary<string, object> CustomProperties => Properties.Values;

    public NetworkPlayer? GetPlayer(int actorNumber) => players.GetValueOrDefault(actorNumber);

    internal void Add(NetworkPlayer player) => players[player.ActorNumber] = player;
    internal bool Remove(int actorNumber, out NetworkPlayer? player) => players.Remove(actorNumber, out player);

    public override string ToString() => $"{Name} ({PlayerCount}/{MaxPlayers}{(IsOpen ? "" : ", closed")})";
}
