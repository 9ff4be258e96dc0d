using System.Numerics;

namespace Wobbleton.Engine.Tests.Physics;

public class PairTableTests
{
    const float Radius = 0.2f;

    [Fact]
    public void The_pair_table_shrinks_when_sparse_grows_ahead_of_a_gathering_crowd_and_never_loses_a_pair()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lone = scene.Ball(new Vector3(-15f, 2f, -15f));
        var balls = new List<Engine.Physics.Rigidbody>();
        for (int i = 0; i < 150; i++) balls.Add(scene.Ball(Spread(i), Radius, name: $"Ball{i}"));
        scene.Run(1f);

        var table = scene.System.PairTable;
        Assert.True(table.Active);
        Assert.Equal(1024, table.Slots);
        Assert.True(table.LibraryFindsEveryPair());

        // Gathered into a tight block five at a time, they bring thousands of overlapping boxes: the table grows with
        // them, always one of the sizer's own, before the library would have made a new one.
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].Position = new Vector3(i % 5 * 0.45f, Radius + i / 25 * 0.45f, i / 5 % 5 * 0.45f);
            if (i % 5 == 4) scene.RunSteps(1);
        }
        Assert.True(table.Growths >= 2, $"grew {table.Growths} times");
        Assert.True(table.TableIsOwn, $"the library grew the table to {table.Slots}");
        Assert.True(table.LibraryFindsEveryPair());

        // Spread out again, the pairs go within eight steps (the library alone takes up to 128), and the table is trimmed.
        scene.Run(1f);
        int gathered = table.Pairs;
        for (int i = 0; i < balls.Count; i++) balls[i].Position = Spread(i);
        int trims = table.Trims;
        scene.RunSteps(9);
        Assert.True(table.Pairs < balls.Count + 11, $"{table.Pairs} pairs left of {gathered}, with {balls.Count + 1} balls on the ground");
        scene.Run(2f);
        Assert.True(table.Trims > trims);
        Assert.Equal(1024, table.Slots);
        Assert.True(table.LibraryFindsEveryPair());
        // Every ball still rests on the ground: none sank through it while its pair was moved between tables.
        Assert.InRange(lone.Position.Y, 0.45f, 0.55f);
        foreach (var ball in balls) Assert.InRange(ball.Position.Y, Radius - 0.05f, Radius + 0.05f);
    }

    static Vector3 Spread(int i) => new(-18f + i % 15 * 2.5f, Radius, -18f + i / 15 * 2.5f);
}
