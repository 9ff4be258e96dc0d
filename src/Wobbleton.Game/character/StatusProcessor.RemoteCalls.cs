using Wobbleton.Engine.Core;
using Wobbleton.Game.Core;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Character;

/// <summary>The status events other peers send about this character (names and arguments as on the wire).</summary>
public partial class StatusProcessor
{
    /// <summary>Damage another peer saw this peer's character take; applied by the next health update.</summary>
    public void PunRPC_ReceiveDamage(int damage, RemoteCallInfo info = default)
    {
        // A negative amount from a faulty or hostile peer would heal; damage only ever adds.
        if (damage > 0) healthDamage += damage;
        lastDamagedByNetworkPlayer = info.SenderPlayerNumber;
    }

    /// <summary>A character this peer's player hurt last was knocked out: praise the player.</summary>
    public void PunRPC_AttackConscious()
    {
        if (GlobalManager.Instance.GameState != EGameState.GameOver) GlobalManager.Instance.PopTextTip(CommonUtilsUI.TipType.Perfect);
    }

    /// <summary>Another peer saw this peer's character enter a kill zone: the next health update kills it.</summary>
    public void PunRpc_BeKilled()
    {
        canDie = true;
        healthDamage = maxHealth;
    }

    /// <summary>The match interface counts and praises the kill of the character with id <paramref name="ID"/>.</summary>
    public void PunRpc_LeadSelfKill(int ID) => GlobalManager.Instance.GetGameStateInfoUI()?.PunRpc_LeadSelfKillTwo(ID);

    /// <summary>Another peer's character grabbed a knocked-out one with its left hand: bring the body to that hand here too.</summary>
    public void PunRpc_LeftGrab(int grabberId, int beGrabbedId) => MoveToGrabbingHand(World, grabberId, beGrabbedId, left: true);

    /// <summary>The same for the right hand.</summary>
    public void PunRpc_RightGrab(int grabberId, int beGrabbedId) => MoveToGrabbingHand(World, grabberId, beGrabbedId, left: false);

    /// <summary>The grabbed character's body goes to the grabber's hand, whose own contact then makes the joint on this
    /// device. Characters that are not alive here, or a hand that already holds on, leave everything as it is.</summary>
    static void MoveToGrabbingHand(GameWorld world, int grabberId, int beGrabbedId, bool left)
    {
        Actor? grabber = null, grabbed = null;
        foreach (var a in Actor.actors)
        {
            // Only this device's game: a process may run more than one (tests, an embedded server).
            if (a.actorState == Actor.ActorState.Dead || a.World != world) continue;
            if (grabber == null && a.ID == grabberId) grabber = a;
            if (grabbed == null && a.ID == beGrabbedId) grabbed = a;
        }
        var body = grabber?.bodyProcessor;
        var grabbedBody = grabbed?.bodyProcessor;
        if (body == null || grabbedBody == null) return;
        if ((left ? body.leftGrabJoint : body.rightGrabJoint) != null) return;
        var hand = body.tPart.GetOrNull(left ? BodyProcessor.Part.LeftHand : BodyProcessor.Part.RightHand);
        var root = grabbedBody.tPart.GetOrNull(BodyProcessor.Part.Root);
        var hips = grabbedBody.tPart.GetOrNull(BodyProcessor.Part.Hips);
        if (hand == null || root == null || hips == null) return;
        // The root stays where the character was made while its parts move on their own, so the whole body is
        // carried along with it by the distance that brings the pelvis to the hand.
        root.Position += hand.Position - hips.Position;
    }
}
