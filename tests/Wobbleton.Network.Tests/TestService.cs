/*
 * Starts a RoomService inside the test process and fails the test at once if it cannot listen; a
 * test's own options are applied before the service is built.
 */
using System.Net;
using Wobbleton.RoomServer;

namespace Wobbleton.Network.Tests;

/// <summary>A room service on a free loopback port, quiet, stopped at dispose.</summary>
sealed class TestService : IDisposable
{
    public TestService(Action<RoomServiceOptions>? configure = null)
    {
        var options = new RoomServiceOptions { BindAddress = IPAddress.Loopback, Port = 0, LogEvents = false, StatsIntervalSeconds = 0 };
        configure?.Invoke(options);
        Service = new RoomService(options);
        Assert.True(Service.Start(), "the test service could not start");
    }

    public RoomService Service { get; }
    /// <summary>
    /// Port 0 was asked for, so the real number comes from the service.
    /// </summary>
    public int Port => Service.Port;

    public void Dispose() => Service.Dispose();
}
