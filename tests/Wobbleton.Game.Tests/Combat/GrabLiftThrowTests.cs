using System.Numerics;
using Xunit.Abstractions;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Tests.Character;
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_knocked_out_body_is_grabbed_within_1_5_s_lifted_half_a_metre_and_thrown_2_m(int seed)
    {
        using var s = new Scene(seed);
        float lying = s.IdleChest.Y;
        s.WalkUpTo(0.6f);

        // Grab: both hands reach down for the body and catch it.
        SimpleControlInput.Grab(s.Input);
        double clicked = s.Now, caught = -1;
        while (s.Now < clicked + 1.5 && !(s.HoldsIdle(s.Body.leftGrabJoint) && s.HoldsIdle(s.Body.rightGrabJoint)))
        {
            s.Frame();
            if (caught < 0 && (s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint))) caught = s.Now - clicked;
        }
        Assert.True(caught >= 0, "no hand caught the body within 1.5 s");
        s.RunFor(0.3);
        Assert.True(s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint), "the grip did not hold");

        // Lift: the body rises well clear of the floor, and no higher than the raised arms hold it.
        SimpleControlInput.Lift(s.Input);
        float before = s.IdleChest.Y, highest = before;
        for (double end = s.Now + 2; s.Now < end;)
        {
            s.Frame();
            highest = MathF.Max(highest, s.IdleChest.Y);
        }
        Assert.True(s.HoldsIdle(s.Body.leftGrabJoint) || s.HoldsIdle(s.Body.rightGrabJoint), "the lift lost the grip");
        Assert.True(highest - before >= 0.5f, $"lift raised the chest {highest - before:0.00} m");
        Assert.True(highest < s.LeadChest.Y + 2f, $"the lifted body flew up to {highest:0.00} m");

        // Release while lifting with both hands: a throw; the body lands well away.
        var released = s.IdleChest;
        SimpleControlInput.Release(s.Input);
        s.RunFor(0.05);
        Assert.Null(s.Body.leftGrabJoint);
        Assert.Null(s.Body.rightGrabJoint);
        s.RunFor(3);
        float thrown = Flat(s.IdleChest - released).Length();
        output.WriteLine($"seed {seed}: lying chest {lying:0.00} m; caught after {caught:0.00} s ({s.Idle.actorState}); " +
            $"lift {before:0.00} -> {highest:0.00} m; thrown {thrown:0.00} m");
        Assert.True(thrown >= 2f, $"thrown {thrown:0.00} m");
    }
}
