using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;

namespace Wobbleton.Game.Level;

/// <summary>
/// A fan that alternates still and blowing periods of <see cref="fanCd"/> seconds. While blowing it spins its
/// blades and, every <see cref="addForceTime"/> seconds, pushes the parts of <see cref="testActor"/> whose kinds are
/// inside its volume, along its own forward axis. <see cref="testActor"/> is the first character that entered and
/// is still inside; once all of it has left (or it is gone), the one that came in after it takes its place, so that
/// a character passing through once does not leave the fan blowing at it from afar or deaf to everyone else.
/// </summary>
public class FanLogic : Component, ICourseHazard
{
    /// <summary>Blade spin per local axis, degrees per second per unit of <see cref="_speed"/>.</summary>
    public Vector3 _rotation;
    public float _speed;
    public GameObject? fanObj;
    /// <summary>Push strength: a velocity change in metres per second, whatever the part weighs.</summary>
    public float fanParam = 10f;
    public Actor? testActor;
    public float fanCd = 2f;
    public float checkTime;
    public bool fanForce;
    public float addForceTime = 0.5f;
    public float checkForceTime;
    public readonly List<BodyProcessor.Part> parts = new();
    /// <summary>Every character collider inside the volume, in the order they came in.</summary>
    readonly List<Collider> inside = new();

    /// <summary>Harmless while it is still: for the rest of this still period, or within the next one.</summary>
    public bool ClearBetween(float from, float to)
    {
        float nextStill = fanCd - checkTime;
        if (!fanForce)
        {
            if (to <= nextStill) return true;
            nextStill += fanCd;
        }
        return from >= nextStill && to <= nextStill + fanCd;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var part = LevelTrigger.PartOf(other);
        if (part == null) return;
        if (!inside.Contains(other)) inside.Add(other);
        if (testActor == null || !IsInside(testActor)) testActor = LevelTrigger.ActorOf(other);
        if (!parts.Contains(part.mPartType)) parts.Add(part.mPartType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var part = LevelTrigger.PartOf(other);
        if (part == null) return;
        inside.Remove(other);
        parts.Remove(part.mPartType);
        if (testActor != null && !IsInside(testActor)) testActor = FirstInside();
    }

    /// <summary>Whether any collider of <paramref name="actor"/> is still inside (a switched-off body never reports leaving).</summary>
    bool IsInside(Actor actor)
    {
        foreach (var c in inside)
            if (Present(c) && LevelTrigger.ActorOf(c) == actor) return true;
        return false;
    }

    Actor? FirstInside()
    {
        foreach (var c in inside)
            if (Present(c) && LevelTrigger.ActorOf(c) is { } actor) return actor;
        return null;
    }

    static bool Present(Collider c) => !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;

    protected override void Update() => Tick(Engine.Timing.Time.DeltaTime);

    /// <summary>Advances the fan by one frame of <paramref name="dt"/> seconds.</summary>
    public void Tick(float dt)
    {
        checkTime += dt;
        if (!fanForce)
        {
            if (checkTime >= fanCd)
            {
                checkTime = 0f;
                fanForce = true;
                // The first push comes on the next frame.
                checkForceTime = addForceTime;
            }
            return;
        }

        checkForceTime += dt;
        if (fanObj != null)
            fanObj.Transform.LocalRotation *= MathUtil.Euler(_rotation * _speed * dt);
        if (checkForceTime >= addForceTime)
        {
            checkForceTime = 0f;
            if (parts.Count > 0 && testActor != null) Blow(testActor);
        }
        if (checkTime >= fanCd)
        {
            checkTime = 0f;
            fanForce = false;
        }
    }

    void Blow(Actor actor)
    {
        var rigidbodies = actor.bodyProcessor?.rPart;
        if (rigidbodies == null) return;
        var push = Transform.Forward * fanParam;
        foreach (var kind in parts)
            rigidbodies.GetOrNull(kind)?.AddForce(push, ForceMode.VelocityChange);
    }
}
