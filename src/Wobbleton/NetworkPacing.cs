using System.Diagnostics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking;

namespace Wobbleton;

/// <summary>
/// Holds a headless run to real time once the game has used the network: matchmaking time-outs and the other
/// peers run on the wall clock, so frames must not race ahead of it. Without a window nothing else paces frames.
/// </summary>
public sealed class NetworkPacing : IRunHook
{
    readonly Stopwatch wall = new();
    double startGameTime;

    public void BeforeFrame(GameWorld world) { }

    public void AfterFrame(GameWorld world)
    {
        if (world.FindSystem<NetworkSystem>() == null) return;
        if (!wall.IsRunning)
        {
            wall.Start();
            startGameTime = world.Clock.UnscaledTime;
        }
        double ahead = world.Clock.UnscaledTime - startGameTime - wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
    }

    public void Finish(GameWorld world, double wallSeconds) { }
}
