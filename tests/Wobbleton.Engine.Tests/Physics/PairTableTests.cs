using System.Numerics;

namespace Wobbleton.Engine.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void The_pair_table_shrinks_grows_for_a_crowd_and_shrinks_again_without_losing_a_pair()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lone = scene.Ball(new Vector3(-15f, 2f, -15f));
        const float radius = 0.2f;
        scene.Run(1f);

        var table = scene.System.PairTable;
        Assert.True(table.Active);
        Assert.Equal(1024, table.Slots);
        Assert.True(table.LibraryFindsEveryPair());
        int trimsBeforeCrowd = table.Trims;

        // A tight block of 7 × 7 × 7 balls dropped at once: thousands of overlapping boxes, more pairs than a small table holds.
        var crowd = new List<Engine.Physics.Rigidbody>();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 7; y++)
                for (int z = 0; z < 7; z++)
                    crowd.Add(scene.Ball(new Vector3(x * 0.45f, 0.3f + y * 0.45f, z * 0.45f), radius, name: $"Ball{x}{y}{z}"));
        scene.RunSteps(2);
        Assert.True(table.Slots >= 16384, "the library grew the table for the crowd");

        // Spread them far apart: the pairs go, and the table is trimmed again.
        scene.Run(2f);
        for (int i = 0; i < crowd.Count; i++) crowd[i].Position = new Vector3(-18f + (i % 19) * 2f, 0.5f + (i / 19) * 0.01f, -18f + (i / 19) * 2f);
        scene.Run(3f);

        Assert.True(table.Trims > trimsBeforeCrowd, "trimmed again once the crowd spread out");
        Assert.True(table.Slots < 16384);
        Assert.True(table.LibraryFindsEveryPair());
        // Every ball still stands on the ground, none sank through it or into a neighbour.
        Assert.InRange(lone.Position.Y, 0.45f, 0.55f);
        foreach (var ball in crowd) Assert.InRange(ball.Position.Y, radius - 0.05f, radius + 0.05f);
    }
}
