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
            var to = BotGym.Chest(gym.Lead) - BotGym.Chest(bot);
            to.Y = 0f;
            if (bot.actorState is not (ActorState.Stand or ActorState.Run) || to.Length() > 2f || to.Length() < 1e-3f) return;
            var f = bot.bodyProcessor!.tPart[Part.Chest].Forward;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-6f) return;
            sum += Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(to));
            frames++;
        });
        return (frames > 0 ? sum / frames : double.NaN, frames);
    }

    // Seeds 1 to 4: a bot at the player faces it with a mean cosine of 0.86 to 0.92 (about 25° off at most). While its
    // standing pose followed the replicated facing, which stays zero offline, one of the four only reached 0.09.
    [Fact]
    public void A_bot_at_the_player_turns_its_chest_towards_it()
    {
        var runs = Enumerable.Range(1, 4).Select(Facing).ToList();
        string all = string.Join(", ", runs.Select(r => $"{r.facing:0.00} over {r.frames}"));
        Assert.All(runs, r => Assert.True(r.frames > 20 && r.facing > 0.8, all));
    }
}
