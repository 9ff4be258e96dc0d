using Wobbleton.Engine.Networking.Wire;

namespace Wobbleton.Engine.Networking;

/// <summary>One player of the current room as this client knows it, or the local player outside a room.</summary>
public sealed class NetworkPlayer
{
    readonly NetworkClient client;

    internal NetworkPlayer(NetworkClient client, int actorNumber, bool isLocal)
    {
        this.client = client;
        ActorNumber = actorNumber;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room, from 1; 0 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    /// <summary>This client's own player.</summary>
    public bool IsLocal { get; }

    internal PropertySet Properties { get; } = new();

    /// <summary>The player's custom properties as last confirmed by the service.</summary>
    public IReadOnlyDictionary<string, object> CustomProperties => Properties.Values;

    /// <summary>
    /// Sends changes of this player's properties (null removes). Only the local player's own properties can be
    /// changed; for anyone else this is refused (false).
    /// </summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes) =>
        IsLocal && client.LocalPlayer == this && client.SetLocalPlayerProperties(changes);

    public override string ToString() => $"player {ActorNumber}{(IsLocal ? " (local)" : "")}";
}
