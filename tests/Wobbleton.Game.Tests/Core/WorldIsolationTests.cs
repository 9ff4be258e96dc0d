/*
 * Runs several Gym games in one process, first interleaved on one thread and then in parallel, and
 * checks that none affects another. Ready has to switch the current world, because Actor's static
 * members take no world argument; the other checks name their world through Of. Run boils a game
 * down to a list of positions that can be compared exactly.
 */
using System.Numerics;
using Wobbleton.Game.Character;
using Wobbleton.Game.Content.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;
using Part = Wobbleton.Game.Character.BodyProcessor.Part;

namespace Wobbleton.Game.Tests.Core;

/// <summary>Two games in one process share nothing: not their characters, their match, their draws or their signals.</summary>
public sealed class WorldIsolationTests
{
    static GameHarness Gym(int seed, int bots) => new(startScene: GymScene.Name, seed: seed, bots: bots);

    /// <summary>
    /// MakeCurrent comes first so that Actor's statics answer for this game and not for the one
    /// stepped last. The expected number is the bots plus the lead character.
    /// </summary>
    static bool Ready(GameHarness game, int characters)
    {
        game.World.MakeCurrent();
        return Actor.leadActor != null && Actor.actors.Count == characters;
    }

    [Fact]
    public void Two_worlds_stepped_side_by_side_never_see_each_others_characters()
    {
        using var a = Gym(seed: 1, bots: 1);
        using var b = Gym(seed: 2, bots: 3);
        // Waits at most 600 frames, 10 s, for both worlds to fill. A timeout does not fail here
        // but at the counts below. The worlds differ in size, 2 and 4, so a mix-up would show in
        // the numbers.
        for (int i = 0; i < 600 && !(Ready(a, 2) && Ready(b, 4)); i++) { a.Frames(1); b.Frames(1); }
        var inA = CharacterRegistry.Of(a.World).All.ToList();
        var inB = CharacterRegistry.Of(b.World).All.ToList();
        Assert.Equal(2, inA.Count);
        Assert.Equal(4, inB.Count);
        Assert.All(inA, c => Assert.Same(a.World, c.World));
        Assert.All(inB, c => Assert.Same(b.World, c.World));
        Assert.NotSame(CharacterRegistry.Of(a.World).Lead, CharacterRegistry.Of(b.World).Lead);
        Assert.NotSame(GlobalManager.Of(a.World), GlobalManager.Of(b.World));

        // Fighting on, each world's bots only ever pick their own world's characters.
        for (int i = 0; i < 300; i++) { a.Frames(1); b.Frames(1); }
        // Looks at the target each bot holds after those 300 frames; a bot without one is passed
        // over.
        foreach (var (world, mine) in new[] { (a.World, inA), (b.World, inB) })
            foreach (var bot in mine.Where(c => c.ControledBy == Actor.ControledTypes.AI))
                if (bot.targetingProcessor?.targetActor is { } target) Assert.Same(world, target.World);

        // A signal raised in one world is heard only there.
        int heardInA = 0;
        using var listening = a.World.Signals.On<ResultsShown>(_ => heardInA++);
        b.World.Signals.Raise(new ResultsShown(1));
        Assert.Equal(0, heardInA);
    }

    /// <summary>Hips of every character after 3 s of the Gym with two bots.</summary>
    static List<Vector3> Run(int seed)
    {
        using var game = Gym(seed, bots: 2);
        game.Seconds(3);
        // Sorting by ID and then by name gives both runs the same order, since the lists are
        // compared position by position.
        return CharacterRegistry.Of(game.World).All.OrderBy(c => c.ID).ThenBy(c => c.GameObject.Name)
            .Select(c => c.bodyProcessor!.tPart[Part.Hips].Position).ToList();
    }

    [Fact]
    public void A_world_stepped_beside_another_on_another_thread_plays_exactly_as_it_does_alone()
    {
        var alone = Run(seed: 4);
        var together = new List<Vector3>[2];
        // Only the run with seed 4 is compared; seed 9 is there to disturb it. Each run writes its
        // own slot, so the array needs no lock.
        Parallel.For(0, 2, i => together[i] = Run(seed: i == 0 ? 4 : 9));
        Assert.Equal(alone, together[0]);
    }
}
