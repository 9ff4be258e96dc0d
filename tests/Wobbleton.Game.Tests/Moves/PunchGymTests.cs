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

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Punching_the_idle_character_ahead_lands_often_enough_to_knock_it_out(int seed)
    {
        const int punches = 30;
        var clicks = Enumerable.Range(0, punches).Select(i => new ScenarioEvent(1 + 0.6 * i, ScenarioEventKind.Click, "attack", Vector3.Zero)).ToArray();
        using var gym = new GymSession(seed, clicks);
        gym.RunTo(0.9);
        var lead = gym.Lead;
        var idle = Actor.actors.First(a => a.ID == Content.Scenes.GymScene.IdleId);
        var gap = idle.bodyProcessor!.tPart[Part.Chest].Position - lead.bodyProcessor!.tPart[Part.Chest].Position;
        Assert.InRange(gap.Z, Content.Scenes.GymScene.IdleDistance - 0.1f, Content.Scenes.GymScene.IdleDistance + 0.1f);
        Assert.InRange(MathF.Abs(gap.X), 0f, 0.1f);

        int thrown = 0, landed = 0;
        double knockedOut = -1;
        for (int i = 0; i < punches; i++)
        {
            bool standing = idle.actorState != Actor.ActorState.Unconscious;
            int before = idle.hateDamages.GetValueOrDefault(lead.GameObject.Name);
            double end = 1 + 0.6 * (i + 1);
            while (lead.World.Clock.GameTime < end - 1e-6)
            {
                gym.RunTo(lead.World.Clock.GameTime + GameHarness.Frame);
                if (knockedOut < 0 && idle.actorState == Actor.ActorState.Unconscious) knockedOut = lead.World.Clock.GameTime;
            }
            int damage = idle.hateDamages.GetValueOrDefault(lead.GameObject.Name) - before;
            if (!standing) continue;
            thrown++;
            if (damage > 0) landed++;
        }
        // About half land (seeds 1 to 10: 49 % in all, 41–59 % per seed, knocked out in all ten within 14 s); a
        // knocked-out body on the floor is no longer a target ahead.
        Assert.True(landed >= 0.35 * thrown, $"{landed} of {thrown} punches landed");
        Assert.True(knockedOut > 0, "never knocked out");
    }
}
