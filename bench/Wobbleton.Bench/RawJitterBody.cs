/*
 * Times a crowd of characters simulated directly on a Jitter2 world. StepsPerSecond sets up the
 * world, the ground and the pair filter, has Build create each character from the tuning table,
 * then runs Step untimed for a while before measuring. Each Step lets Stand change the velocities,
 * applies drag and the spin cap to the bodies, and only then advances the world, so the solver
 * sees the finished velocities. The result pairs the speed with how upright the first character's
 * chest ended, which shows whether the run measured a standing figure.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Movement;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Bench;

/// <summary>
/// The character template's bodies and joints built straight in a Jitter2 world (same shapes, masses, joint
/// constraints, ignored pairs, drag and spin cap, solver settings) and held up by the same standing pushes and
/// alignments, with nothing of the game around them: the yardstick for the game's overhead.
/// </summary>
public static class RawJitterBody
{
    /// <summary>
    /// Shared by the drag, the world step and the conversion from seconds to steps, so these cannot
    /// drift apart.
    /// </summary>
    const float Dt = 0.02f;

    sealed class PairFilter : IBroadPhaseFilter
    {
        public readonly HashSet<(RigidBody, RigidBody)> Ignored = new();
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // Proxies that are not shapes of rigid bodies are let through; only body pairs can be
            // ignored.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            return !Ignored.Contains((sa.RigidBody, sb.RigidBody));
        }
        /// <summary>
        /// Stored in both orders because Filter looks up the pair just as the broad phase hands it
        /// over.
        /// </summary>
        public void Ignore(RigidBody a, RigidBody b) { Ignored.Add((a, b)); Ignored.Add((b, a)); }
    }

    /// <summary>
    /// Bodies indexed by Part. Several slots may hold the same body, and a slot may be null; P
    /// expects a filled one.
    /// </summary>
    sealed class Character
    {
        public readonly RigidBody?[] Parts = new RigidBody?[PartCount];
        public RigidBody P(Part p) => Parts[(int)p]!;
    }

    /// <summary>
    /// The seconds are simulated, not wall time: 10 gives 500 steps however long they take. At
    /// least one character is needed, since the first one's chest supplies chestUp: 1 is upright, 0
    /// lying, -1 upside down.
    /// </summary>
    public static (double stepsPerSecond, float chestUp) StepsPerSecond(int characters, double seconds)
    {
        using var world = new World();
        // Sleeping bodies would drop out of the solver's work and make a quiet crowd look faster
        // than it is.
        world.AllowDeactivation = false;
        world.SubstepCount = 1;
        world.SolverIterations = (8, 4);
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.SolveMode = SolveMode.Deterministic; // as the game solves
        var filter = new PairFilter();
        world.BroadPhaseFilter = filter;

        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var crowd = new List<Character>();
        for (int i = 0; i < characters; i++) crowd.Add(Build(world, filter, new Vector3(-3f + 1.5f * i, 0f, 0f)));
        // Distinct matters because the hips body fills several slots; without it, drag would hit
        // that body more than once per step.
        var all = crowd.SelectMany(c => c.Parts.Where(p => p != null).Distinct()).Cast<RigidBody>().ToArray();

        for (int i = 0; i < 100; i++) Step(world, crowd, all);
        var wall = Stopwatch.StartNew();
        int steps = (int)(seconds / Dt);
        for (int i = 0; i < steps; i++) Step(world, crowd, all);
        // Covers the whole of Step, so the standing pushes and the drag loop count as well as the
        // solver.
        double elapsed = wall.Elapsed.TotalSeconds;
        var chest = crowd[0].P(Part.Chest);
        var up = Vector3.Transform(Vector3.UnitY, (Quaternion)chest.Orientation);
        return (steps / elapsed, up.Y);
    }

    static void Step(World world, List<Character> crowd, RigidBody[] all)
    {
        foreach (var c in crowd) Stand(c);
        foreach (var b in all)
        {
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            // Dividing by 1 + drag * Dt shrinks the velocity without reversing it, even for a
            // large drag: a drag of 1 keeps about 98% per step.
            v *= 1f / (1f + BodyProcessorHuman.LinearDrag * Dt);
            w *= 1f / (1f + BodyProcessorHuman.AngularDrag * Dt);
            // Rescales only above the cap, keeping the spin's axis.
            if (w.Length() > BodyProcessorHuman.MaxAngularVelocity) w = Vector3.Normalize(w) * BodyProcessorHuman.MaxAngularVelocity;
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        // The false argument keeps the step on the calling thread.
        world.Step(Dt, false);
    }

    /// <summary>The standing-still routine at full strength (aF 2), facing +z.</summary>
    static void Stand(Character c)
    {
        const float aF = 2f;
        var up = Vector3.UnitY;
        var d = Vector3.UnitZ;
        // The target tilts up by 0.2 per 1 forward, about 11 degrees, and is not of unit length.
        Align(c.P(Part.Head), Vector3.UnitZ, d + new Vector3(0f, 0.2f, 0f), 2.5f * aF);
        Align(c.P(Part.Head), Vector3.UnitY, up, 2.5f * aF);
        Align(c.P(Part.Chest), Vector3.UnitZ, d, 8f * aF);
        Align(c.P(Part.Chest), Vector3.UnitY, up, 8f * aF);
        Align(c.P(Part.Hips), Vector3.UnitZ, d, 8f * aF);
        Align(c.P(Part.Hips), Vector3.UnitY, up, 6f * aF);
        Align(c.P(Part.Hips), Vector3.UnitY, up, 6f * aF);
        foreach (var (thigh, shin, foot) in Legs)
        {
            Align(c.P(thigh), Vector3.UnitY, up, 6f * aF);
            Align(c.P(shin), Vector3.UnitY, up, 6f * aF);
            // These are velocity changes per step, scaled by neither Dt nor mass: each foot gains
            // 4 m/s downwards while the chest below gains 4 m/s upwards, stretching the figure
            // between floor and chest.
            c.P(foot).Velocity += new Vector3(0f, -2f * aF, 0f);
        }
        c.P(Part.Chest).Velocity += new Vector3(0f, 2f * aF, 0f);
        // Clearing the spin before every step keeps the ball from rolling away under the figure.
        c.P(Part.Ball).AngularVelocity = JVector.Zero;
    }

    static readonly (Part thigh, Part shin, Part foot)[] Legs =
        [(Part.LeftThigh, Part.LeftLeg, Part.LeftFoot), (Part.RightThigh, Part.RightLeg, Part.RightFoot)];

    /// <summary>
    /// Turns one local axis towards a world direction by changing the spin at once, so a later call
    /// for the same body starts from what earlier calls left. When TryGetChange returns false the
    /// body stays untouched.
    /// </summary>
    static void Align(RigidBody body, Vector3 localAxis, Vector3 target, float speed)
    {
        var axis = Vector3.Transform(localAxis, (Quaternion)body.Orientation);
        if (AlignmentMath.TryGetChange(axis, target, body.AngularVelocity, MovementProcessorHuman.Stability, speed, out var change))
            body.AngularVelocity += change;
    }

    /// <summary>
    /// Relies on the table listing a parent before its children, as the name lookup throws for a
    /// parent not yet built. Bodies are only moved, not rotated, so world axes and local axes agree
    /// while the joints are set up.
    /// </summary>
    static Character Build(World world, PairFilter filter, Vector3 feet)
    {
        var c = new Character();
        var byName = new Dictionary<string, (RigidBody body, PartModel model)>();
        foreach (var model in CharacterTuning.Parts)
        {
            var body = world.CreateRigidBody();
            body.AddShape(Shape(model));
            // Comes after AddShape, since the inertia is worked out from the attached shape.
            body.SetMassInertia(model.Mass);
            body.Position = feet + model.Center;
            body.Friction = 0.6f;
            body.Restitution = 0f;
            // Step applies the drag itself; damping here would slow the bodies twice.
            body.Damping = (0f, 0f);
            c.Parts[(int)model.Id] = body;
            byName[model.Name] = (body, model);
            if (model.Parent == null) continue;
            var (parent, _) = byName[model.Parent];
            var anchor = feet + model.Anchor;
            var socket = world.CreateConstraint<BallSocket>(parent, body);
            socket.Initialize(anchor);
            filter.Ignore(parent, body);
            // A part without limits keeps only the ball socket and turns freely about its anchor.
            if (model.Limits is { } l)
            {
                // Swing is held in a cone around X with half-angles Z and Y, while the twist about
                // X has its own low and high bound.
                var cone = world.CreateConstraint<EllipticalConeLimit>(parent, body);
                cone.Initialize(Vector3.UnitX, Vector3.UnitX, Vector3.UnitY,
                    new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(l.Z)), new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(l.Y)));
                var twist = world.CreateConstraint<TwistAngle>(parent, body);
                twist.Initialize(Vector3.UnitX, Vector3.UnitX, AngularLimit.FromDegree(l.LowX, l.HighX));
            }
        }
        // Must follow the loop, which creates the hips body, and precede the ignored pairs, where
        // parts sharing one body are skipped.
        foreach (var shared in new[] { Part.Waist, Part.Crotch }) c.Parts[(int)shared] = c.Parts[(int)Part.Hips];
        foreach (var (a, b) in BodyProcessorHuman.IgnoredCollisions)
            if (c.Parts[(int)a] != c.Parts[(int)b]) filter.Ignore(c.P(a), c.P(b));
        return c;
    }

    /// <summary>
    /// Size.Y is a capsule's full height, while Jitter2 wants the length between the caps: radius
    /// 0.1 and height 0.5 give 0.3, with 0.01 as the floor for stubby parts. Remaining shapes
    /// become capsules turned from the Y axis onto X.
    /// </summary>
    static RigidBodyShape Shape(PartModel model) => model.Shape switch
    {
        PartShape.Sphere => new SphereShape(model.Size.X),
        PartShape.Box => new BoxShape(model.Size.X, model.Size.Y, model.Size.Z),
        PartShape.Capsule => new CapsuleShape(model.Size.X, MathF.Max(0.01f, model.Size.Y - 2f * model.Size.X)),
        _ => new TransformedShape(new CapsuleShape(model.Size.X, MathF.Max(0.01f, model.Size.Y - 2f * model.Size.X)),
            JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))),
    };
}
