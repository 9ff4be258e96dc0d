using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Level;

/// <summary>The finish line: the first character to reach it has passed the level.</summary>
public class EndPointLogic : Component
{
    public bool isFinish;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isFinish || LevelTrigger.PartOf(other) == null) return;
        var actor = LevelTrigger.ActorOf(other);
        if (actor == null || actor.isPassLevel) return;
        actor.isPassLevel = true;
        isFinish = true;
    }
}
