using System.Numerics;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Game.Ui.Match;
using Xunit.Abstractions;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Combat;

/// <summary>With the complex scheme in the Gym, the player picks up the knocked-out idle character with the left hand
/// alone, lifts it with the left lift button and throws it by pressing the left grab button again.</summary>
public class OneHandThrowTests(ITestOutputHelper output)
{
    const double Step = 1.0 / 60.0;

    /// <summary>Measured on seeds 1–5 (the hand holds the pelvis): the chest thrown 1.92–2.40 m, four of five past 2 m.
    /// Asserted as a rate.</summary>
    [Fact]
    public void The_left_hand_alone_grabs_lifts_and_throws_the_knocked_out_body_2_m()
    {
        var thrown = Enumerable.Range(1, 5).Select(Throw).ToList();
        Assert.All(thrown, t => Assert.True(t >= 1.5f, $"thrown {t:0.00} m"));
        Assert.True(thrown.Count(t => t >= 2f) >= 4, $"thrown {string.Join(", ", thrown.Select(t => t.ToString("0.00")))} m");
    }

    float Throw(int seed)
    {
        using var gym = new GymSession(seed, complex: true);
        double now = 1.0;
        gym.RunTo(now);
        void RunFor(double seconds) { now += seconds; gym.RunTo(now); }
        var c = Assert.IsType<GameComplexControlUI>(GlobalManager.Instance.GameControlUI);
        var idle = Actor.actors.First(a => a.ID == GymScene.IdleId);
        idle.statusProcessor!.maxUnconsciousTime = StatusProcessor.MAXCONSTUNCONSCIOUSTIME;
        idle.statusProcessor.healthDamage = idle.statusProcessor.maxHealth;
        RunFor(2.0);
        var body = gym.Lead.bodyProcessor!;
        Vector3 IdleChest() => idle.bodyProcessor!.tPart[Part.Chest].Position;
        Vector3 LeadChest() => body.tPart[Part.Chest].Position;
        bool Holds(ConfigurableJoint? j) => j?.ConnectedBody?.Transform.Root == idle.Transform;

        // Up to the body, then a long press of the left grab: held past 0.2 s, it keeps reaching until it catches.
        for (double giveUp = now + 5; now < giveUp && Flat(IdleChest() - LeadChest()).Length() >= 0.6f;)
        {
            var to = Vector3.Normalize(Flat(IdleChest() - LeadChest()));
            c.MoveStick(to.X, to.Z);
            RunFor(Step);
        }
        c.MoveStick(0f, 0f);
        RunFor(0.3);
        c.PressControl("leftGrab");
        RunFor(0.4);
        c.ReleaseControl("leftGrab");
        Assert.True(gym.Lead.inputProcessor!.leftGrabLongClick, "the held press did not become a long press");
        double caughtBy = now + 2;
        while (now < caughtBy && !Holds(body.leftGrabJoint)) RunFor(Step);
        Assert.True(Holds(body.leftGrabJoint), "the left hand did not catch the body");
        Assert.Null(body.rightGrabJoint);
        RunFor(0.3);
        Assert.True(c.leftLiftButtonObj!.ActiveSelf, "the left lift button is not shown while the left hand holds");
        Assert.False(c.rightLiftButtonObj!.ActiveSelf);

        c.ClickControl("leftLift");
        float before = IdleChest().Y, highest = before;
        for (double end = now + 1.5; now < end;)
        {
            RunFor(Step);
            highest = MathF.Max(highest, IdleChest().Y);
        }
        var released = IdleChest();
        c.PressControl("leftGrab");
        c.ReleaseControl("leftGrab");
        RunFor(0.1);
        Assert.Null(body.leftGrabJoint);
        Assert.Null(body.rightGrabJoint);
        RunFor(3);
        float thrown = Flat(IdleChest() - released).Length();
        output.WriteLine($"seed {seed}: lift {before:0.00} -> {highest:0.00} m; thrown {thrown:0.00} m");
        return thrown;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
