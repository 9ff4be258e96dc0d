namespace Wobbleton.Engine.Networking.Replication;

/// <summary>A component told, on every peer, that its object was just created through network instantiation.</summary>
public interface INetworkInstantiateHandler
{
    void OnNetworkInstantiate(NetworkView view);
}
