using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Level;

/// <summary>A volume across the course that opens once, the first time a body part of the local player's character
/// enters it; the course brings on the bots of the stretch ahead that way, so they meet the player.</summary>
public class LeadGate : Component
{
    public bool isOpen;
    public Action? opened;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isOpen || LevelTrigger.PartOf(other) == null) return;
        var actor = LevelTrigger.ActorOf(other);
        if (actor == null || actor != Actor.leadActor) return;
        isOpen = true;
        opened?.Invoke();
    }
}
