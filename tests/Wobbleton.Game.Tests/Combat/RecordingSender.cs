using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Network;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Stands in for networking: records every remote call the game sends.</summary>
sealed class RecordingSender : IRemoteCallSender
{
    public readonly List<(string method, RemoteCallTarget target, int player, object?[] args)> Calls = new();

    public void Send(NetworkView view, string method, RemoteCallTarget target, int playerNumber, object?[] args)
        => Calls.Add((method, target, playerNumber, args));
}
