using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Level;

/// <summary>A numbered checkpoint: the first character part to enter uses it up and reports the index to its character.</summary>
public class AdsPointLogic : Component
{
    /// <summary>Order along the course; later checkpoints have higher indexes.</summary>
    public int adsPointIndex;
    public bool isUse;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isUse || LevelTrigger.PartOf(other) == null) return;
        var actor = LevelTrigger.ActorOf(other);
        if (actor == null) return;
        isUse = true;
        actor.OnAdsPointEnter(adsPointIndex, Transform.Position);
    }
}
