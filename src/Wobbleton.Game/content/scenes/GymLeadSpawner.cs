using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// Places the player at the Gym's spawn point when, by the end of the Gym's first frame, the match has not
/// placed one itself, so that the Gym can be used while (or where) no match system spawns characters; then places
/// the idle character in front of the player.
/// </summary>
public sealed class GymLeadSpawner : Component
{
    bool done;

    protected override void LateUpdate()
    {
        if (done) return;
        done = true;
        var lead = Actor.leadActor != null && Actor.actors.Contains(Actor.leadActor) ? Actor.leadActor : null;
        if (lead == null)
        {
            lead = SpawnLead(GymScene.SpawnPoint);
            if (lead == null) return;
            Log.Info("Gym: no match system placed the player, so the Gym did.");
        }
        GymScene.PlaceIdle(lead.Transform.Position);
    }

    /// <summary>The player's character at <paramref name="position"/>, id 1, made the lead character.</summary>
    public static Actor? SpawnLead(System.Numerics.Vector3 position)
    {
        var obj = NetworkObjects.Instantiate(CharacterTemplate.ResourcePath, position, CharacterTuning.SpawnRotation);
        var actor = obj?.GetComponent<Actor>();
        if (actor == null) return null;
        actor.ID = ActorUtils.MineID;
        actor.globalManager = GlobalManager.Instance;
        Actor.leadActor = actor;
        var follow = GameObject.FindObjectOfType<CameraFollow>();
        if (follow != null) follow.Target = actor.bodyProcessor?.tPart.GetOrNull(BodyProcessor.Part.Hips);
        return actor;
    }
}
