using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Network;

/// <summary>
/// Carries a named remote call of one networked object to other peers, where the method of that name runs on the
/// components of the object's copy. Networking installs one in <see cref="NetworkCalls.Sender"/> while it is in a room.
/// </summary>
public interface IRemoteCallSender
{
    /// <summary>Sends <paramref name="method"/> with <paramref name="args"/> through <paramref name="view"/> to
    /// <paramref name="target"/>; <paramref name="playerNumber"/> names the receiver for <see cref="RemoteCallTarget.Player"/>.</summary>
    void Send(NetworkView view, string method, RemoteCallTarget target, int playerNumber, object?[] args);
}
