/*
 * Checks what physics queries report: sphere overlaps, raycasts and the bounds of colliders. Most
 * tests build a PhysicsScene, place colliders in it and then ask through the static Physics class,
 * which takes no scene argument, so the scene has to be alive while the queries run. Masks hold
 * one bit per layer, and objects on other layers are placed nearby to show that they are left out.
 * The last two tests move static colliders by their transforms, where the new pose reaches queries
 * after a sync or a step.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;

namespace Wobbleton.Engine.Tests.Physics;

using Physics = Wobbleton.Engine.Physics.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphereFindsExactlyTheCollidersOfItsLayers()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var near = scene.Ball(new Vector3(1f, 0f, 0f), layer: 23, name: "Near").GetComponent<Collider>()!;
        // The box's underside is at 1.2 - 0.5 = 0.7 m, well within the query radius of 1.5. The
        // overlap is expected to report it although it is a trigger.
        var nearTrigger = scene.StaticBox(new Vector3(0f, 1.2f, 0f), Vector3.One, trigger: true, layer: 23, name: "Sensor");
        var nearStatic = scene.StaticBox(new Vector3(0f, 0f, -1.6f), Vector3.One, layer: 24, name: "Wall");
        scene.Ball(new Vector3(0f, 0f, 1f), layer: 25, name: "OtherLayer");
        scene.Ball(new Vector3(4f, 0f, 0f), layer: 23, name: "Far");

        // The two bits select layers 23 and 24; the ball on layer 25 is as close as the near one
        // and must be left out by its layer alone.
        var found = Physics.OverlapSphere(Vector3.Zero, 1.5f, (1 << 23) | (1 << 24));

        // Compared as sets, because the order of the results is not part of what is checked.
        Assert.Equal(new HashSet<Collider> { near, nearTrigger, nearStatic }, found.ToHashSet());

        // Three colliders match but the buffer holds two, so the count stops at the buffer's
        // length.
        var buffer = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer, (1 << 23) | (1 << 24)));
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 1.5f, 1 << 25));
        // With nothing on layer 26 the result is an empty collection, not null.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 0f), 1.5f, 1 << 26));
    }

    [Fact]
    public void OverlapSphereCountsOnlyWhatTheCallerAcceptsAndAsksOnlyAboutCandidatesOfItsLayers()
    {
        using var scene = new PhysicsScene();
        scene.System.Gravity = Vector3.Zero;
        var keep = scene.Ball(new Vector3(1f, 0f, 0f), layer: 23, name: "Keep").GetComponent<Collider>()!;
        scene.Ball(new Vector3(-1f, 0f, 0f), layer: 23, name: "Drop");
        scene.Ball(new Vector3(0f, 0f, 1f), layer: 25, name: "OtherLayer");
        var asked = new List<string>();
        var buffer = new Collider[4];

        // The filter runs after the layer test: it records the names it is asked about, then
        // refuses one of them.
        int found = Physics.OverlapSphereNonAlloc(Vector3.Zero, 1.5f, buffer, 1 << 23, c =>
        {
            asked.Add(c.GameObject.Name);
            return c.GameObject.Name != "Drop";
        });

        Assert.Equal(1, found);
        // A refused collider takes no slot, so the accepted one is at index 0 whichever was asked
        // about first.
        Assert.Same(keep, buffer[0]);
        // Sorted, since the order of the questions is not fixed. The list also shows that each
        // candidate was asked about once and that the ball on layer 25 was not asked about.
        Assert.Equal(["Drop", "Keep"], asked.Order());
    }

    [Fact]
    public void OverlapSphereTestsTheShapeNotJustItsBox()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball(Vector3.Zero, radius: 1f).GetComponent<Collider>()!;

        // Inside the ball's bounding box corner but outside the ball itself.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0.9f, 0.9f, 0.9f), 0.1f));
        // This point is sqrt(0.72) = 0.85 m from the centre, inside the ball. The corner point
        // above is 1.56 m away, more than the two radii together (1.1 m).
        Assert.Contains(ball, Physics.OverlapSphere(new Vector3(0.6f, 0.6f, 0f), 0.1f));
    }

    [Fact]
    public void RaycastReportsTheNearestHitOnTheMaskedLayers()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground(layer: 8);
        var roof = scene.StaticBox(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.2f, 4f), layer: 0, name: "Roof");
        scene.StaticBox(new Vector3(0f, 1.5f, 0f), Vector3.One, trigger: true, name: "Sensor");

        // The direction has length 2, yet the distance below comes out in metres: the roof's top
        // is at 3 + 0.1, and 10 - 3.1 = 6.9.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f), out var hit, 100f, Layers.AllMask));
        Assert.Same(roof, hit.Collider);
        Assert.Equal(6.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 3.1f, 0f), hit.Point);
        Assert.True(MathUtil.Angle(hit.Normal, Vector3.UnitY) < 0.1f);

        // The roof is on layer 0, so a mask with layer 8 alone lets the ray through it to the
        // ground at y = 0.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 100f, 1 << 8));
        Assert.Same(ground, hit.Collider);
        // The ground is a collider without a body, so the hit carries none.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(10f, hit.Distance, 3);

        // The ground is 10 m down, beyond the 5 m limit.
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 5f, 1 << 8));
        // Starting at 2.5 m, under the roof, the ray meets the trigger's top at 2 m. It counts as
        // a hit because hitTriggers is set.
        Assert.True(Physics.Raycast(new Vector3(0f, 2.5f, 0f), -Vector3.UnitY, out hit, 5f, Layers.AllMask, hitTriggers: true));
        Assert.Equal("Sensor", hit.Collider.Name);
    }

    [Fact]
    public void ScaledAndTurnedShapesHaveTheirSizeInTheWorld()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Stretched");
        go.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        // The scale multiplies the collider's default size of one metre a side; the centre keeps
        // its height because the Y scale is 1.
        Assert.Equal(new Vector3(2f, 1f, 3f), box.Bounds.Size);
        Assert.Equal(new Vector3(0f, 1f, 0f), box.Bounds.Center);

        var lying = new GameObject("Lying");
        lying.Transform.Position = new Vector3(10f, 0f, 0f);
        var capsule = lying.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        // Direction 0 lays the capsule along X, so X takes the full height, round ends included,
        // and Y takes twice the radius.
        capsule.Direction = 0;
        var size = capsule.Bounds.Size;
        Assert.Equal(2f, size.X, 3);
        Assert.Equal(0.5f, size.Y, 3);
    }

    [Fact]
    public void ConvexPiecesKeepTheirPointsInPlace()
    {
        // The component is added before its Points are set, and it warns about having none; the
        // expectation must be in place by then.
        using var expected = LogExpect.Warnings("ConvexCollider on 'Ramp' has 0 points");
        using var scene = new PhysicsScene();
        var go = new GameObject("Ramp");
        go.Transform.Position = new Vector3(5f, 0f, 0f);
        // A wedge rising from height 0 at x = 0 to height 2 at x = 4 (local).
        go.AddComponent<ConvexCollider>().Points =
        [
            new(0f, 0f, -1f), new(4f, 0f, -1f), new(4f, 2f, -1f),
            new(0f, 0f, 1f), new(4f, 0f, 1f), new(4f, 2f, 1f),
        ];

        // World x = 7 is local x = 2, halfway along the wedge, where the slope is 1 m high. Points
        // shifted around their own middle would give another height.
        Assert.True(Physics.Raycast(new Vector3(7f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(1f, hit.Point.Y, 2);
        // The slope rises 2 over 4, an angle of about 26.6 degrees, so a flat top would fail here.
        Assert.True(MathUtil.Angle(hit.Normal, Vector3.UnitY) > 20f);
    }

    [Fact]
    public void StaticColliderMovedByItsTransformCarriesWhatStandsOnIt()
    {
        using var scene = new PhysicsScene();
        var platform = scene.StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f), name: "Road");
        var box = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Run(0.5f);

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.04 m carry the platform 2 m, one small move before each step.
            platform.Transform.Position += new Vector3(0.04f, 0f, 0f);
            scene.RunSteps(1);
        }

        // The ray comes down near a corner of the platform, clear of the box.
        Assert.True(Physics.Raycast(new Vector3(2.8f, 5f, 2.8f), -Vector3.UnitY, out var hit, 10f, Layers.AllMask));
        Assert.Same(platform, hit.Collider);
        // The box may slip a little, so it need not travel the full 2 m; left behind, it would
        // still be near x = 0.
        Assert.True(box.Position.X > 1.5f, $"box at {box.Position}");
    }

    [Fact]
    public void QueriesSeeStaticCollidersMovedByCodeAfterASyncOrAStep()
    {
        using var scene = new PhysicsScene();
        var block = scene.StaticBox(Vector3.Zero, Vector3.One, name: "Block");
        block.Transform.Position = new Vector3(5f, 0f, 0f);

        // The transform has moved but the physics side still holds the old pose, so the query
        // finds nothing yet.
        Assert.Empty(Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 0.2f));
        Physics.SyncTransforms();
        Assert.Single(Physics.OverlapSphere(new Vector3(5f, 0f, 0f), 0.2f));

        block.Transform.Position = new Vector3(-5f, 0f, 0f);
        // A step brings the moved transform in as well, without an explicit sync.
        scene.RunSteps(1);
        Assert.Single(Physics.OverlapSphere(new Vector3(-5f, 0f, 0f), 0.2f));
    }
}
