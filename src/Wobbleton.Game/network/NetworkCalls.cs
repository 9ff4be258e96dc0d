using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Network;

/// <summary>
/// The game's way to send a character's remote calls: to every other peer, to the character's owner, or to one
/// player. A call leaves only while the character is in a room and has a network view; otherwise (single-player,
/// offline) nothing is sent and the call reports false, so that callers never wait on an answer that cannot come.
/// </summary>
public static class NetworkCalls
{
    /// <summary>Where calls leave; the view's room unless a test puts something else here.</summary>
    public static IRemoteCallSender Sender { get; set; } = ViewRemoteCallSender.Instance;

    /// <summary>Sends to every other peer in the room.</summary>
    public static bool ToOthers(Actor actor, string method, params object?[] args) => Send(actor, method, CallTarget.Others, args);

    /// <summary>Sends to the peer that owns <paramref name="actor"/>.</summary>
    public static bool ToOwner(Actor actor, string method, params object?[] args)
    {
        var view = actor.networkViewProcessor;
        return view != null && Send(actor, method, CallTarget.Player(view.OwnerActorNumber), args);
    }

    /// <summary>Sends to player <paramref name="playerNumber"/>; a number below 1 names nobody and sends nothing.</summary>
    public static bool ToPlayer(Actor actor, int playerNumber, string method, params object?[] args)
        => playerNumber >= 1 && Send(actor, method, CallTarget.Player(playerNumber), args);

    static bool Send(Actor actor, string method, CallTarget target, object?[]? args)
    {
        var view = actor.networkViewProcessor;
        if (view == null || !actor.InRoom) return false;
        try
        {
            return Sender.Send(view, method, target, args ?? []);
        }
        catch (Exception e)
        {
            // A failed send must not take the physics step or the frame down with it.
            Log.Error($"Remote call {method} of '{actor.Name}' failed: {e.Message}");
            return false;
        }
    }
}
