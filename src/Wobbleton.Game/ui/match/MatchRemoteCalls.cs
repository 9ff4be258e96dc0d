using Wobbleton.Game.Character;

namespace Wobbleton.Game.Ui.Match;

/// <summary>
/// How the match interfaces reach other peers: by a named remote call through a character's network identity,
/// over its world's network port. Offline (single-player, tests) every call is dropped, which is what an
/// offline match wants.
/// </summary>
public static class MatchRemoteCalls
{
    public static void ToOthers(Actor via, string name, params object?[] args) => via.Network.SendToOthers(via, name, args);

    public static void ToOwner(Actor via, string name, params object?[] args) => via.Network.SendToOwner(via, name, args);
}
