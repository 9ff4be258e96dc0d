using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character;

/// <summary>
/// What characters (and the match interfaces acting for them) need of the network: whether the game is in a
/// room, the remote-input receiver on copies of other players' characters, removal everywhere, and remote calls
/// through a character's network identity. The networking layer installs its implementation in each world; a
/// world without one is offline: never in a room, and every call is dropped.
/// </summary>
public interface ICharacterNetwork
{
    bool InRoom { get; }

    /// <summary>A human character another peer owns gets the receiver of that peer's replicated input.</summary>
    void AddRemoteInput(Actor actor);

    /// <summary>Removes the character on every peer.</summary>
    void Destroy(Actor actor);

    /// <summary>Replays a call on every other peer's copy of <paramref name="via"/>; false when nothing was sent.</summary>
    bool SendToOthers(Actor via, string method, params object?[] args);

    /// <summary>Sends a call to the peer that owns <paramref name="via"/>; false when nothing was sent.</summary>
    bool SendToOwner(Actor via, string method, params object?[] args);

    /// <summary>Sends a call through <paramref name="via"/>'s identity to one player by number; false when nothing was sent.</summary>
    bool SendToPlayer(Actor via, int playerNumber, string method, params object?[] args);

    /// <summary>The world's network port, or the offline one when networking installed none.</summary>
    public static ICharacterNetwork Of(GameWorld world) => world.Services.Get<ICharacterNetwork>() ?? Offline.Instance;

    /// <summary>Alone: never in a room, nothing to send.</summary>
    sealed class Offline : ICharacterNetwork
    {
        public static readonly Offline Instance = new();
        public bool InRoom => false;
        public void AddRemoteInput(Actor actor) { }
        public void Destroy(Actor actor) { }
        public bool SendToOthers(Actor via, string method, params object?[] args) => false;
        public bool SendToOwner(Actor via, string method, params object?[] args) => false;
        public bool SendToPlayer(Actor via, int playerNumber, string method, params object?[] args) => false;
    }
}
