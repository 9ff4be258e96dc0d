using Wobbleton.Engine.Core;
using Hooks = Wobbleton.Engine.Core.Component.PhysicsHooks;

namespace Wobbleton.Engine.Physics;

/// <summary>
/// Calls one physics hook on every enabled component of an object that overrides it. The components are copied
/// first, so a hook may add or remove components; nothing is allocated once the buffer has grown.
/// </summary>
sealed class HookDispatcher
{
    Component[] buffer = new Component[16];

    public void Deliver(GameObject target, Hooks hook, Collision? collision, Collider? other, float breakForce = 0f)
    {
        int n = target.Components.Count;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        target.CopyComponents(buffer);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            if ((c.OverriddenPhysicsHooks & hook) == 0 || !c.IsActiveAndEnabled) continue;
            if (hook == Hooks.JointBreak) c.RunJointBreak(breakForce);
            else if (collision != null) c.RunCollision(hook, collision);
            else c.RunTrigger(hook, other!);
        }
    }
}
