using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Game.Character;

/// <summary>
/// One grab joint component per hand, made on the hand's first grab and kept there, disabled, while the hand holds
/// nothing. A bot's hand catches and drops the floor or a wall many times a second; a new joint component for every
/// catch was most of the garbage of a match. A disabled joint holds nothing and is out of the solver, just as a
/// destroyed one was. A broken joint is not kept (the physics destroys it), nor a joint the hand did not get from here.
/// </summary>
public sealed class HandGrabJoints
{
    ConfigurableJoint? left, right;

    /// <summary>The hand's own joint, disabled: set it up, then enable it to hold.</summary>
    public ConfigurableJoint Take(bool leftHand, GameObject hand)
    {
        ref var own = ref Own(leftHand);
        if (own is not { IsDestroyed: false, IsBroken: false, Enabled: false } || own.GameObject != hand)
            own = hand.AddComponent(new ConfigurableJoint { Enabled = false });
        return own;
    }

    /// <summary>Lets go of <paramref name="joint"/> at once: the hand's own joint is disabled and forgets what it held,
    /// any other is destroyed.</summary>
    public void Release(bool leftHand, ConfigurableJoint joint)
    {
        ref var own = ref Own(leftHand);
        if (joint == own && !joint.IsDestroyed && !joint.IsBroken)
        {
            joint.Enabled = false;
            joint.ConnectedBody = null;
        }
        else GameObject.DestroyImmediate(joint);
    }

    ref ConfigurableJoint? Own(bool leftHand) => ref leftHand ? ref left : ref right;
}
