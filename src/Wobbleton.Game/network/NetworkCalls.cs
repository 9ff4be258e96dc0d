using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Network;

/// <summary>
/// The game's way to send a character's remote calls. A call leaves only while the character is in a room, has a
/// network view and a sender is installed; otherwise (single-player, offline) nothing is sent and the call reports
/// false, so that callers never wait on an answer that cannot come.
/// </summary>
public static class NetworkCalls
{
    /// <summary>Installed by networking while it is in a room; null offline.</summary>
    public static IRemoteCallSender? Sender { get; set; }

    static readonly object?[] NoArgs = [];

    /// <summary>Sends to every other peer in the room.</summary>
    public static bool ToOthers(Actor actor, string method, params object?[] args) => Send(actor, method, RemoteCallTarget.Others, 0, args);

    /// <summary>Sends to the peer that owns <paramref name="actor"/>.</summary>
    public static bool ToOwner(Actor actor, string method, params object?[] args) => Send(actor, method, RemoteCallTarget.Owner, 0, args);

    /// <summary>Sends to player <paramref name="playerNumber"/>; a number below 1 names nobody and sends nothing.</summary>
    public static bool ToPlayer(Actor actor, int playerNumber, string method, params object?[] args)
        => playerNumber >= 1 && Send(actor, method, RemoteCallTarget.Player, playerNumber, args);

    static bool Send(Actor actor, string method, RemoteCallTarget target, int playerNumber, object?[]? args)
    {
        var sender = Sender;
        var view = actor.networkViewProcessor;
        if (sender == null || view == null || !actor.InRoom) return false;
        try
        {
            sender.Send(view, method, target, playerNumber, args ?? NoArgs);
            return true;
        }
        catch (Exception e)
        {
            // A failed send must not take the physics step or the frame down with it.
            Log.Error($"Remote call {method} of '{actor.Name}' failed: {e.Message}");
            return false;
        }
    }
}
