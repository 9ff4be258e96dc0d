/*
 * Checks that contacts computed in closed form move bodies as the solver's own contact search
 * does. The theory takes a scene name from Cases and passes it to Run twice, with the closed form
 * off and then on. Run builds the named scene through Build, steps it five times and returns the
 * bodies' positions, velocities and spins. The theory then compares the two lists index by index,
 * so both runs must create their bodies in the same order.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

/// <summary>The contacts found in closed form move bodies as the solver's own search for the same pairs does.</summary>
public class PrimitiveContactTests
{
    /// <summary>
    /// The flag says whether the closed form must answer at least one pair in that scene. The name
    /// must match a case label in Build exactly. Where the flag is false the pair is left to the
    /// solver's search, and the motion must still agree.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "ball on floor", true }, { "capsule lying", true }, { "capsule tilted", true }, { "capsule upright", true },
        { "spheres", true }, { "capsules crossing", true }, { "capsules parallel", true }, { "sphere capsule", true },
        { "ball on tilted slab", true }, { "ball beside the floor", true },
        { "ball over the floor's edge", false }, { "ball sunk into a box", true }, { "capsule over the floor's edge", false }, { "box on floor", false },
        // Apart: answered here without the solver's search, which would find no contact either.
        { "ball by a box's corner", true }, { "capsule beside a turned box", true }, { "turned box by a box", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ClosedFormContactsMoveBodiesAsTheSolversOwnDo(string name, bool closedForm)
    {
        // The reference run goes first and discards its pair count; only the second run's count is
        // judged.
        var solver = Run(name, closedForm: false, out _);
        var closed = Run(name, closedForm: true, out int pairs);
        // Without this check a scene that fell back to the solver would pass the comparisons below
        // trivially, both runs having used the same search.
        Assert.Equal(closedForm, pairs > 0);
        for (int i = 0; i < solver.Count; i++)
        {
            Assert.True(Vector3.Distance(solver[i].p, closed[i].p) < 2e-3f, $"{name}: position {closed[i].p} against {solver[i].p}");
            Assert.True(Vector3.Distance(solver[i].v, closed[i].v) < 0.02f, $"{name}: velocity {closed[i].v} against {solver[i].v}");
            Assert.True(Vector3.Distance(solver[i].w, closed[i].w) < 0.1f, $"{name}: spin {closed[i].w} against {solver[i].w}");
        }
    }

    static List<(Vector3 p, Vector3 v, Vector3 w)> Run(string name, bool closedForm, out int closedFormPairs)
    {
        // The scene lives for one run, so the second run starts from nothing the first one left.
        using var scene = new PhysicsScene();
        // Set before any step, so that all five steps use the same kind of contacts.
        scene.System.Filter.ClosedFormContacts = closedForm;
        Build(scene, name);
        scene.RunSteps(5);
        closedFormPairs = scene.System.Filter.ClosedFormPairCount;
        // ToList reads the values while the scene still exists; a lazy query would be read after
        // its disposal.
        return scene.World.FindComponents<Rigidbody>().Select(rb => (rb.Position, rb.Velocity, rb.AngularVelocity)).ToList();
    }

    /// <summary>
    /// Height counts the round ends, so the defaults leave a straight middle of 0.6 - 2 * 0.1 = 0.4
    /// m along the local Y axis.
    /// </summary>
    static Rigidbody Capsule(Vector3 position, Quaternion rotation, float radius = 0.1f, float height = 0.6f)
    {
        var go = new GameObject("Capsule");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The floor's top lies at y = 0. The touching pairs start slightly overlapped, so contacts act
    /// within the few steps that are run.
    /// </summary>
    static void Build(PhysicsScene scene, string name)
    {
        switch (name)
        {
            case "ball on tilted slab":
                var slab = new GameObject("Slab");
                slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
                slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
                slab.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
                // The centre is 0.95 m above the slab's own centre, which puts it 0.95 * cos 0.2 -
                // 0.5 = 0.43 m from the tilted top face.
                scene.Ball(new Vector3(0f, 0.45f, 0f));
                break;
            case "ball over the floor's edge": scene.Ground(); scene.Ball(new Vector3(20.1f, 0.1f, 0f), 0.3f); break;
            // The centre lies 0.2 m below the floor's top, so the nearest part of the floor is its
            // side face, unlike the case above, where it lies 0.1 m over the top.
            case "ball beside the floor": scene.Ground(); scene.Ball(new Vector3(20.1f, -0.2f, 0f), 0.3f); break;
            // The ball's centre is inside the box, so the way out is through the nearest face: the
            // top, 0.3 m away, against 0.4 m to the +X side.
            case "ball sunk into a box": scene.StaticBox(Vector3.Zero, Vector3.One); scene.Ball(new Vector3(0.1f, 0.2f, 0f), 0.1f); break;
            case "capsule over the floor's edge": scene.Ground(); Capsule(new Vector3(20f, 0.09f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)); break;
            // The centre is 0.08 m out along both X and Z, less than the radius of 0.1, yet
            // sqrt(0.08² + 0.08²) = 0.113 m from the edge, so the bounds overlap and the shapes do
            // not.
            case "ball by a box's corner": scene.StaticBox(Vector3.Zero, Vector3.One); scene.Ball(new Vector3(0.58f, 0.3f, 0.58f), 0.1f); break;
            case "capsule beside a turned box":
                // Upright, 0.12 m off a face of a box turned a quarter of a right angle: the boxes overlap, the shapes do not.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                var turned = new GameObject("Turned box");
                turned.Transform.Rotation = turn;
                turned.AddComponent<BoxCollider>().Size = Vector3.One;
                Capsule(Vector3.Transform(new Vector3(0.62f, 0.3f, 0f), turn), Quaternion.Identity);
                break;
            case "turned box by a box":
                // Turned by 45 degrees the small box reaches 0.141 m along X and Y, so it overlaps
                // there (0.62 - 0.141 < 0.5). Along the diagonal the centres are 0.877 m apart and
                // the boxes reach 0.707 + 0.1, leaving a gap of 0.07 m.
                scene.StaticBox(Vector3.Zero, Vector3.One);
                // Beside the top edge, turned so that only its own face axis shows the gap.
                scene.Box(new Vector3(0.62f, 0.62f, 0f), new Vector3(0.2f, 0.2f, 0.2f)).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
                break;
            case "box on floor": scene.Ground(); scene.Box(new Vector3(0f, 0.04f, 0f), new Vector3(0.15f, 0.1f, 0.3f)); break;
            case "ball on floor": scene.Ground(); scene.Ball(new Vector3(0.2f, 0.47f, 0.1f)); break;
            case "capsule lying": scene.Ground(); Capsule(new Vector3(0f, 0.09f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)); break;
            // The lower end of the straight middle is at 0.25 - 0.2 * cos 0.5 = 0.074 m, so with a
            // radius of 0.1 one round end dips about 0.026 m into the floor.
            case "capsule tilted": scene.Ground(); Capsule(new Vector3(0f, 0.25f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f)); break;
            case "capsule upright": scene.Ground(); Capsule(new Vector3(0f, 0.28f, 0f), Quaternion.Identity); break;
            case "spheres": scene.Ball(Vector3.Zero, 0.2f); scene.Ball(new Vector3(0.1f, 0.3f, 0.05f), 0.15f); break;
            // One axis runs along X and the other along Z, 0.17 m apart in height; the radii add
            // up to 0.2, an overlap of 0.03 m at a single crossing.
            case "capsules crossing": Capsule(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)); Capsule(new Vector3(0.05f, 0.17f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)); break;
            case "capsules parallel": Capsule(Vector3.Zero, Quaternion.Identity); Capsule(new Vector3(0.17f, 0.1f, 0f), Quaternion.Identity); break;
            case "sphere capsule": Capsule(Vector3.Zero, Quaternion.Identity); scene.Ball(new Vector3(0.2f, 0.1f, 0.1f), 0.15f); break;
        }
    }
}
