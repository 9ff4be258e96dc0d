namespace Wobbleton.Engine.Networking.Wire;

/// <summary>
/// The few bytes a client puts in its transport connection request, so the service turns away
/// anything that does not speak this protocol before it costs a peer slot.
/// </summary>
public static class WireProtocol
{
    static ReadOnlySpan<byte> Magic => "WBTN"u8;

    /// <summary>Length of <see cref="WriteConnectRequest"/>'s output without a session token.</summary>
    public const int ConnectRequestBytes = 5;

    /// <summary>Length of the token the service hands each connection, with which the same client may connect again
    /// from the same address and port while the service still holds its old connection.</summary>
    public const int SessionTokenBytes = 16;

    /// <summary>The request bytes; with the token of the client's live session when it connects again from the same endpoint.</summary>
    public static byte[] WriteConnectRequest(ReadOnlySpan<byte> sessionToken = default)
    {
        bool withToken = sessionToken.Length == SessionTokenBytes;
        var data = new byte[ConnectRequestBytes + (withToken ? SessionTokenBytes : 0)];
        Magic.CopyTo(data);
        data[4] = WireLimits.ProtocolVersion;
        if (withToken) sessionToken.CopyTo(data.AsSpan(ConnectRequestBytes));
        return data;
    }

    /// <summary>Whether the request bytes are ours and of this protocol version (with or without a session token).</summary>
    public static bool IsValidConnectRequest(ReadOnlySpan<byte> data) =>
        data.Length is ConnectRequestBytes or ConnectRequestBytes + SessionTokenBytes
        && data[..4].SequenceEqual(Magic) && data[4] == WireLimits.ProtocolVersion;

    /// <summary>The session token of a valid request that carries one.</summary>
    public static bool TryReadSessionToken(ReadOnlySpan<byte> data, out ReadOnlySpan<byte> token)
    {
        token = default;
        if (data.Length != ConnectRequestBytes + SessionTokenBytes || !IsValidConnectRequest(data)) return false;
        token = data[ConnectRequestBytes..];
        return true;
    }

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
