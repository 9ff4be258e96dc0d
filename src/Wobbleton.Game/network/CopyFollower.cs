using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Network;

/// <summary>
/// Keeps a copy's body on its owner's path: each physics step every body part gets the same small velocity change
/// towards the velocity that closes the gap to the shown place, so the pose stays the copy's own, floppy and
/// simulated, and the whole body drifts back onto the path instead of jumping. Only after a long silence, when the
/// owner has gone far, is the body moved there in one step.
/// </summary>
public static class CopyFollower
{
    /// <summary>Share of the velocity difference made up per physics step (about 0.12 s to follow at 50 steps a second).</summary>
    public const float Blend = 0.15f;

    /// <summary>Largest velocity change per part and step, m/s (15 m/s², about 1.5 g at 50 steps a second): a copy is steered, never flung.</summary>
    public const float MaxPush = 0.3f;

    /// <summary>Rate at which a gap to the shown place is closed, per second, on top of the owner's own velocity.</summary>
    public const float CatchUpRate = 4f;

    /// <summary>Height differences below this (m) are the poses' own business (a crouch, a stride): only the rest is corrected.</summary>
    public const float VerticalSlack = 0.5f;

    /// <summary>For this long (seconds) after its owner's states come back from a long silence, a copy far off its path may be moved at once.</summary>
    public const double SnapWindow = 0.5;

    /// <summary>How far off (m) a copy must be, after a long silence, to be moved rather than steered.</summary>
    public const float SnapDistance = 1.5f;

    /// <summary>One step of following; <paramref name="velocity"/> is the owner's at the shown moment (m/s).</summary>
    public static void Step(Actor copy, double now, Vector3 shownPlace, Vector3 velocity)
    {
        if (copy.actorState == Actor.ActorState.Dead || copy.bodyProcessor?.rPart.GetOrNull(Part.Hips) is not { } hips) return;
        var gap = shownPlace - hips.Position;
        gap.Y = Slack(gap.Y);
        if (now - copy.networkStates.ResumedAt <= SnapWindow && gap.Length() >= SnapDistance)
        {
            MoveBody(copy, gap, velocity);
            return;
        }
        var wanted = velocity + gap * CatchUpRate;
        var have = hips.Velocity;
        var change = (wanted - have) * Blend;
        // Up and down the copy's own legs, jumps and falls lead; only a large height gap (a throw) is steered.
        if (gap.Y == 0f) change.Y = 0f;
        float length = change.Length();
        if (length > MaxPush) change *= MaxPush / length;
        if (!MathUtil.IsFinite(change)) return;
        var parts = copy.bodyProcessor.rPart;
        for (int i = 0; i < BodyProcessor.PartCount; i++)
            if (parts.GetOrNull((Part)i) is { } body) body.Velocity += change;
    }

    static float Slack(float dy) => dy > VerticalSlack ? dy - VerticalSlack : dy < -VerticalSlack ? dy + VerticalSlack : 0f;

    /// <summary>Moves the whole body by the offset, keeping the pose, and gives every part the owner's velocity.</summary>
    static void MoveBody(Actor copy, Vector3 offset, Vector3 velocity)
    {
        var body = copy.bodyProcessor!;
        // The parts hang below the root, which stays where the character was made: moving it carries them all.
        if (body.tPart.GetOrNull(Part.Root) is not { } root) return;
        root.Position += offset;
        for (int i = 0; i < BodyProcessor.PartCount; i++)
            if (body.rPart.GetOrNull((Part)i) is { } part) part.Velocity = velocity;
    }
}
