using System.Net;
using System.Net.Sockets;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.RoomServer;

namespace Wobbleton;

/// <summary>
/// The room service this game process hosts when the configured service is on this machine and nothing holds
/// its port, so one person can start several game windows and play: the first window serves, the others join it.
/// </summary>
public static class LocalRoomService
{
    static RoomService? running;
    static readonly object Gate = new();

    /// <summary>Starts a service on 127.0.0.1:<paramref name="port"/> unless one is already there.</summary>
    public static void EnsureRunning(int port)
    {
        lock (Gate)
        {
            if (running is { IsRunning: true } && running.Port == port) return;
            if (PortIsFree(port)) Host(port);
        }
    }

    /// <summary>Starts a service on a free loopback port (--server 127.0.0.1:0): the port it holds, or null when it could not start.</summary>
    public static int? StartOnFreePort()
    {
        lock (Gate) return Host(0);
    }

    static int? Host(int port)
    {
        var service = new RoomService(new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = port });
        if (!service.Start()) return null;
        running?.Dispose();
        running = service;
        Log.Info($"Hosting the room service in this process on 127.0.0.1:{service.Port}.");
        return service.Port;
    }

    /// <summary>Stops the hosted service, if any (at the end of the run).</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            running?.Dispose();
            running = null;
        }
    }

    static bool PortIsFree(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ExclusiveAddressUse = true };
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
