using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>
/// A lone striking fist: an object named like a character's hand, under a root whose name marks it as the player's,
/// thrown weightless at a point so that it lands as a punch does (tagged as attacking while it flies).
/// </summary>
sealed class Fist
{
    public readonly GameObject Root = new("Human Fist");
    public readonly GameObject Hand;
    public readonly Rigidbody Body;

    public Fist()
    {
        Hand = new GameObject("Arm Right Hand", Root.Transform);
        Body = Hand.AddComponent(new Rigidbody { Mass = 0.35f, UseGravity = false });
        Hand.AddComponent(new SphereCollider { Radius = 0.065f });
        Root.Transform.Position = new Vector3(0f, -20f, 0f);
    }

    /// <summary>Starts <paramref name="distance"/> metres from <paramref name="target"/> and flies at it at <paramref name="speed"/> m/s.</summary>
    public void Throw(Vector3 target, Vector3 from, float speed, float distance = 0.35f)
    {
        var dir = Vector3.Normalize(target - from);
        Hand.Tag = "Body (Harmful)";
        Hand.Transform.Position = target - dir * distance;
        Body.Velocity = dir * speed;
        Body.AngularVelocity = Vector3.Zero;
    }
}
