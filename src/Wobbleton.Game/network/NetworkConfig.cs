using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;

namespace Wobbleton.Game.Network;

/// <summary>
/// The networking service's stored settings of one world (where the room service is). The runner fills them from the
/// command line; the lobby adds the application version when it connects.
/// </summary>
public sealed class NetworkConfig
{
    public static NetworkConfig Of(GameWorld world) => world.Services.GetOrAdd<NetworkConfig>();

    /// <summary>Host and port of the room service; a service on this machine by default.</summary>
    public string ServerAddress { get; set; } = NetworkSettings.DefaultServerAddress;
    public int ServerPort { get; set; } = NetworkSettings.DefaultServerPort;

    /// <summary>Starts a room service in this process when none listens on the local port (set by the runner).</summary>
    public Action<int>? LocalServiceStarter { get; set; }

    /// <summary>Players needed before a match starts, when a run asks for fewer than the lobby's own 4 (2 to 4).</summary>
    public byte? StartPlayersPerRoom { get; set; }

    /// <summary>Milliseconds of silence from the service after which a game counts its connection as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = new NetworkSettings().DisconnectTimeoutMs;

    /// <summary>The stored settings, without an application version yet.</summary>
    public NetworkSettings CreateSettings() => new()
    {
        ServerAddress = ServerAddress,
        ServerPort = ServerPort,
        LocalServiceStarter = LocalServiceStarter,
        DisconnectTimeoutMs = DisconnectTimeoutMs,
    };
}
