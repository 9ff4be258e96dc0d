/*
 * Checks the rule that lets parts of one whole pass through each other. Colliders that share a
 * PartOf object meet only if each one's mask includes the other's category; with different wholes
 * the masks have no say. One test drops a ball onto another under four settings, the other changes
 * a mask while the pair touches.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

public class PartRuleTests
{
    /// <summary>A ball dropped onto another: whether they meet under the part rule.</summary>
    [Theory]
    [InlineData(true, 0b01u, 0b10u, false)]  // one whole, each excludes the other: the top ball falls through
    [InlineData(true, 0b11u, 0b10u, false)]  // one side excluding is enough
    [InlineData(true, 0b11u, 0b11u, true)]   // both include each other
    [InlineData(false, 0b01u, 0b10u, true)]  // two wholes: the rule does not apply
    public void PartsOfOneWholeMeetOnlyWhereBothMasksAllow(bool sameWhole, uint lowerMask, uint upperMask, bool meet)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var lower = scene.Ball(new Vector3(0f, 0.5f, 0f), name: "Lower");
        var upper = scene.Ball(new Vector3(0f, 1.6f, 0f), radius: 0.4f, name: "Upper");
        var first = new GameObject("First whole");
        var second = sameWhole ? first : new GameObject("Second whole");
        SetRule(lower, first, 0b01u, lowerMask);
        SetRule(upper, second, 0b10u, upperMask);
        var seen = upper.AddComponent<ContactRecorder>();

        // Long enough for both outcomes: the upper ball comes to rest at 1 + 0.4 = 1.4 on the
        // lower one, or falls through to 0.4 on the ground in about 0.5 s.
        scene.Run(0.6f);

        Assert.Equal(meet, seen.Entries.Any(e => e.Other == "Lower"));
        if (meet) Assert.True(upper.Position.Y > 1.2f, $"upper ball at {upper.Position.Y}");
        else Assert.True(upper.Position.Y < 0.5f, $"upper ball at {upper.Position.Y}");
    }

    [Fact]
    public void ChangingTheRuleOfATouchingPairTakesEffectAtOnceBothWays()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        var ball = scene.Ball(new Vector3(0f, 0.5f, 0f));
        var seen = ball.AddComponent<ContactRecorder>();
        var whole = new GameObject("Whole");
        ground.PartOf = whole;
        ground.PartCategory = 0b01u;
        SetRule(ball, whole, 0b10u, uint.MaxValue);
        scene.Run(0.5f);
        Assert.Equal(1, seen.Count("enter"));

        // The ground's category is 0b01, which this mask leaves out.
        ball.GetComponent<Collider>()!.PartMask = 0b10u;
        scene.RunSteps(10);
        Assert.Equal(1, seen.Count("exit"));
        Assert.True(ball.Position.Y < 0.4f, $"the ball sinks into the floor it no longer meets: {ball.Position.Y}");

        ball.GetComponent<Collider>()!.PartMask = uint.MaxValue;
        // The ball is by now sunk in the slab but still overlaps it, so allowing the pair again
        // begins a new contact.
        scene.RunSteps(3);
        Assert.Equal(2, seen.Count("enter"));
    }

    static void SetRule(Rigidbody body, GameObject whole, uint category, uint mask)
    {
        var collider = body.GetComponent<Collider>()!;
        collider.PartOf = whole;
        collider.PartCategory = category;
        collider.PartMask = mask;
    }
}
