using Wobbleton.Engine.Core;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Home;

namespace Wobbleton.Game.Network;

/// <summary>
/// Plugs multiplayer into the game at start-up: the home screen's multiplayer and cancel buttons reach the lobby,
/// and characters learn whether the game is in a room.
/// </summary>
public sealed class NetworkContent : IContentProvider
{
    public void Register(SceneRegistry scenes)
    {
        MainMenuState.StartMatchmaking = StartMatchmaking;
        UIHomeManager.CancelMatchmaking = static () => LobbyManager.mInstance?.CancelDisconnect();
        UIHomeManager.MatchingPlayers = static () => LobbyManager.mInstance is { } lobby ? (lobby.PlayersInRoom, lobby.startPlayersPerRoom) : (0, 0);
        Actor.InRoomQuery = static () => NetworkConfig.InRoom;
    }

    /// <summary>The home state hands itself to the lobby and starts matching; a home scene without a lobby gets one.</summary>
    static void StartMatchmaking(MainMenuState state)
    {
        var lobby = LobbyManager.mInstance;
        if (lobby == null || lobby.IsDestroyed) lobby = new GameObject("LobbyManager").AddComponent<LobbyManager>();
        lobby.mainMenuState = state;
        lobby.Match();
    }
}
