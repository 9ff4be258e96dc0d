using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Network;

/// <summary>
/// Sends a character's remote calls through its network view: the owner's button presses to every other peer,
/// and status calls to one player. Outside a room, for a character without a networked view, and for input of a
/// character this peer does not own, nothing is sent (false).
/// </summary>
public static class NetworkInput
{
    /// <summary>Replays one change of this peer's own character's input on every other peer's copy of it.</summary>
    public static bool Send(Actor actor, string method, params object?[] args) =>
        actor.IsMine && View(actor) is { } view && view.RPC(method, CallTarget.Others, args);

    /// <summary>Sends a call to the peer that owns <paramref name="actor"/>.</summary>
    public static bool SendToOwner(Actor actor, string method, params object?[] args) =>
        View(actor) is { } view && view.RPC(method, CallTarget.Player(view.OwnerActorNumber), args);

    /// <summary>Sends a call through <paramref name="actor"/>'s view to one player by number (below 1: nobody).</summary>
    public static bool SendToPlayer(Actor actor, int playerNumber, string method, params object?[] args) =>
        playerNumber >= 1 && View(actor) is { } view && view.RPC(method, CallTarget.Player(playerNumber), args);

    static NetworkView? View(Actor actor)
    {
        var view = actor.networkViewProcessor ?? actor.GetComponent<NetworkView>();
        return view is { IsNetworked: true } ? view : null;
    }
}
