using System.Globalization;
using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Character.Control;

/// <summary>A bot's choice of opponent: the most hated, else the nearest; given up after a while; and the throw point.</summary>
public partial class TargetingProcessor
{
    /// <summary>
    /// The ID of the attacker that has hurt this character most, counting only attackers with at least
    /// <see cref="ActorUtils.MaxHateDamage"/> damage: 1 for "Human", the number after the single underscore of a name
    /// such as "Bot_7", and 0 for none or for any other name.
    /// </summary>
    public int GetHateId()
    {
        if (actor == null) return 0;
        string? worst = null;
        int most = 0;
        foreach (var (name, damage) in actor.hateDamages)
        {
            if (damage < ActorUtils.MaxHateDamage) continue;
            if (worst == null || damage > most)
            {
                worst = name;
                most = damage;
            }
        }
        return worst == null ? 0 : HateIdOf(worst);
    }

    /// <summary>The actor ID an attacker's root name stands for (see <see cref="GetHateId"/>).</summary>
    public static int HateIdOf(string name)
    {
        if (name == ActorUtils.HumanName) return ActorUtils.MineID;
        int underscore = name.IndexOf('_');
        if (underscore < 0 || name.IndexOf('_', underscore + 1) >= 0) return 0;
        return int.TryParse(name.AsSpan(underscore + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    /// <summary>
    /// Bots only: switches to the most hated actor, else picks the nearest one when the target is gone or dead, gives
    /// up a target that has stayed up for <see cref="targetTime"/> seconds, and while both hands hold, picks the
    /// nearest throw point.
    /// </summary>
    public virtual void FindActors()
    {
        if (!initialized || actor == null || actor.ControledBy != Actor.ControledTypes.AI) return;
        int hated = GetHateId();
        if (hated != 0 && Exists(targetActor) && targetActor!.ID != hated)
        {
            foreach (var other in actor.Characters.All)
                if (Exists(other) && other.actorState != Actor.ActorState.Dead && other.ID == hated && other != actor)
                    targetActor = other;
        }
        else if (!Exists(targetActor) || targetActor!.actorState == Actor.ActorState.Dead)
        {
            ChooseNearest();
        }
        else
        {
            checkChangeTargetActorTimer += ActorUtils.TargetingRepeatTime;
            if (targetActor.actorState != Actor.ActorState.Unconscious && checkChangeTargetActorTimer > targetTime)
            {
                checkChangeTargetActorTimer = 0f;
                actor.RemoveHateDamages(targetActor.GameObject.Name);
                targetActor = null;
            }
        }
        ChooseThrowPoint();
    }

    void ChooseNearest()
    {
        targetActor = null;
        checkChangeTargetActorTimer = 0f;
        otherActors.Clear();
        foreach (var other in actor!.Characters.All)
            if (Exists(other) && other.actorState != Actor.ActorState.Dead && other.ID != actor!.ID)
                otherActors.Add(other);
        // Moving on from the last target, unless it is the only one left.
        if (otherActors.Count > 1 && lastTargetActor != null) otherActors.Remove(lastTargetActor);
        var from = UpperCenter();
        Actor? pick = null;
        float best = float.PositiveInfinity;
        foreach (var other in otherActors)
        {
            float d = Vector3.Distance(PositionOf(other), from);
            if (d <= best)
            {
                best = d;
                pick = other;
            }
        }
        targetActor = pick;
        lastTargetActor = pick;
    }

    void ChooseThrowPoint()
    {
        var body = actor!.bodyProcessor;
        if (body?.leftGrabJoint == null || body.rightGrabJoint == null || throwPoints.Length == 0) return;
        var from = UpperCenter();
        float best = float.PositiveInfinity;
        foreach (var point in throwPoints)
        {
            if (point == null || point.IsDestroyed) continue;
            float d = Vector3.Distance(point.Transform.Position, from);
            if (d <= best)
            {
                best = d;
                throwTarget = point;
            }
        }
    }

    Vector3 UpperCenter() => cUpper != null ? cUpper.Bounds.Center : tUpper?.Position ?? Transform.Position;
}
