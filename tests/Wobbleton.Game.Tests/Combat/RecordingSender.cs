using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Network;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>Stands in for networking: records every remote call the game sends.</summary>
sealed class RecordingSender : IRemoteCallSender
{
    public readonly List<(string method, CallTarget target, object?[] args)> Calls = new();

    public bool Send(NetworkView view, string method, CallTarget target, object?[] args)
    {
        Calls.Add((method, target, args));
        return true;
    }
}
