using System.Reflection;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Core;

// Contact, trigger and joint hooks. The physics step calls them after it has moved the bodies.
public abstract partial class Component
{
    [Flags]
    internal enum PhysicsHooks
    {
        None = 0,
        CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4,
        TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
        JointBreak = 64,
    }

    /// <summary>Called in the step in which this object's collider starts touching another one.
    /// The <see cref="Collision"/> is reused by the engine: do not keep it past the call.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called every physics step while the contact lasts (after the step it began in).</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Called in the step in which the two colliders stop touching; the report carries no contact points.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called when a trigger and another collider start to overlap; <paramref name="other"/> is the other collider of the pair.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called every physics step while the overlap lasts (after the step it began in).</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when a joint on this object broke because it needed more than its break force or torque
    /// (newtons or newton-metres; <paramref name="breakForce"/> is the value that exceeded its limit).</summary>
    protected virtual void OnJointBreak(float breakForce) { }

    /// <summary>Which of the hooks above this component's type overrides, so that the step skips the others.</summary>
    internal PhysicsHooks OverriddenPhysicsHooks => overridden.Physics;

    static PhysicsHooks FindOverrides(Type type)
    {
        var mask = PhysicsHooks.None;
        if (Overrides(type, nameof(OnCollisionEnter), typeof(Collision))) mask |= PhysicsHooks.CollisionEnter;
        if (Overrides(type, nameof(OnCollisionStay), typeof(Collision))) mask |= PhysicsHooks.CollisionStay;
        if (Overrides(type, nameof(OnCollisionExit), typeof(Collision))) mask |= PhysicsHooks.CollisionExit;
        if (Overrides(type, nameof(OnTriggerEnter), typeof(Collider))) mask |= PhysicsHooks.TriggerEnter;
        if (Overrides(type, nameof(OnTriggerStay), typeof(Collider))) mask |= PhysicsHooks.TriggerStay;
        if (Overrides(type, nameof(OnTriggerExit), typeof(Collider))) mask |= PhysicsHooks.TriggerExit;
        if (Overrides(type, nameof(OnJointBreak), typeof(float))) mask |= PhysicsHooks.JointBreak;
        return mask;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method != null && method.DeclaringType != typeof(Component);
    }

    internal void RunCollision(PhysicsHooks hook, Collision collision)
    {
        try
        {
            switch (hook)
            {
                case PhysicsHooks.CollisionEnter: OnCollisionEnter(collision); break;
                case PhysicsHooks.CollisionStay: OnCollisionStay(collision); break;
                case PhysicsHooks.CollisionExit: OnCollisionExit(collision); break;
            }
        }
        catch (Exception e) { ReportFailure(HookName(hook), e); }
    }

    internal void RunTrigger(PhysicsHooks hook, Collider other)
    {
        try
        {
            switch (hook)
            {
                case PhysicsHooks.TriggerEnter: OnTriggerEnter(other); break;
                case PhysicsHooks.TriggerStay: OnTriggerStay(other); break;
                case PhysicsHooks.TriggerExit: OnTriggerExit(other); break;
            }
        }
        catch (Exception e) { ReportFailure(HookName(hook), e); }
    }

    internal void RunJointBreak(float breakForce)
    {
        try { OnJointBreak(breakForce); }
        catch (Exception e) { ReportFailure(nameof(OnJointBreak), e); }
    }

    static string HookName(PhysicsHooks hook) => hook switch
    {
        PhysicsHooks.CollisionEnter => nameof(OnCollisionEnter),
        PhysicsHooks.CollisionStay => nameof(OnCollisionStay),
        PhysicsHooks.CollisionExit => nameof(OnCollisionExit),
        PhysicsHooks.TriggerEnter => nameof(OnTriggerEnter),
        PhysicsHooks.TriggerStay => nameof(OnTriggerStay),
        _ => nameof(OnTriggerExit),
    };
}
