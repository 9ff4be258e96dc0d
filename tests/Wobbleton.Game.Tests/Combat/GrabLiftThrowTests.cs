using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Tests.Character;
using Xunit.Abstractions;
using static Wobbleton.Game.Character.Actor;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>The player picks up the knocked-out idle character in the Gym, lifts it and throws it, with the simple scheme's buttons.</summary>
public class GrabLiftThrowTests(ITestOutputHelper output)
{
    const double Step = 1.0 / 60.0;

    sealed class Scene : IDisposable
    {
        readonly GymSession gym;
        public double Now;

        public Scene(int seed)
        {
            gym = new GymSession(seed);
            gym.RunTo(1.0);
            Now = 1.0;
            Idle = Actor.actors.First(a => a.ID == GymScene.IdleId);
            // Knocked out for the longest time, so that it stays down for the whole test.
            Idle.statusProcessor!.maxUnconsciousTime = StatusProcessor.MAXCONSTUNCONSCIOUSTIME;
            Idle.statusProcessor.healthDamage = Idle.statusProcessor.maxHealth;
            RunFor(2.0);
            Assert.Equal(ActorState.Unconscious, Idle.actorState);
        }

        public Actor Lead => gym.Lead;
        public Actor Idle { get; }
        public InputProcessor Input => Lead.inputProcessor!;
        public BodyProcessor Body => Lead.bodyProcessor!;
        public Vector3 IdleChest => Idle.bodyProcessor!.tPart[Part.Chest].Position;
        public Vector3 LeadChest => Body.tPart[Part.Chest].Position;

        public void Frame()
        {
            Now += Step;
            gym.RunTo(Now);
        }

        public void RunFor(double seconds)
        {
            double end = Now + seconds;
            while (Now < end - 1e-9) Frame();
        }

        /// <summary>Walks up to the body (stick towards its chest) until the chests are within <paramref name="distance"/> m
        /// of each other on the floor, then lets the stick go and waits for the body to settle.</summary>
        public void WalkUpTo(float distance)
        {
            double giveUp = Now + 5;
            while (Now < giveUp)
            {
                var to = Flat(IdleChest - LeadChest);
                if (to.Length() < distance) break;
                to = Vector3.Normalize(to);
                SimpleControlInput.Move(Input, to.X, to.Z);
                Frame();
            }
            SimpleControlInput.MoveEnd(Input);
            RunFor(0.3);
        }

        public bool HoldsIdle(ConfigurableJoint? joint) => joint?.ConnectedBody?.Transform.Root == Idle.Transform;

        public void Dispose() => gym.Dispose();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>How one pick-up went: caught within 1.5 s, how far the lift raised the held chest, how far the throw
    /// carried it (metres) and how high the thrower's own chest rose above its standing height (metres).</summary>
    readonly record struct PickUp(int Seed, bool Caught, float Lifted, float Thrown, float ThrowerRise, string Failure)
    {
        public bool Thrown2m => Caught && Failure.Length == 0 && Thrown >= 2f;
        public override string ToString() => $"seed {Seed}: caught {Caught}, lifted {Lifted:0.00} m, thrown {Thrown:0.00} m, thrower up {ThrowerRise:0.00} m {Failure}";
    }

    // Seeds 1 to 10: the hands caught the lying body by its pelvis in all 10 (when the chest would do too, in 7), the
    // throws carried it 5.4 to 6.6 m, and the thrower's chest rose at most 0.01 m (before the release stopped counting
    // as a jump it hopped a metre, and on the old body shot 3.4 m up).
    [Fact]
    public void The_knocked_out_body_is_grabbed_lifted_half_a_metre_and_thrown_2_m_while_the_thrower_stays_on_its_feet()
    {
        var runs = Enumerable.Range(1, 10).Select(Run).ToList();
        string all = string.Join("; ", runs);
        output.WriteLine(all);
        Assert.True(runs.Count(r => r.Thrown2m) >= 5, all);
        Assert.All(runs, r => Assert.True(r.ThrowerRise <= 0.6f, all));
    }

    static PickUp Run(int seed)
    {
        using var s = new Scene(seed);
        float standing = s.LeadChest.Y, thrower = standing;
        s.WalkUpTo(0.6f);

        // Grab: both hands reach down for the body and catch it.
        SimpleControlInput.Grab(s.Input);
        double clicked = s.Now;
        bool caught = false;
        while (s.Now < clicked + 1.5 && !(s.HoldsIdle(s.Body.leftGrabJoint) && s.HoldsIdle(s.Body.rightGrabJoint)))
        {
            s.Frame();
            caught |= s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint);
        }
        if (!caught) return new PickUp(seed, false, 0, 0, 0, "");
        s.RunFor(0.3);
        if (!(s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint))) return new PickUp(seed, true, 0, 0, 0, "the grip did not hold");

        // Lift: the body rises well clear of the floor, and no higher than the raised arms hold it.
        SimpleControlInput.Lift(s.Input);
        float before = s.IdleChest.Y, highest = before;
        for (double end = s.Now + 2; s.Now < end;)
        {
            s.Frame();
            highest = MathF.Max(highest, s.IdleChest.Y);
            thrower = MathF.Max(thrower, s.LeadChest.Y);
        }
        Assert.True(highest < s.LeadChest.Y + 2f, $"seed {seed}: the lifted body flew up to {highest:0.00} m");
        if (!(s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint))) return new PickUp(seed, true, highest - before, 0, thrower - standing, "the lift lost the grip");
        string failure = highest - before >= 0.5f ? "" : "lifted too little";

        // Release while lifting with both hands: a throw; the body lands well away, the thrower stays where it stood.
        var released = s.IdleChest;
        SimpleControlInput.Release(s.Input);
        s.RunFor(0.05);
        Assert.Null(s.Body.leftGrabJoint);
        Assert.Null(s.Body.rightGrabJoint);
        for (double end = s.Now + 3; s.Now < end;)
        {
            s.Frame();
            thrower = MathF.Max(thrower, s.LeadChest.Y);
        }
        return new PickUp(seed, true, highest - before, Flat(s.IdleChest - released).Length(), thrower - standing, failure);
    }
}
