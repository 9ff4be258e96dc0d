namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// The few bytes a client puts in its transport connection request, so the service turns away
/// anything that does not speak this protocol before it costs a peer slot.
/// </summary>
public static class WireProtocol
{
    static ReadOnlySpan<byte> Magic => "WBTN"u8;

    /// <summary>Length of <see cref="WriteConnectRequest"/>'s output.</summary>
    public const int ConnectRequestBytes = 5;

    public static byte[] WriteConnectRequest()
    {
        var data = new byte[ConnectRequestBytes];
        Magic.CopyTo(data);
        data[4] = WireLimits.ProtocolVersion;
        return data;
    }

    /// <summary>Whether the request bytes are ours and of this protocol version.</summary>
    public static bool IsValidConnectRequest(ReadOnlySpan<byte> data) =>
        data.Length == ConnectRequestBytes && data[..4].SequenceEqual(Magic) && data[4] == WireLimits.ProtocolVersion;

    /// <summary>The bytes the service attaches when it ends or refuses a connection.</summary>
    public static byte[] WriteDisconnectReason(DisconnectCause cause) => [WireLimits.ProtocolVersion, (byte)cause];

    /// <summary>Reads what <see cref="WriteDisconnectReason"/> wrote; false for anything else.</summary>
    public static bool TryReadDisconnectReason(ReadOnlySpan<byte> data, out DisconnectCause cause)
    {
        cause = DisconnectCause.None;
        if (data.Length != 2 || data[0] != WireLimits.ProtocolVersion || !Enum.IsDefined((DisconnectCause)data[1])) return false;
        cause = (DisconnectCause)data[1];
        return true;
    }
}
