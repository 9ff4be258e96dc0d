using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Network;

/// <summary>
/// Lives in the battle scenes: when the connection to the room service drops during a match, ends the match
/// for the local player (game over) and shows the match HUD's disconnection notice. After game over a
/// disconnection changes nothing.
/// </summary>
public class InRoomNetworkManager : Component
{
    NetworkClient? client;

    protected override void Awake()
    {
        client = World.GetSystem<NetworkSystem>().Client;
        client.Disconnected += OnDisconnected;
    }

    protected override void OnDestroy()
    {
        if (client != null) client.Disconnected -= OnDisconnected;
    }

    void OnDisconnected(DisconnectCause cause)
    {
        var global = GlobalManager.Of(World);
        if (global.GameState == EGameState.GameOver) return;
        global.GameState = EGameState.GameOver;
        World.Signals.Raise(new ConnectionLost());
    }
}
