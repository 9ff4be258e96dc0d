using Wobbleton.Engine.Core;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Core;

/// <summary>
/// Tells the main camera's follow what to frame each frame, before it moves: the lead character's current target, or
/// else the nearest opponent on its feet, as the focus; every other character on its feet as something to look over
/// (a body lying knocked out or dead is low and no threat); the "Ground" layer (the level) as what it must not look
/// through.
/// </summary>
public sealed class CameraFraming : Component
{
    CameraFollow? follow;

    protected override void Awake()
    {
        follow = GetComponent<CameraFollow>();
        if (follow != null) follow.ObstacleMask = Layers.GetMask("Ground");
    }

    protected override void Update()
    {
        if (follow == null) return;
        follow.Avoid.Clear();
        follow.Focus = null;
        var lead = Actor.leadActor;
        if (lead == null || lead.IsDestroyed || !lead.GameObject.ActiveInHierarchy) return;
        var leadChest = Chest(lead);

        Actor? focus = lead.targetingProcessor?.targetActor;
        if (focus != null && !OnItsFeet(focus)) focus = null;
        bool targeted = focus != null;
        float nearest = float.MaxValue;
        foreach (var other in Actor.actors)
        {
            if (other == lead || !OnItsFeet(other)) continue;
            var chest = Chest(other);
            follow.Avoid.Add(chest);
            if (targeted) continue;
            float d = System.Numerics.Vector3.DistanceSquared(chest, leadChest);
            if (d < nearest) { nearest = d; focus = other; }
        }
        if (focus != null) follow.Focus = Chest(focus);
    }

    static bool OnItsFeet(Actor actor)
        => !actor.IsDestroyed && actor.actorState != Actor.ActorState.Dead && actor.actorState != Actor.ActorState.Unconscious;

    static System.Numerics.Vector3 Chest(Actor actor)
        => actor.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Chest) is { } chest && !chest.GameObject.IsDestroyed
            ? chest.Position
            : actor.Transform.Position;
}
