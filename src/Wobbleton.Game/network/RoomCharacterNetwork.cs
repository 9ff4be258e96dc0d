using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Network;

/// <summary>
/// Characters over the room service: in a room while the world's client is, another peer's human character is
/// steered by that peer's replicated input, death is a networked destroy, and remote calls go through the
/// character's network view.
/// </summary>
public sealed class RoomCharacterNetwork(GameWorld world) : ICharacterNetwork
{
    public bool InRoom => world.FindSystem<NetworkSystem>()?.Client.InRoom == true;

    public void AddRemoteInput(Actor actor)
    {
        if (!actor.InRoom || actor.IsMine || actor.GetComponent<NetworkInputProcessorHuman>() != null) return;
        actor.GameObject.AddComponent(new NetworkInputProcessorHuman { actor = actor });
    }

    public void Destroy(Actor actor) => NetworkObjects.Destroy(actor.GameObject);

    public bool SendToOthers(Actor via, string method, params object?[] args) => NetworkInput.Send(via, method, args);

    public bool SendToOwner(Actor via, string method, params object?[] args) => NetworkInput.SendToOwner(via, method, args);

    public bool SendToPlayer(Actor via, int playerNumber, string method, params object?[] args) =>
        NetworkInput.SendToPlayer(via, playerNumber, method, args);
}
