using System.Numerics;
using Wobbleton.Game.Character;
using static Wobbleton.Game.Character.Actor;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Bots;

/// <summary>Offline every character is simulated on this machine, so a bot standing at its target turns its chest to it.</summary>
public class BotFacingTests
{
    /// <summary>Mean of the cosine between an upright bot's chest facing and the way to the player (horizontal), over
    /// the frames of the run in which it stands or steps within 2 m of the player.</summary>
    static (double facing, int frames) Facing(int seed)
    {
        using var gym = new BotGym(bots: 1, seed);
        var bot = gym.Bots.Single();
        double sum = 0;
        int frames = 0;
        gym.RunUntil(() => false, 12, () =>
        {
            if (!FacingCosine(bot, gym.Lead, out double cos)) return;
            sum += cos;
            frames++;
        });
        return (frames > 0 ? sum / frames : double.NaN, frames);
    }

    /// <summary>The cosine between a bot's chest facing and the way to <paramref name="target"/> over the floor, while the
    /// bot stands or steps within 2 m of it; false at other times.</summary>
    static bool FacingCosine(Actor bot, Actor target, out double cos)
    {
        cos = 0;
        var to = BotGym.Chest(target) - BotGym.Chest(bot);
        to.Y = 0f;
        if (bot.actorState is not (ActorState.Stand or ActorState.Run) || to.Length() > 2f || to.Length() < 1e-3f) return false;
        var f = bot.bodyProcessor!.tPart[Part.Chest].Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return false;
        cos = Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(to));
        return true;
    }

    // Seeds 1 to 16: 13 of 16 face the player with mean cosines above 0.6, median 0.80 (24 seeds: 17 of 24, mean 0.67;
    // seeds 1 to 8 alone gave 0.84, which no longer held once the capsules' contacts were found in closed form: 12
    // of 16 and median 0.77 then, 19 of 24 over 24 seeds, one seed in 16 turning away). While its standing pose
    // followed the replicated facing, which stays zero offline, one seed in four only reached 0.09.
    [Fact]
    public void A_bot_at_the_player_turns_its_chest_towards_it()
    {
        var runs = Enumerable.Range(1, 16).Select(Facing).ToList();
        string all = string.Join(", ", runs.Select(r => $"{r.facing:0.00} over {r.frames}"));
        Assert.All(runs, r => Assert.True(r.frames > 20, all));
        Assert.True(runs.Count(r => r.facing > 0.6) >= 10, all);
        var sorted = runs.Select(r => r.facing).Order().ToList();
        Assert.True((sorted[7] + sorted[8]) / 2 > 0.7, all);
    }

    /// <summary>
    /// The course played without input, so the two bots of the start come for the player: mean of the same cosine for
    /// every bot on its feet within 2 m of its target actor while that one is up and the bot's hands are free, over
    /// <paramref name="seconds"/> of play.
    /// </summary>
    static (double facing, int frames) CourseFacing(int seed, double seconds)
    {
        using var course = new Level.CourseSession(seed);
        double sum = 0;
        int frames = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            course.Game.Frames(1);
            course.ClosePopUp();
            foreach (var bot in Actor.actors)
            {
                if (bot.ControledBy != ControledTypes.AI || bot.targetingProcessor?.targetActor is not { } target) continue;
                var body = bot.bodyProcessor!;
                if (target.actorState == ActorState.Unconscious || body.leftGrabJoint != null || body.rightGrabJoint != null) continue;
                if (!FacingCosine(bot, target, out double cos)) continue;
                sum += cos;
                frames++;
            }
        }
        return (frames > 0 ? sum / frames : double.NaN, frames);
    }

    // Seeds 1 to 8, 30 s each: mean cosines 0.31, 0.62, 0.81, 0.93, 0.77, 0.88, 0.50 and 0.37 (0.65 over all). Lower
    // than in the Gym: two bots crowd the player, and about half the time the nearest body part ahead, which a bot
    // looks at, is the other bot's.
    [Fact]
    public void Bots_in_the_course_turn_their_chest_towards_their_target()
    {
        var runs = Enumerable.Range(1, 8).Select(seed => CourseFacing(seed, 30)).ToList();
        string all = string.Join(", ", runs.Select(r => $"{r.facing:0.00} over {r.frames}"));
        Assert.All(runs, r => Assert.True(r.frames > 200, all));
        Assert.True(runs.Count(r => r.facing > 0.45) >= 5, all);
        Assert.True(runs.Average(r => r.facing) > 0.55, all);
    }
}
