namespace Wobbleton.Engine.Networking;

/// <summary>Where and how a <see cref="NetworkClient"/> reaches the room service.</summary>
public sealed class NetworkSettings
{
    public const string DefaultServerAddress = "127.0.0.1";
    public const int DefaultServerPort = 7777;

    /// <summary>Host name or IP address of the room service.</summary>
    public string ServerAddress { get; set; } = DefaultServerAddress;

    public int ServerPort { get; set; } = DefaultServerPort;

    /// <summary>Announced at connect; the service lets only clients of the same version meet.</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>Milliseconds to keep trying to reach the service before reporting <see cref="DisconnectCause.ConnectFailed"/>.</summary>
    public int ConnectTimeoutMs { get; set; } = 5000;

    /// <summary>Milliseconds of silence from the service after which the client reports <see cref="DisconnectCause.Timeout"/>.</summary>
    public int DisconnectTimeoutMs { get; set; } = 10000;

    /// <summary>
    /// Read the socket in <see cref="NetworkClient.Service"/> instead of on background threads. For load tests that
    /// run thousands of clients in one process; a game leaves it off.
    /// </summary>
    public bool PollSocketManually { get; set; }

    /// <summary>The local IPv4 address to send from; null picks one (loopback for a service on this machine).
    /// Tests and load runs use other loopback addresses (127.0.0.2 …) to play players on other machines.</summary>
    public System.Net.IPAddress? LocalAddress { get; set; }

    /// <summary>
    /// Called with the port before connecting to a service on this machine (a loopback address or "localhost"):
    /// may start a room service in this process when none listens there. Null: connect as configured.
    /// </summary>
    public Action<int>? LocalServiceStarter { get; set; }

    /// <summary>Whether <see cref="ServerAddress"/> names this machine.</summary>
    public bool IsLocalServer =>
        string.Equals(ServerAddress, "localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(ServerAddress, out var a) && System.Net.IPAddress.IsLoopback(a));

    public NetworkSettings Clone() => (NetworkSettings)MemberwiseClone();
}
