using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Network;

/// <summary>Multiplayer for the home screen through the world's lobby; a home scene without a lobby gets one.</summary>
public sealed class LobbyMatchmaking : IMatchmaking
{
    public void Start(MainMenuState home)
    {
        var lobby = LobbyManager.mInstance;
        if (lobby == null || lobby.IsDestroyed) lobby = new GameObject("LobbyManager").AddComponent<LobbyManager>();
        lobby.mainMenuState = home;
        lobby.Match();
    }

    public void Cancel() => LobbyManager.mInstance?.CancelDisconnect();

    public (int inRoom, int needed) Players =>
        LobbyManager.mInstance is { } lobby ? (lobby.PlayersInRoom, lobby.startPlayersPerRoom) : (0, 0);
}
