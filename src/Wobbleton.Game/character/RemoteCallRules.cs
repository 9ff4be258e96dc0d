using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;

namespace Wobbleton.Game.Character;

/// <summary>
/// What a peer may claim in a status call about characters. The service stamps every call with its real sender,
/// and a player owns exactly one character (its <see cref="Actor.ID"/> is the owner's player number), so a claim
/// "my character hit yours" or "my character grabbed that one" is checked against where that character is on this
/// device at that moment.
/// </summary>
public static class RemoteCallRules
{
    /// <summary>
    /// Farthest (m) the attacker's pelvis may be from the victim's for a hit it reports: a kick or a charge lands
    /// with the pelvises about 1 m apart, and the attacker's copy here trails its owner by up to about 0.2 s of
    /// running, plus the push of the hit itself.
    /// </summary>
    public const float HitReach = 3f;

    /// <summary>
    /// Farthest (m) the grabbing hand may be from the grabbed body's pelvis on this device: the hand touches the
    /// torso on the grabber's device, and the copy of the hand here trails by a body length at most.
    /// </summary>
    public const float GrabReach = 3f;

    /// <summary>Seconds after this peer last reported a hit on a character within which its knock-out is credited here.</summary>
    public const float KnockOutCreditSeconds = 5f;

    /// <summary>The living character of <paramref name="world"/> with that id, or null.</summary>
    public static Actor? FindAlive(GameWorld world, int id)
    {
        foreach (var a in CharacterRegistry.Of(world).All)
            // Only this device's game: a process may run more than one (tests, an embedded server).
            if (a.ID == id && a.World == world && a.actorState != Actor.ActorState.Dead) return a;
        return null;
    }

    /// <summary>The character the call's sender owns here, alive; null when it has none.</summary>
    public static Actor? SendersCharacter(GameWorld world, in RemoteCallInfo info) =>
        FindAlive(world, info.SenderPlayerNumber) is { } a && a.networkViewProcessor?.OwnerActorNumber == info.SenderPlayerNumber ? a : null;

    public static bool Within(Vector3 a, Vector3 b, float reach) => Vector3.DistanceSquared(a, b) <= reach * reach;
}
