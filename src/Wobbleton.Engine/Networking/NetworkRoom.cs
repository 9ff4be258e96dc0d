using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking;

/// <summary>The room this client is in, as last confirmed by the service.</summary>
public sealed class NetworkRoom
{
    readonly Dictionary<int, NetworkPlayer> players = new();

    readonly NetworkClient client;

    internal NetworkRoom(NetworkClient client, string name, byte maxPlayers, RoomFlags flags)
    {
        this.client = client;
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

    /// <summary>Sends changes of the room's properties (null removes); false when this is no longer the client's room.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes) =>
        client.CurrentRoom == this && client.SetRoomProperties(changes);

    /// <summary>Opens or closes the room to further joins; false when this is no longer the client's room.</summary>
    public bool SetOpen(bool open) => client.CurrentRoom == this && client.SetRoomOpen(open);

    internal void Add(NetworkPlayer player) => players[player.ActorNumber] = player;
    internal bool Remove(int actorNumber, out NetworkPlayer? player) => players.Remove(actorNumber, out player);

    public override string ToString() => $"{Name} ({PlayerCount}/{MaxPlayers}{(IsOpen ? "" : ", closed")})";
}
