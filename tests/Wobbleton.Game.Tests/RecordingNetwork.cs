using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Tests;

/// <summary>A world's network port that records the remote calls sent through it, in a room or not.</summary>
public sealed class RecordingNetwork : ICharacterNetwork
{
    public bool InRoom { get; set; }
    public List<(Actor via, string method, object?[] args)> ToOthers { get; } = new();
    public List<(Actor via, string method, object?[] args)> ToOwner { get; } = new();
    public List<(Actor via, int player, string method, object?[] args)> ToPlayer { get; } = new();

    /// <summary>Installs a recorder in <paramref name="world"/> (the current one when omitted).</summary>
    public static RecordingNetwork Install(bool inRoom = false, GameWorld? world = null)
    {
        var net = new RecordingNetwork { InRoom = inRoom };
        (world ?? GameWorld.RequireCurrent()).Services.Set<ICharacterNetwork>(net);
        return net;
    }

    public void AddRemoteInput(Actor actor) { }
    public void Destroy(Actor actor) => GameObject.Destroy(actor.GameObject);

    public bool SendToOthers(Actor via, string method, params object?[] args)
    {
        ToOthers.Add((via, method, args));
        return InRoom;
    }

    public bool SendToOwner(Actor via, string method, params object?[] args)
    {
        ToOwner.Add((via, method, args));
        return InRoom;
    }

    public bool SendToPlayer(Actor via, int playerNumber, string method, params object?[] args)
    {
        ToPlayer.Add((via, playerNumber, method, args));
        return InRoom;
    }
}

/// <summary>Matchmaking that only counts what the home screen asked of it.</summary>
public sealed class CountingMatchmaking : Game.Core.IMatchmaking
{
    public int Started { get; private set; }
    public int Cancelled { get; private set; }
    public (int inRoom, int needed) Players { get; set; }
    public void Start(Game.Core.MainMenuState home) => Started++;
    public void Cancel() => Cancelled++;
}
