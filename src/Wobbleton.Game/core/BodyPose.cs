using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Core;

/// <summary>
/// A character's body as it was made: every part's place relative to the root. A revival puts the whole body back
/// in that pose somewhere else, at rest; moving only the root would leave the parts (which the physics moves on
/// their own) where the character died.
/// </summary>
public sealed class BodyPose
{
    readonly List<(Rigidbody body, Vector3 localPosition, Quaternion localRotation)> parts = new();

    /// <summary>The pose of <paramref name="actor"/>'s parts now (call it while the body is as it was made).</summary>
    public static BodyPose Capture(Actor actor)
    {
        var pose = new BodyPose();
        if (actor.bodyProcessor == null) return pose;
        foreach (var (_, body) in actor.bodyProcessor.rPart)
        {
            // Several parts may file the same body.
            bool known = false;
            foreach (var p in pose.parts) known |= p.body == body;
            if (!known) pose.parts.Add((body, body.Transform.LocalPosition, body.Transform.LocalRotation));
        }
        return pose;
    }

    public int PartCount => parts.Count;

    /// <summary>Stands the body up in its captured pose with the root at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, every part at rest.</summary>
    public void Apply(Transform root, Vector3 position, Quaternion rotation)
    {
        root.Position = position;
        root.Rotation = rotation;
        foreach (var (body, localPosition, localRotation) in parts)
        {
            if (body.IsDestroyed) continue;
            body.Transform.LocalPosition = localPosition;
            body.Transform.LocalRotation = localRotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
