using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Network;

/// <summary>
/// Plugs in-room replication into the game at start-up: which methods peers may call (the game's handlers are
/// named "PunRpc_…" and "PunRPC_…"), the remote-input receiver on copies of other players' characters, death
/// through the networking service, and the match interface's remote calls.
/// </summary>
public sealed class ReplicationContent : IContentProvider
{
    public static readonly string[] RemoteCallPrefixes = ["PunRpc_", "PunRPC_"];

    public void Register(SceneRegistry scenes)
    {
        RemoteCalls.CallablePrefixes = RemoteCallPrefixes;
        Actor.RemoteInputHook = AddRemoteInput;
        Actor.NetworkDestroy = static actor => NetworkObjects.Destroy(actor.GameObject);
        MatchRemoteCalls.SendToOthers = static (actor, name, args) => NetworkInput.Send(actor, name, args);
        MatchRemoteCalls.SendToOwner = static (actor, name, args) => NetworkInput.SendToOwner(actor, name, args);
    }

    /// <summary>A human character that another peer owns is steered by that peer's replicated place and presses.</summary>
    static void AddRemoteInput(Actor actor)
    {
        if (!actor.InRoom || actor.IsMine || actor.GetComponent<NetworkInputProcessorHuman>() != null) return;
        actor.GameObject.AddComponent(new NetworkInputProcessorHuman { actor = actor });
    }
}
