using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Network;

/// <summary>Plugs multiplayer into each world: the home screen's multiplayer and cancel buttons reach the lobby.</summary>
public static class NetworkContent
{
    public static void Register(SceneRegistry scenes) =>
        scenes.AddWorldSetUp(static world => world.Services.Set<IMatchmaking>(new LobbyMatchmaking()));
}
