using Wobbleton.Game.Character;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// How the match interfaces reach other peers: by a named remote call through a character's network identity.
/// The networking layer installs the senders when it joins a room; until then (single-player, tests) every call
/// is dropped, which is what an offline match wants.
/// </summary>
public static class MatchRemoteCalls
{
    /// <summary>Sends a call to every other peer through <c>via</c>'s network identity.</summary>
    public static Action<Actor, string, object?[]>? SendToOthers { get; set; }

    /// <summary>Sends a call to the peer that owns <c>via</c>.</summary>
    public static Action<Actor, string, object?[]>? SendToOwner { get; set; }

    public static void ToOthers(Actor via, string name, params object?[] args) => SendToOthers?.Invoke(via, name, args);

    public static void ToOwner(Actor via, string name, params object?[] args) => SendToOwner?.Invoke(via, name, args);
}
