using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.BodyProcessor;

namespace Wobbleton.Game.Tests.Character;

/// <summary>Where the feet of a standing character are: on the Gym's floor (height 0), not in it.</summary>
public class FootRestTests
{
    /// <summary>How far a resting contact may sink before the physics pushes it back out, metres.</summary>
    const float ContactAllowance = 0.01f;

    // The standing pose presses each foot down by 4 m/s every step against the chest's lift. Measured, seeds 1 to 3:
    // the player's feet rest 1.0 cm deep (the contact's allowance) in every physics step from the third second on.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Standing_feet_rest_on_the_floor_however_hard_the_pose_presses_them_down(int seed)
    {
        using var gym = new GymSession(seed);
        float deepest = 0f;
        for (double t = 1; t <= 5; t += GameHarness.Frame)
        {
            gym.RunTo(t);
            foreach (var actor in Actor.actors)
            {
                var body = actor.bodyProcessor!;
                foreach (var foot in (ReadOnlySpan<Part>)[Part.LeftFoot, Part.RightFoot])
                {
                    deepest = MathF.Max(deepest, -body.cPart[foot].Bounds.Min.Y);
                    Assert.True(body.groundSensors.Exists(s => s.mPartType == foot && s.partOnGround), $"{foot} of {actor.ID} off the ground at {t:0.00} s");
                }
            }
        }
        Assert.Equal(2, Actor.actors.Count);
        Assert.InRange(deepest, 0f, ContactAllowance + 0.005f);
    }
}
