namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// Bounds every message of the room protocol must keep. Both ends check them: the service drops a datagram
/// that breaks one, the client refuses to send one. Sizes are in bytes of the encoded form.
/// </summary>
public static class WireLimits
{
    /// <summary>Bumped whenever a message layout changes; peers of different versions are refused at connect.</summary>
    public const byte ProtocolVersion = 1;

    /// <summary>Largest datagram a client may send to the service (header included).</summary>
    public const int MaxClientMessageBytes = MaxRelayPayloadBytes + 64;

    /// <summary>Largest datagram the service sends (a room snapshot for a full room is the biggest).</summary>
    public const int MaxServiceMessageBytes = 64 * 1024;

    public const int MaxAppVersionBytes = 64;
    public const int MaxRoomNameBytes = 64;
    public const int MaxMessageTextBytes = 256;

    /// <summary>A service node's host name or address, as handed to a client that must reconnect there.</summary>
    public const int MaxHostBytes = 253;

    /// <summary>The one-time ticket that lets a handed-over client take its held place.</summary>
    public const int MaxTicketBytes = 64;

    public const int MaxKeyBytes = 32;
    public const int MaxStringValueBytes = 256;
    public const int MaxBlobValueBytes = 1024;

    /// <summary>Entries in one property table on the wire, and entries one room or player may hold.</summary>
    public const int MaxPropertyEntries = 32;

    /// <summary>Encoded size of all properties one room or one player may hold.</summary>
    public const int MaxPropertyBytesPerOwner = 2048;

    /// <summary>Players one room may hold, whatever its creator asked for.</summary>
    public const int MaxPlayersPerRoom = 16;

    /// <summary>Payload of one relayed message; unreliable ones must also fit in one packet.</summary>
    public const int MaxRelayPayloadBytes = 4096;
}
