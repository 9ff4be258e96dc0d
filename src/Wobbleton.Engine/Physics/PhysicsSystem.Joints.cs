namespace Wobbleton.Engine.Physics;

// Joint bookkeeping of the step.
public sealed partial class PhysicsSystem
{
    void PrepareJoints() { }

    void CheckJointBreaks(float dt) { _ = dt; }

    void ReleaseJointsOf(Rigidbody rb) { _ = rb; }
}
