using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Level;

/// <summary>A jump bed: launches the first character that touches it, then cools down for <see cref="jumpCD"/> seconds.</summary>
public class JumpBedLogic : Component
{
    public float jumpCD = 1f;
    public float waitCd;
    public bool isCd;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCd) return;
        var actor = LevelTrigger.ActorOf(other);
        if (actor == null) return;
        isCd = true;
        actor.OnJumpBedEvent();
    }

    protected override void Update() => Tick(Engine.Timing.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (!isCd) return;
        waitCd += dt;
        if (waitCd >= jumpCD)
        {
            isCd = false;
            waitCd = 0f;
        }
    }
}
