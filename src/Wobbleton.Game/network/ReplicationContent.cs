using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Network;

/// <summary>
/// Plugs in-room replication into the game: which methods peers may call (the game's handlers are named
/// "PunRpc_…" and "PunRPC_…"), and in each world the characters' network port (remote input on copies of other
/// players' characters, death through the networking service, remote calls).
/// </summary>
public static class ReplicationContent
{
    public static readonly string[] RemoteCallPrefixes = ["PunRpc_", "PunRPC_"];

    public static void Register(SceneRegistry scenes)
    {
        RemoteCalls.CallablePrefixes = RemoteCallPrefixes;
        scenes.AddWorldSetUp(static world => world.Services.Set<ICharacterNetwork>(new RoomCharacterNetwork(world)));
    }
}
