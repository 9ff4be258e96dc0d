using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Character;

/// <summary>
/// The status events other peers send about this character (names and arguments as on the wire). Each handler
/// checks the call against its sender before it acts: a peer speaks for its own character only, and a hit or a grab
/// it reports must be one its character was near enough to make. A call that does not fit is refused, which counts
/// it and logs it once per sender. Calls made directly in code (not over the network) are taken as they are.
/// </summary>
public partial class StatusProcessor
{
    /// <summary>Game time (s) this peer last reported a hit on this character to its owner; the knock-out credit checks it.</summary>
    public double lastHitReportedAt = double.NegativeInfinity;

    /// <summary>Damage another peer saw this peer's character take; applied by the next health update. Taken only from a
    /// peer whose character is within <see cref="RemoteCallRules.HitReach"/> of this one, and at most one contact's worth.</summary>
    public void PunRPC_ReceiveDamage(int damage, RemoteCallInfo info = default)
    {
        if (!info.IsDirect && !AcceptHit(info)) return;
        if (!info.IsDirect) damage = Math.Min(damage, (int)CollisionProcessor.OneTimeDamage);
        // A negative amount from a faulty or hostile peer would heal; damage only ever adds.
        if (damage > 0) healthDamage += damage;
        lastDamagedByNetworkPlayer = info.SenderPlayerNumber;
    }

    bool AcceptHit(in RemoteCallInfo info)
    {
        var a = actor;
        if (a == null || !a.IsMine) return info.Refuse("damage for a character this peer does not own");
        if (info.IsFromSelf) return true;
        if (RemoteCallRules.SendersCharacter(World, info) is not { } attacker) return info.Refuse("the sender has no living character here");
        if (!RemoteCallRules.Within(attacker.NetworkPlace, a.NetworkPlace, RemoteCallRules.HitReach))
            return info.Refuse($"its character is {System.Numerics.Vector3.Distance(attacker.NetworkPlace, a.NetworkPlace):0.0} m away");
        return true;
    }

    /// <summary>A character this peer's player hurt last was knocked out: praise the player. Taken from that character's
    /// owner only, and only when this peer reported a hit on it within <see cref="RemoteCallRules.KnockOutCreditSeconds"/>.</summary>
    public void PunRPC_AttackConscious(RemoteCallInfo info = default)
    {
        if (!info.IsDirect && !info.IsFromSelf)
        {
            if (!info.IsFromOwner) { info.Refuse("a knock-out of a character the sender does not own"); return; }
            if (World.Clock.GameTime - lastHitReportedAt > RemoteCallRules.KnockOutCreditSeconds) { info.Refuse("no recent hit of ours on that character"); return; }
        }
        if (GlobalManager.Instance.GameState != EGameState.GameOver) GlobalManager.Instance.PopTextTip(CommonUtilsUI.TipType.Perfect);
    }

    /// <summary>This peer's character was seen entering a kill zone: the next health update kills it. Only this peer
    /// decides its own character's death, so the call is taken from itself alone; another peer's copy that falls in
    /// a zone dies on that device only, and the owner's state puts it right there.</summary>
    public void PunRpc_BeKilled(RemoteCallInfo info = default)
    {
        if (!info.IsDirect && !(info.IsFromSelf && actor is { IsMine: true })) { info.Refuse("only the owner's own device kills its character"); return; }
        canDie = true;
        healthDamage = maxHealth;
    }

    /// <summary>The match interface counts and praises the kill of the character with id <paramref name="ID"/>. Taken only
    /// from the peer of the killed character itself (or from this peer), through this peer's own character.</summary>
    public void PunRpc_LeadSelfKill(int ID, RemoteCallInfo info = default)
    {
        if (!info.IsDirect && !info.IsFromSelf)
        {
            if (actor is not { IsMine: true }) { info.Refuse("a kill notice for a character this peer does not own"); return; }
            if (ID != info.SenderPlayerNumber) { info.Refuse($"a kill of character {ID}, which the sender does not own"); return; }
        }
        GlobalManager.Instance.GetGameStateInfoUI()?.PunRpc_LeadSelfKillTwo(ID);
    }

    /// <summary>Another peer's character grabbed a knocked-out one with its left hand: bring the body to that hand here too.</summary>
    public void PunRpc_LeftGrab(int grabberId, int beGrabbedId, RemoteCallInfo info = default) => RemoteGrab(grabberId, beGrabbedId, left: true, info);

    /// <summary>The same for the right hand.</summary>
    public void PunRpc_RightGrab(int grabberId, int beGrabbedId, RemoteCallInfo info = default) => RemoteGrab(grabberId, beGrabbedId, left: false, info);

    /// <summary>
    /// The grabbed character's body goes to the grabber's hand, whose own contact then makes the joint on this device.
    /// Characters that are not alive here, or a hand that already holds on, leave everything as it is. Over the network
    /// the grabber must be the sender's own character, the call must come through it, the grabbed one must lie knocked
    /// out and the hand must be within <see cref="RemoteCallRules.GrabReach"/> of its body; anything else is refused.
    /// </summary>
    void RemoteGrab(int grabberId, int beGrabbedId, bool left, in RemoteCallInfo info)
    {
        var grabber = RemoteCallRules.FindAlive(World, grabberId);
        var grabbed = RemoteCallRules.FindAlive(World, beGrabbedId);
        var body = grabber?.bodyProcessor;
        var grabbedBody = grabbed?.bodyProcessor;
        var hand = body?.tPart.GetOrNull(left ? BodyProcessor.Part.LeftHand : BodyProcessor.Part.RightHand);
        var root = grabbedBody?.tPart.GetOrNull(BodyProcessor.Part.Root);
        var hips = grabbedBody?.tPart.GetOrNull(BodyProcessor.Part.Hips);
        if (!info.IsDirect && !info.IsFromSelf && !GrabFits(grabberId, grabber, grabbed, hand, hips, info)) return;
        if (body == null || hand == null || root == null || hips == null) return;
        if ((left ? body.leftGrabJoint : body.rightGrabJoint) != null) return;
        // The root stays where the character was made while its parts move on their own, so the whole body is
        // carried along with it by the distance that brings the pelvis to the hand.
        root.Position += hand.Position - hips.Position;
    }

    bool GrabFits(int grabberId, Actor? grabber, Actor? grabbed, Transform? hand, Transform? hips, in RemoteCallInfo info)
    {
        if (grabberId != info.SenderPlayerNumber || !info.IsFromOwner || grabber != actor)
            return info.Refuse($"a grab by character {grabberId}, which is not the sender's own");
        // A character that is gone or dead here is the ordinary race of a grab with a death: nothing to do, nothing to count.
        if (grabbed == null || hand == null || hips == null) return false;
        if (grabbed == grabber) return info.Refuse("a character grabbing itself");
        if (grabbed.actorState != Actor.ActorState.Unconscious) return info.Refuse($"character {grabbed.ID} is not knocked out here");
        if (!RemoteCallRules.Within(hand.Position, hips.Position, RemoteCallRules.GrabReach))
            return info.Refuse($"the hand is {System.Numerics.Vector3.Distance(hand.Position, hips.Position):0.0} m from character {grabbed.ID}");
        return true;
    }
}
