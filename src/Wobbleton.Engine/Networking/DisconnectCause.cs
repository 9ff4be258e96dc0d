namespace Wobbleton.Engine.Networking;

/// <summary>Why a connection to the room service ended (or never started).</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>This client asked to disconnect.</summary>
    ClientDisconnect = 1,
    /// <summary>The service could not be reached or did not answer the connection request.</summary>
    ConnectFailed = 2,
    /// <summary>The service went silent for longer than the disconnect time-out.</summary>
    Timeout = 3,
    /// <summary>The service closed the connection without a reason, or shut down.</summary>
    ServerClosed = 4,
    /// <summary>The service speaks another protocol version or is not a room service.</summary>
    ProtocolMismatch = 5,
    /// <summary>The service disconnected this client for sending too much too fast.</summary>
    Flooding = 6,
    /// <summary>The service disconnected this client for not announcing its application version in time.</summary>
    HandshakeTimeout = 7,
    /// <summary>The service is full.</summary>
    ServiceFull = 8,
    /// <summary>The local network failed (no route, socket error).</summary>
    NetworkError = 9,
    /// <summary>The settings name no usable server address.</summary>
    InvalidSettings = 10,
}
