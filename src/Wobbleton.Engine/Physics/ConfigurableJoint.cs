using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Physics;

/// <summary>How a joint lets one of its six axes move.</summary>
public enum JointMotion { Locked, Limited, Free }

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to its place in the world when that is null),
/// axis by axis. The joint frame is <see cref="Axis"/> (X), <see cref="SecondaryAxis"/> (Y) and their cross product (Z), in this
/// body's local frame as it is when the joint is built. Linear axes are locked or kept within <see cref="LinearLimit"/> metres of the
/// anchor; angular X turns between <see cref="LowAngularXLimit"/> and <see cref="HighAngularXLimit"/> degrees (this body relative to
/// the connected one), Y and Z swing by at most <see cref="AngularYLimit"/> and <see cref="AngularZLimit"/> degrees either way.
/// <para>The joint takes hold at the next physics step, from the poses then; changing a setting afterwards rebuilds it from the
/// current poses. When holding needs more than <see cref="BreakForce"/> newtons or <see cref="BreakTorque"/> newton-metres in a step,
/// the joint breaks: it lets go, <see cref="IsBroken"/> turns on, the components of its object get
/// <see cref="Component.OnJointBreak"/>, and the component is destroyed at the end of the frame.</para>
/// </summary>
public sealed class ConfigurableJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 connectedAnchor;
    bool autoConfigureConnectedAnchor = true;
    Vector3 axis = Vector3.UnitX;
    Vector3 secondaryAxis = Vector3.UnitY;
    JointMotion xMotion = JointMotion.Free, yMotion = JointMotion.Free, zMotion = JointMotion.Free;
    JointMotion angularXMotion = JointMotion.Free, angularYMotion = JointMotion.Free, angularZMotion = JointMotion.Free;
    float lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit, linearLimit;
    float breakForce = float.PositiveInfinity, breakTorque = float.PositiveInfinity;
    bool enableCollision;

    // Room for the most parts a joint is built of (three planes; a cone and a twist limit), so that a joint's first build
    // long after it was made (a hand's grab joint, taken and dropped before it ever held) grows nothing.
    internal readonly List<Constraint> LinearParts = new(3);
    internal readonly List<Constraint> AngularParts = new(2);
    internal Rigidbody? BuiltBody, BuiltConnected;
    internal bool NeedsBuild = true;
    /// <summary>In its physics system's list of joints.</summary>
    internal bool Listed;
    internal bool Built;
    internal bool ReportedMissingBody;

    /// <summary>The other body; null joins this body to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set => Change(ref connectedBody, value); }

    /// <summary>Joint point in this object's local frame (scaled like its children), metres.</summary>
    public Vector3 Anchor { get => anchor; set => Change(ref anchor, value); }

    /// <summary>Joint point in the connected body's local frame (world space when joined to the world). Filled in when the joint is
    /// built while <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { autoConfigureConnectedAnchor = false; Change(ref connectedAnchor, value); }
    }

    /// <summary>Takes the connected anchor from where <see cref="Anchor"/> is when the joint is built. On by default.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set => Change(ref autoConfigureConnectedAnchor, value); }

    /// <summary>Primary (X) axis of the joint frame, in this body's local frame.</summary>
    public Vector3 Axis { get => axis; set => Change(ref axis, value); }

    /// <summary>Secondary (Y) axis of the joint frame, in this body's local frame; made perpendicular to <see cref="Axis"/>.</summary>
    public Vector3 SecondaryAxis { get => secondaryAxis; set => Change(ref secondaryAxis, value); }

    public JointMotion XMotion { get => xMotion; set => Change(ref xMotion, value); }
    public JointMotion YMotion { get => yMotion; set => Change(ref yMotion, value); }
    public JointMotion ZMotion { get => zMotion; set => Change(ref zMotion, value); }
    public JointMotion AngularXMotion { get => angularXMotion; set => Change(ref angularXMotion, value); }
    public JointMotion AngularYMotion { get => angularYMotion; set => Change(ref angularYMotion, value); }
    public JointMotion AngularZMotion { get => angularZMotion; set => Change(ref angularZMotion, value); }

    /// <summary>Lowest turn about the X axis, degrees (-180 to 180).</summary>
    public float LowAngularXLimit { get => lowAngularXLimit; set => Change(ref lowAngularXLimit, Math.Clamp(value, -180f, 180f)); }

    /// <summary>Highest turn about the X axis, degrees (-180 to 180).</summary>
    public float HighAngularXLimit { get => highAngularXLimit; set => Change(ref highAngularXLimit, Math.Clamp(value, -180f, 180f)); }

    /// <summary>Largest swing about the Y axis either way, degrees (0 to 179).</summary>
    public float AngularYLimit { get => angularYLimit; set => Change(ref angularYLimit, Math.Clamp(value, 0f, 179f)); }

    /// <summary>Largest swing about the Z axis either way, degrees (0 to 179).</summary>
    public float AngularZLimit { get => angularZLimit; set => Change(ref angularZLimit, Math.Clamp(value, 0f, 179f)); }

    /// <summary>How far the anchor may move from the connected anchor along limited axes, metres.</summary>
    public float LinearLimit { get => linearLimit; set => Change(ref linearLimit, MathF.Max(0f, value)); }

    /// <summary>Force in newtons above which the joint breaks; infinity (the default) never breaks.</summary>
    public float BreakForce { get => breakForce; set => breakForce = float.IsNaN(value) ? breakForce : MathF.Max(0f, value); }

    /// <summary>Torque in newton-metres above which the joint breaks; infinity (the default) never breaks.</summary>
    public float BreakTorque { get => breakTorque; set => breakTorque = float.IsNaN(value) ? breakTorque : MathF.Max(0f, value); }

    /// <summary>Whether the two joined bodies still collide with each other. Off by default.</summary>
    public bool EnableCollision { get => enableCollision; set => Change(ref enableCollision, value); }

    public bool IsBroken { get; private set; }

    /// <summary>Force in newtons the joint needed in the last step to hold its linear axes; 0 while it holds nothing.</summary>
    public float CurrentForce => Built && World.FindSystem<PhysicsSystem>() is { } s ? s.MeasureForce(this) : 0f;

    /// <summary>Torque in newton-metres the joint needed in the last step to hold its angular axes; 0 while it holds nothing.</summary>
    public float CurrentTorque => Built && World.FindSystem<PhysicsSystem>() is { } s ? s.MeasureTorque(this) : 0f;

    protected override void OnEnable()
    {
        if (IsBroken) return;
        NeedsBuild = true;
        World.GetSystem<PhysicsSystem>().AddJoint(this);
    }

    protected override void OnDisable() => World.FindSystem<PhysicsSystem>()?.RemoveJoint(this);

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        NeedsBuild = true;
    }

    internal void ReportMissingBody()
    {
        if (ReportedMissingBody) return;
        ReportedMissingBody = true;
        Log.Error($"ConfigurableJoint on '{Name}' needs an enabled Rigidbody on the same object; it holds nothing until it has one.");
    }

    internal void MarkBroken() => IsBroken = true;

    internal void SetConnectedAnchorQuietly(Vector3 value) => connectedAnchor = value;
}
