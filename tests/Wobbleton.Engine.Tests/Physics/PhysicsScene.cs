/*
 * Provides the world that the physics tests run in and the component that records what their
 * objects hear. PhysicsScene owns a GameWorld, fills it with simple bodies and advances it one
 * fixed step per frame, so a test can count reports against steps. ContactRecorder turns the
 * collision and trigger callbacks into entries of one shape. The scene must be created before any
 * object and disposed at the end of the test.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

/// <summary>A headless world with helpers to build simple bodies and to step it in fixed steps of 0.02 s.</summary>
sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene() => World = new GameWorld();

    public GameWorld World { get; }
    public PhysicsSystem System => World.GetSystem<PhysicsSystem>();

    /// <summary>A static 40 × 1 × 40 slab whose top face is at y = 0.</summary>
    public BoxCollider Ground(int layer = 0)
    {
        var go = new GameObject("Ground") { Layer = layer };
        // Half the slab's height below zero, so a ball at rest has its centre at y = its radius.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0, string name = "Ball")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public BoxCollider StaticBox(Vector3 position, Vector3 size, bool trigger = false, int layer = 0, string name = "Static")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Runs whole frames of one fixed step each.</summary>
    public void Run(float seconds)
    {
        // Rounded, not cut off: a float quotient such as 1.4 / 0.02 may come out just under 70,
        // and truncating would lose a step.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) World.RunFrame(Step);
    }

    public void RunSteps(int steps)
    {
        for (int i = 0; i < steps; i++) World.RunFrame(Step);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes down every contact and trigger call its object receives, with the step it came in.</summary>
sealed class ContactRecorder : Component
{
    public readonly record struct Entry(string Kind, string Other, Vector3 Normal, int ContactCount, Vector3 RelativeVelocity, long Step);

    /// <summary>
    /// Stays readable after the component is disabled or destroyed, which some tests rely on.
    /// </summary>
    public readonly List<Entry> Entries = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows entries added later; copy it to keep a
    /// snapshot.
    /// </summary>
    public IEnumerable<string> Kinds => Entries.Select(e => e.Kind);

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    /// <summary>
    /// Takes the normal of the first contact point. A report may come without points, and then the
    /// zero vector stands in, since there is no contact 0 to ask for.
    /// </summary>
    void Add(string kind, Collision c) => Entries.Add(new Entry(kind, c.GameObject.Name,
        c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero, c.ContactCount, c.RelativeVelocity, World.Clock.FixedStepCount));

    /// <summary>
    /// Trigger calls hand over just the other collider, so normal, count and velocity are filled
    /// with zeros.
    /// </summary>
    void Add(string kind, Collider other) => Entries.Add(new Entry(kind, other.GameObject.Name, Vector3.Zero, 0, Vector3.Zero, World.Clock.FixedStepCount));

    protected override void OnCollisionEnter(Collision collision) => Add("enter", collision);
    protected override void OnCollisionStay(Collision collision) => Add("stay", collision);
    protected override void OnCollisionExit(Collision collision) => Add("exit", collision);
    protected override void OnTriggerEnter(Collider other) => Add("trigger enter", other);
    protected override void OnTriggerStay(Collider other) => Add("trigger stay", other);
    protected override void OnTriggerExit(Collider other) => Add("trigger exit", other);
}
