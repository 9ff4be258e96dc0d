namespace Wobbleton.Engine.Networking.Replication;

/// <summary>
/// A component whose state the owning peer sends to the copies on every serialisation tick (unreliable):
/// <see cref="Write"/> runs on the owner, <see cref="Read"/> on each copy with what the owner wrote, in the same order.
/// The components a view observes are written one after the other into one stream, so each must read exactly what it wrote.
/// </summary>
public interface INetworkObserved
{
    void Write(SerializationStream stream);
    void Read(SerializationStream stream);
}
