using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Network;

/// <summary>
/// Carries a named remote call of one networked object to other peers, where the method of that name runs on the
/// components of the object's copy. The game's calls leave through <see cref="NetworkCalls.Sender"/>.
/// </summary>
public interface IRemoteCallSender
{
    /// <summary>Sends <paramref name="method"/> with <paramref name="args"/> through <paramref name="view"/>; false when nothing was sent.</summary>
    bool Send(NetworkView view, string method, CallTarget target, object?[] args);
}

/// <summary>Sends through the view's own room (<see cref="NetworkView.RPC"/>).</summary>
public sealed class ViewRemoteCallSender : IRemoteCallSender
{
    public static readonly ViewRemoteCallSender Instance = new();

    public bool Send(NetworkView view, string method, CallTarget target, object?[] args) => view.RPC(method, target, args);
}
