using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Game.Character;
using Wobbleton.Game.Tests.Character;
using Wobbleton.Scenario;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Moves;

/// <summary>A punch in the Gym: the fist is raised to the guard, driven out as a harmful part, and tagged back at rest.</summary>
public class PunchGymTests
{
    /// <summary>Where a point lies in the chest's own frame (metres; +z ahead of the chest).</summary>
    static Vector3 InChestFrame(Transform chest, Vector3 point) => Vector3.Transform(point - chest.Position, Quaternion.Inverse(chest.Rotation));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_punch_raises_the_fist_to_the_guard_and_drives_it_out(int seed)
    {
        using var gym = new GymSession(seed, new ScenarioEvent(3, ScenarioEventKind.Click, "attack", Vector3.Zero));
        gym.RunTo(2.99);
        var c = gym.Lead.controlProcessor!;
        var body = gym.Lead.bodyProcessor!;
        Vector3 rest = default, guard = default;
        float drive = 0f;
        bool struckHarmful = false, sawPunch = false, guarded = false;
        Part hand = Part.LeftHand;
        for (double t = 3; t < 3.7; t += GameHarness.Frame)
        {
            gym.RunTo(t);
            var p = InChestFrame(body.tPart[Part.Chest], body.tPart[hand].Position);
            if (!sawPunch && (c.leftPunch || c.rightPunch))
            {
                sawPunch = true;
                hand = c.leftPunch ? Part.LeftHand : Part.RightHand;
                rest = InChestFrame(body.tPart[Part.Chest], body.tPart[hand].Position);
                continue;
            }
            if (!sawPunch) continue;
            bool harmful = body.tPart[hand].GameObject.Tag == "Body (Harmful)";
            if (harmful && !guarded) (guarded, guard) = (true, p);
            if (guarded) drive = MathF.Max(drive, Vector3.Distance(p, guard));
            struckHarmful |= harmful;
        }
        Assert.True(sawPunch, "no punch started");
        // The wind-up swings the hanging fist up in front of the chest before the strike begins.
        Assert.True(guard.Z > rest.Z + 0.3f && guard.Y > rest.Y + 0.2f, $"fist went from {rest} to {guard}");
        // Straight ahead, or at the idle character in front of the player when the targeting picked it.
        Assert.True(drive > 0.3f, $"fist driven {drive:0.00} m");
        Assert.True(struckHarmful);
        Assert.Equal("Body (Low Priority)", body.tPart[hand].GameObject.Tag);
        Assert.Equal(Actor.ActorState.Stand, gym.Lead.actorState);
    }

    /// <summary>
    /// Farthest a fist reaches, chest to chest over the floor (metres): the fist's front ends 0.72 m from the shoulder, the
    /// shoulder sits 0.18 m ahead of the chest and the other chest's front 0.18 m before its middle, 1.08 m in all.
    /// A body the hits have driven back beyond it is out of reach until the player steps up.
    /// </summary>
    const float Reach = 1.1f;

    /// <summary>How the punches at the idle character went in one run: thrown while it stood, those within
    /// <see cref="Reach"/> when thrown, how many of each landed, and when it was knocked out (−1: never).</summary>
    readonly record struct PunchRun(int Thrown, int Landed, int InReach, int LandedInReach, double KnockedOut);

    // Seeds 1 to 10: 81 of 129 punches within reach land (63 %; 50-89 % per seed), 86 of 174 in all (49 %, 41-59 %
    // per seed: the hits drive the idle character back out of reach), knocked out in all ten within 14 s. Seeds 1 to 8
    // pooled: 64 of 110 within reach (58 %). Asked a little below that, as rates over all eight.
    [Fact]
    public void Punching_the_idle_character_ahead_lands_often_enough_to_knock_it_out()
    {
        var runs = Enumerable.Range(1, 8).Select(Punch).ToList();
        string all = string.Join("; ", runs);
        int inReach = runs.Sum(r => r.InReach), landedInReach = runs.Sum(r => r.LandedInReach);
        int thrown = runs.Sum(r => r.Thrown), landed = runs.Sum(r => r.Landed);
        Assert.True(landedInReach >= 0.5 * inReach, $"{landedInReach} of {inReach} punches within reach landed ({all})");
        Assert.True(landed >= 0.4 * thrown, $"{landed} of {thrown} punches landed ({all})");
        int knockedOut = runs.Count(r => r.KnockedOut is > 0 and <= 21);
        Assert.True(knockedOut >= 7, $"knocked out within 20 s of punching in {knockedOut} of 8 runs ({all})");
    }

    static PunchRun Punch(int seed)
    {
        const int punches = 30;
        var clicks = Enumerable.Range(0, punches).Select(i => new ScenarioEvent(1 + 0.6 * i, ScenarioEventKind.Click, "attack", Vector3.Zero)).ToArray();
        using var gym = new GymSession(seed, clicks);
        gym.RunTo(0.9);
        var lead = gym.Lead;
        var idle = Actor.actors.First(a => a.ID == Content.Scenes.GymScene.IdleId);
        var idleChest = idle.bodyProcessor!.tPart[Part.Chest];
        var leadChest = lead.bodyProcessor!.tPart[Part.Chest];
        var gap = idleChest.Position - leadChest.Position;
        Assert.InRange(gap.Z, Content.Scenes.GymScene.IdleDistance - 0.1f, Content.Scenes.GymScene.IdleDistance + 0.1f);
        Assert.InRange(MathF.Abs(gap.X), 0f, 0.1f);

        int thrown = 0, landed = 0, inReach = 0, landedInReach = 0;
        double knockedOut = -1;
        for (int i = 0; i < punches; i++)
        {
            bool standing = idle.actorState != Actor.ActorState.Unconscious;
            var apart = idleChest.Position - leadChest.Position;
            bool reachable = new Vector2(apart.X, apart.Z).Length() <= Reach;
            int before = idle.hateDamages.GetValueOrDefault(lead.GameObject.Name);
            double end = 1 + 0.6 * (i + 1);
            while (lead.World.Clock.GameTime < end - 1e-6)
            {
                gym.RunTo(lead.World.Clock.GameTime + GameHarness.Frame);
                if (knockedOut < 0 && idle.actorState == Actor.ActorState.Unconscious) knockedOut = lead.World.Clock.GameTime;
            }
            bool hit = idle.hateDamages.GetValueOrDefault(lead.GameObject.Name) > before;
            // A knocked-out body on the floor is no longer a target ahead.
            if (!standing) continue;
            thrown++;
            if (hit) landed++;
            if (!reachable) continue;
            inReach++;
            if (hit) landedInReach++;
        }
        return new PunchRun(thrown, landed, inReach, landedInReach, knockedOut);
    }
}
