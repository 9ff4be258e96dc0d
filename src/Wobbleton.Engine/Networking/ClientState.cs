namespace Wobbleton.Engine.Networking;

/// <summary>Where a <see cref="NetworkClient"/> stands with the room service.</summary>
public enum ClientState
{
    Disconnected,
    /// <summary>Reaching the service and announcing the application version.</summary>
    Connecting,
    /// <summary>Connected, in no room; may join or create one.</summary>
    ConnectedToMaster,
    /// <summary>A join or create is under way.</summary>
    Joining,
    InRoom,
    /// <summary>A leave is under way.</summary>
    Leaving,
}
