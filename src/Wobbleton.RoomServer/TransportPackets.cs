using System.Buffers.Binary;
using System.Net;

namespace Wobbleton.RoomServer;

/// <summary>
/// The transport library's connection-request datagram, as far as the service needs to know it: the first byte's
/// low 5 bits name the kind of packet; a connection request has the library's protocol id at 1, its connection time
/// at 5, the peer id at 13, the size of the target address at 17, the address, then the client's connection data.
/// The service reads it to spot forged requests; tests and load runs write it to play a forger.
/// </summary>
public static class TransportPackets
{
    public const int ConnectRequestProperty = 6;
    public const int ConnectRequestHeaderBytes = 18;
    public const int ConnectionTimeOffset = 5;
    public const int AddressSizeOffset = 17;
    const int LibraryProtocolId = 13;

    public static bool IsConnectRequest(ReadOnlySpan<byte> packet) =>
        packet.Length >= ConnectRequestHeaderBytes && (packet[0] & 0x1F) == ConnectRequestProperty;

    /// <summary>A connection request to <paramref name="server"/> made at <paramref name="connectionTime"/> (ticks) carrying <paramref name="data"/>.</summary>
    public static byte[] ConnectRequest(IPEndPoint server, long connectionTime, ReadOnlySpan<byte> data)
    {
        var address = server.Serialize();
        var packet = new byte[ConnectRequestHeaderBytes + address.Size + data.Length];
        packet[0] = ConnectRequestProperty;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), LibraryProtocolId);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(ConnectionTimeOffset), connectionTime);
        packet[AddressSizeOffset] = (byte)address.Size;
        for (int i = 0; i < address.Size; i++) packet[ConnectRequestHeaderBytes + i] = address[i];
        data.CopyTo(packet.AsSpan(ConnectRequestHeaderBytes + address.Size));
        return packet;
    }
}
