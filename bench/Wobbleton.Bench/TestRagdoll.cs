using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Bench;

/// <summary>
/// An 18-body test figure about 1.8 m tall for timing the physics: pelvis, waist, chest, neck, head, three parts per arm,
/// three per leg and a ball under the pelvis, each 1 kg with drag 1 and angular drag 1, joined to its parent by a
/// joint with linear axes locked and angular axes limited, and kept standing by <see cref="StandingBalance"/>.
/// </summary>
public static class TestRagdoll
{
    public static GameObject Build(Vector3 feet, string name = "Ragdoll")
    {
        var root = new GameObject(name);
        root.Transform.Position = feet;

        var pelvis = Part(root.Transform, null, "Pelvis", new Vector3(0f, 1.0f, 0f), Box(0.34f, 0.2f, 0.2f), 30f, 30f);
        var waist = Part(pelvis.Transform, pelvis, "Waist", new Vector3(0f, 1.19f, 0f), Box(0.3f, 0.16f, 0.18f), 8f, 8f, new Vector3(0f, -0.08f, 0f), -8f, 8f);
        var chest = Part(waist.Transform, waist, "Chest", new Vector3(0f, 1.42f, 0f), Box(0.4f, 0.28f, 0.22f), 8f, 8f, new Vector3(0f, -0.14f, 0f), -8f, 8f);
        var neck = Part(chest.Transform, chest, "Neck", new Vector3(0f, 1.6f, 0f), Capsule(0.05f, 0.12f), 10f, 10f, new Vector3(0f, -0.05f, 0f), -10f, 10f);
        var head = Part(neck.Transform, neck, "Head", new Vector3(0f, 1.76f, 0f), Sphere(0.12f), 20f, 20f, new Vector3(0f, -0.1f, 0f));
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "Left" : "Right";
            var arm = Part(chest.Transform, chest, $"Arm {s} 1", new Vector3(0.27f * side, 1.4f, 0f), Capsule(0.05f, 0.3f), 80f, 80f, new Vector3(0f, 0.15f, 0f));
            var forearm = Part(arm.Transform, arm, $"Arm {s} 2", new Vector3(0.27f * side, 1.12f, 0f), Capsule(0.045f, 0.28f), 10f, 10f, new Vector3(0f, 0.14f, 0f), hingeLow: -120f, hingeHigh: 0f);
            Part(forearm.Transform, forearm, $"Arm {s} Hand", new Vector3(0.27f * side, 0.93f, 0f), Sphere(0.05f), 30f, 30f, new Vector3(0f, 0.05f, 0f));
            var thigh = Part(pelvis.Transform, pelvis, $"Leg {s} 1", new Vector3(0.1f * side, 0.74f, 0f), Capsule(0.07f, 0.44f), 40f, 20f, new Vector3(0f, 0.22f, 0f));
            var leg = Part(thigh.Transform, thigh, $"Leg {s} 2", new Vector3(0.1f * side, 0.3f, 0f), Capsule(0.06f, 0.44f), 5f, 5f, new Vector3(0f, 0.22f, 0f), hingeLow: 0f, hingeHigh: 120f);
            Part(leg.Transform, leg, $"Leg {s} Foot", new Vector3(0.1f * side, 0.04f, 0.04f), Box(0.1f, 0.06f, 0.22f), 20f, 10f, new Vector3(0f, 0.04f, -0.04f));
        }
        var ball = Part(root.Transform, pelvis, "ball", new Vector3(0f, 0.16f, 0f), Sphere(0.15f), 179f, 179f, new Vector3(0f, 0.84f, 0f), free: true);

        // Neighbours that overlap at the joints, and the ball with the legs it sits between.
        var colliders = root.GetComponentsInChildren<Collider>();
        Collider C(string part) => colliders.First(c => c.Name == part);
        foreach (var (a, b) in new[]
        {
            ("Chest", "Arm Left 2"), ("Chest", "Arm Right 2"), ("Chest", "Pelvis"), ("Pelvis", "Leg Left 2"), ("Pelvis", "Leg Right 2"),
            ("ball", "Leg Left 1"), ("ball", "Leg Right 1"), ("ball", "Leg Left 2"), ("ball", "Leg Right 2"), ("ball", "Leg Left Foot"), ("ball", "Leg Right Foot"),
        })
            Physics.IgnoreCollision(C(a), C(b));

        root.AddComponent<StandingBalance>();
        _ = head;
        _ = ball;
        return root;
    }

    static Rigidbody Part(Transform parent, Rigidbody? connected, string name, Vector3 localPosition, Action<GameObject> shape,
        float swingY, float swingZ, Vector3 anchor = default, float hingeLow = -20f, float hingeHigh = 20f, bool free = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = parent.Root.Position + localPosition;
        go.Transform.SetParent(parent);
        shape(go);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 1f;
        body.AngularDrag = 1f;
        body.MaxAngularVelocity = 20f;
        if (connected == null) return body;

        var joint = go.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connected;
        joint.Anchor = anchor;
        joint.XMotion = joint.YMotion = joint.ZMotion = JointMotion.Locked;
        var motion = free ? JointMotion.Free : JointMotion.Limited;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = motion;
        joint.LowAngularXLimit = hingeLow;
        joint.HighAngularXLimit = hingeHigh;
        joint.AngularYLimit = swingY;
        joint.AngularZLimit = swingZ;
        return body;
    }

    static Action<GameObject> Box(float x, float y, float z) => go => go.AddComponent<BoxCollider>().Size = new Vector3(x, y, z);

    static Action<GameObject> Sphere(float radius) => go => go.AddComponent<SphereCollider>().Radius = radius;

    static Action<GameObject> Capsule(float radius, float height) => go =>
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
    };
}

/// <summary>
/// Keeps a <see cref="TestRagdoll"/> upright the way the game's characters are driven: every step the trunk, head and legs
/// get angular velocity changes towards world up, and every part but the feet and the ball most of its weight in lift.
/// </summary>
public sealed class StandingBalance : Component
{
    readonly List<Rigidbody> upright = new();
    readonly List<Rigidbody> carried = new();
    Rigidbody head = null!;

    protected override void Start()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            if (body.Name is "Head") head = body;
            if (body.Name is "Pelvis" or "Waist" or "Chest" or "Neck" or "Head" || body.Name.StartsWith("Leg", StringComparison.Ordinal))
                upright.Add(body);
            if (!body.Name.EndsWith("Foot", StringComparison.Ordinal) && body.Name != "ball") carried.Add(body);
        }
    }

    protected override void FixedUpdate()
    {
        float dt = World.Clock.FixedDeltaTime;
        foreach (var body in upright)
        {
            var turn = Vector3.Cross(body.Transform.Up, Vector3.UnitY);
            body.AddTorque(turn * 20f - body.AngularVelocity * 0.9f, ForceMode.VelocityChange);
        }
        // Most of the weight is carried, as a character's pose driving does; the feet and ball still press on the floor.
        var lift = new Vector3(0f, 9.81f * 0.6f * dt, 0f);
        foreach (var body in carried) body.AddForce(lift, ForceMode.VelocityChange);
    }

    /// <summary>Whether the head is still well above the feet (metres above the figure's root).</summary>
    public bool IsStanding => head.Position.Y - Transform.Position.Y > 1.45f;
}
