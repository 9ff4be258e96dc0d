using Wobbleton.Engine.Core;
using Hooks = Wobbleton.Engine.Core.Component.PhysicsHooks;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Calls one physics hook on every enabled component of an object that overrides it. Only the object's listeners
/// (the components whose type has a physics hook) are looked at, and an object where none has this hook is passed
/// over at once. The listeners are copied first, so a hook may add or remove components; nothing is allocated once
/// the buffer has grown.
/// </summary>
sealed class HookDispatcher
{
    Component[] buffer = new Component[16];

    /// <summary>Whether any component of the object overrides the hook (enabled or not).</summary>
    public static bool Listens(GameObject? target, Hooks hook) => target != null && (target.PhysicsHooks & hook) != 0;

    public void Deliver(GameObject target, Hooks hook, Collision? collision, Collider? other, float breakForce = 0f)
    {
        if ((target.PhysicsHooks & hook) == 0) return;
        if (target.SolePhysicsListener is { } sole)
        {
            // The usual case, one listener: nothing to copy, as nothing else on the object is called after it.
            Call(sole, hook, collision, other, breakForce);
            return;
        }
        int n = target.PhysicsListenerCount;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        target.CopyPhysicsListeners(buffer);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            Call(c, hook, collision, other, breakForce);
        }
    }

    static void Call(Component c, Hooks hook, Collision? collision, Collider? other, float breakForce)
    {
        if ((c.OverriddenPhysicsHooks & hook) == 0 || !c.IsActiveAndEnabled) return;
        if (hook == Hooks.JointBreak) c.RunJointBreak(breakForce);
        else if (collision != null) c.RunCollision(hook, collision);
        else c.RunTrigger(hook, other!);
    }
}
