using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Tests.Character;

/// <summary>Moves a whole character as if carried: every body part by the same offset (world metres).</summary>
static class BodyCarry
{
    public static void Carry(Actor actor, Vector3 offset, bool stop = false)
    {
        var moved = new HashSet<Rigidbody>();
        foreach (var (_, body) in actor.bodyProcessor!.rPart)
        {
            if (!moved.Add(body)) continue;
            body.Position += offset;
            if (stop) body.Velocity = Vector3.Zero;
        }
    }
}
