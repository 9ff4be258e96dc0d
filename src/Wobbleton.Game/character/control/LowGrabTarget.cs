using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character.Control;

/// <summary>
/// What a reaching hand goes for when the targeting finds nothing at head height: a body part of another character
/// lying low in front. The targeting's upper window ends a metre under the own head, about 0.75 m above the floor
/// for a character standing upright, so a body lying on the floor never shows there. "Low" is measured from the own
/// ball (which stays on the floor whatever the posture), so that it does not change as the character bows down.
/// Only the pelvis counts, the body's middle next to its mass centre: held by the head or a limb, that light part takes
/// the heave and the throw and the body hardly follows (Gym: thrown 1.1–1.9 m by the head); held by the chest, the
/// throw lands on one end of the torso and turns the body over while its hips and legs trail along the floor, and the
/// thrower's raised arm lies across the chest in its way (one hand, Gym seeds 3 and 8: chest thrown 2.2 and 2.0 m, hips
/// only 1.7 and 1.6). Positions are world space, metres.
/// </summary>
public static class LowGrabTarget
{
    /// <summary>How far (horizontally, from the own chest) a lying body part may be to be reached for.</summary>
    public const float Reach = 1.3f;
    /// <summary>A part whose centre is at most this high above the own ball's centre lies low (standing upright the
    /// targeting's upper window begins about here).</summary>
    public const float LowHeight = 0.45f;

    /// <summary>Whether a part of a character is one a crouching hand takes hold of: the pelvis.</summary>
    public static bool IsHoldable(GameObject part) => IsHoldable(part.GetComponent<CollisionProcessor>()?.mPartType);

    static bool IsHoldable(BodyProcessor.Part? part)
        => part is BodyProcessor.Part.Waist or BodyProcessor.Part.Hips or BodyProcessor.Part.Crotch;

    /// <summary>Whether a point (world) lies low for this character.</summary>
    public static bool IsLow(Actor self, Vector3 point)
        => self.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Ball) is { } ball && point.Y <= ball.Position.Y + LowHeight;

    static Collider[] scratch = new Collider[64];

    /// <summary>The nearest pelvis of another character lying low within reach ahead, or null.</summary>
    public static Collider? Find(Actor self)
    {
        var body = self.bodyProcessor;
        var chest = body?.tPart.GetOrNull(BodyProcessor.Part.Chest);
        var ball = body?.tPart.GetOrNull(BodyProcessor.Part.Ball);
        var ownRoot = body?.tPart.GetOrNull(BodyProcessor.Part.Root);
        if (chest == null || ball == null) return null;
        int layer = Layers.NameToLayer(CharacterTemplate.CharacterLayerName);
        if (layer < 0) return null;
        var from = chest.Position;
        var forward = chest.Forward;
        forward.Y = 0f;
        float top = ball.Position.Y + LowHeight;
        int found;
        while ((found = Physics.OverlapSphereNonAlloc(from, Reach + (from.Y - ball.Position.Y), scratch, 1 << layer)) == scratch.Length)
            scratch = new Collider[scratch.Length * 2];
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < found; i++)
        {
            var collider = scratch[i];
            scratch[i] = null!;
            if (collider.Transform.Root == ownRoot) continue;
            var part = collider.GameObject.GetComponent<CollisionProcessor>()?.mPartType;
            if (!IsHoldable(part)) continue;
            var c = collider.Bounds.Center;
            if (c.Y > top) continue;
            var flat = c - from;
            flat.Y = 0f;
            float distance = flat.Length();
            // Only ahead of the chest (within 90° of its facing): the arms do not reach behind.
            if (distance > Reach || Vector3.Dot(flat, forward) < 0f) continue;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = collider;
            }
        }
        return best;
    }
}
