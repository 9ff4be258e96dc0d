namespace Wobbleton.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres), applied over the next physics step; depends on mass.</summary>
    Force,
    /// <summary>An acceleration in m/s² (rad/s² for torque), applied over the next physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>A momentum change in N·s (angular: N·m·s), applied at once; depends on mass (or inertia).</summary>
    Impulse,
    /// <summary>A velocity change in m/s (angular: rad/s), applied at once; ignores mass and inertia.</summary>
    VelocityChange,
}
