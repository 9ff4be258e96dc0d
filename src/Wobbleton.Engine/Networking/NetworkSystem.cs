using Wobbleton.Engine.Core;

namespace Wobbleton.Engine.Networking;

/// <summary>
/// Owns the world's <see cref="NetworkClient"/> and services it once per frame, after LateUpdate, so network
/// notifications and messages reach the game on the main thread between frames. Raises
/// <see cref="SerializationTick"/> at <see cref="SerializationRate"/> per second of real time while in a room,
/// the moment for replicated objects to send their state.
/// </summary>
public sealed class NetworkSystem : EngineSystem
{
    NetworkClient? client;
    double nextTick;

    /// <summary>The client, made with default settings on first use (see <see cref="NetworkClient.Configure"/>).</summary>
    public NetworkClient Client => client ??= CreateClient();

    /// <summary>State sends per second while in a room (clamped to 1..60).</summary>
    public float SerializationRate { get; set; } = 20f;

    /// <summary>Raised on the main thread at <see cref="SerializationRate"/> while the client is in a room.</summary>
    public event Action? SerializationTick;

    NetworkClient CreateClient()
    {
        var made = new NetworkClient();
        // Networked objects follow the client from its first message on.
        World.GetSystem<Replication.ReplicationSystem>().Attach(this, made);
        return made;
    }

    public override void FrameEnd()
    {
        if (client == null) return;
        client.Service();
        if (!client.InRoom) return;
        double now = World.Clock.UnscaledTime;
        if (now < nextTick) return;
        double interval = 1.0 / Math.Clamp(SerializationRate, 1f, 60f);
        // After a stall (or on entering a room) start afresh instead of sending a burst of catch-up ticks.
        nextTick = now - nextTick > interval ? now + interval : nextTick + interval;
        SerializationTick?.Invoke();
    }

    public override void Shutdown()
    {
        client?.Dispose();
        client = null;
    }
}
