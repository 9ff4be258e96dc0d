using System.Collections;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking;
using Wobbleton.Engine.Networking.Wire;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Network;

/// <summary>
/// Matchmaking on the home screen: connects to the room service, joins any open room of the same game version
/// or creates one (4 places, a random map 1 to 8, not started), and on the master client starts the match once
/// <see cref="startPlayersPerRoom"/> players are in; every peer then loads "Battle" + the map number.
/// Slow or failed steps end in a full reconnect after 15 s (random join), 10 s (create) or 15 s (disconnection).
/// <para>Join and create are one request to the service (join-or-create): two players who press at the same moment
/// meet in one room instead of each waiting in a room of their own. Creating on a failed join is what is left when
/// the service is full or refuses.</para>
/// </summary>
public class LobbyManager : Component
{
    /// <summary>The live instance of the current world (null outside a world).</summary>
    public static LobbyManager? mInstance
    {
        get => WorldServices.OfCurrent<LobbyManager>();
        set => WorldServices.SetOfCurrent(value);
    }

    public MainMenuState? mainMenuState;
    /// <summary>Announced at connect; the shared constant unless a test or tool changes it.</summary>
    public string gameVersion = Character.ActorUtils.gameVersion;
    public const byte maxPlayersPerRoom = 4;
    public byte startPlayersPerRoom = 4;
    public const float MaxWaitTime = 1.4f;
    public const float MaxWaitTimeForJoinRandomRoom = 15f;
    public const float MaxWaitTimeForCreateRoom = 10f;
    public const float MaxWaitTimeForOnDisconnect = 15f;
    public bool isMatching;

    NetworkClient? client;

    NetworkClient Client => client ??= World.GetSystem<NetworkSystem>().Client;

    protected override void Awake()
    {
        if (NetworkConfig.Of(World).StartPlayersPerRoom is { } size) startPlayersPerRoom = size;
        // Ends any earlier connection, a finished match's room included.
        Client.Disconnect();
        mInstance = this;
        Client.ConnectedToMaster += OnConnectedToMaster;
        Client.JoinRandomFailed += OnJoinRandomFailed;
        Client.JoinedRoom += OnJoinedRoom;
        Client.Disconnected += OnDisconnected;
        Client.PlayerEntered += OnPlayerEnteredRoom;
        Client.MasterClientSwitched += OnMasterClientSwitched;
        Client.RoomPropertiesChanged += OnRoomPropertiesUpdate;
    }

    protected override void OnDestroy()
    {
        if (client != null)
        {
            client.ConnectedToMaster -= OnConnectedToMaster;
            client.JoinRandomFailed -= OnJoinRandomFailed;
            client.JoinedRoom -= OnJoinedRoom;
            client.Disconnected -= OnDisconnected;
            client.PlayerEntered -= OnPlayerEnteredRoom;
            client.MasterClientSwitched -= OnMasterClientSwitched;
            client.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        }
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Starts matchmaking (the home screen's multiplayer button).</summary>
    public void Match()
    {
        isMatching = true;
        Connect();
    }

    public void Connect() => StartCoroutine(DelayConnect());

    IEnumerator DelayConnect()
    {
        Client.Disconnect();
        yield return null;
        // A cancel during the wait must leave the client disconnected.
        if (!isMatching) yield break;
        var settings = NetworkConfig.Of(World).CreateSettings();
        settings.AppVersion = gameVersion;
        Client.Configure(settings);
        Client.Connect();
    }

    /// <summary>Stops matchmaking (the home screen's cancel button).</summary>
    public void CancelDisconnect()
    {
        isMatching = false;
        Client.Disconnect();
        CancelInvokes();
    }

    public void CancelInvokes()
    {
        CancelInvoke(nameof(JoinRandomRoomTimeOut));
        CancelInvoke(nameof(CreateRoomTimeOut));
        CancelInvoke(nameof(OnDisconnectedTimeOut));
    }

    void OnConnectedToMaster()
    {
        if (isMatching) JoinRandomRoomAndTimeOut();
    }

    /// <summary>Joins an open room or makes one, in one request; the 15 s time-out covers both.</summary>
    public void JoinRandomRoomAndTimeOut()
    {
        Invoke(nameof(JoinRandomRoomTimeOut), MaxWaitTimeForJoinRandomRoom);
        Client.JoinOrCreateRoom(NewRoomOptions());
    }

    /// <summary>4 places, a map drawn from 1 to 8, not started.</summary>
    RoomOptions NewRoomOptions() => new()
    {
        MaxPlayers = maxPlayersPerRoom,
        CustomRoomProperties =
        {
            [RoomPropertyType.Scene] = SharedRandom.Range(1, Character.ActorUtils.MaxMapIndex + 1),
            [RoomPropertyType.GameStart] = 0,
        },
    };

    void OnJoinRandomFailed(ServiceErrorCode returnCode, string message)
    {
        CancelInvokes();
        Log.Warning($"LobbyManager: the service found or made no room ({returnCode}: {message}); creating one.");
        CreateRoomCheckTimeOut();
        Client.CreateRoom(NewRoomOptions());
    }

    public void CreateRoomCheckTimeOut() => Invoke(nameof(CreateRoomTimeOut), MaxWaitTimeForCreateRoom);

    void OnJoinedRoom()
    {
        CancelInvokes();
        CheckPlayerGameStart();
    }

    void OnPlayerEnteredRoom(NetworkPlayer newPlayer) => CheckPlayerGameStart();

    /// <summary>The master left: the new one looks at once, so a room that is already full enough starts now.</summary>
    void OnMasterClientSwitched(NetworkPlayer newMaster) => CheckPlayerGameStart();

    /// <summary>Players in the room being gathered, 0 when not in one (the waiting screen shows it).</summary>
    public int PlayersInRoom => isMatching && Client.CurrentRoom is { } room ? room.PlayerCount : 0;

    public void CheckGameStart() => CheckPlayerGameStart();

    /// <summary>On the master client: once enough players are in, mark the match started and close the room.</summary>
    public void CheckPlayerGameStart()
    {
        if (!Client.IsMasterClient || Client.CurrentRoom is not { } room) return;
        if (room.PlayerCount < startPlayersPerRoom) return;
        room.SetRoomProperty(RoomPropertyType.GameStart, 1);
        room.SetOpen(false);
        isMatching = false;
    }

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue(RoomPropertyType.GameStart, out var start) || start is not 1) return;
        if (!RoomPropertyType.TryGetMap(Client.CurrentRoom, out int map))
        {
            Log.Warning($"LobbyManager: the room's map \"{Client.CurrentRoom?.CustomProperties.GetValueOrDefault(RoomPropertyType.Scene)}\" names no arena (1 to {Character.ActorUtils.MaxMapIndex}); the start is ignored.");
            return;
        }
        string scene = "Battle" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info($"LobbyManager: the match starts in {scene}.");
        if (mainMenuState == null)
        {
            Log.Warning("LobbyManager: no home state to start the match with.");
            return;
        }
        mainMenuState.SetState(scene);
    }

    public void JoinRandomRoomTimeOut() => Connect();

    public void CreateRoomTimeOut() => Connect();

    void OnDisconnected(DisconnectCause cause)
    {
        if (isMatching) Invoke(nameof(OnDisconnectedTimeOut), MaxWaitTimeForOnDisconnect);
    }

    public void OnDisconnectedTimeOut()
    {
        if (!Client.IsConnected && isMatching) Connect();
    }
}
