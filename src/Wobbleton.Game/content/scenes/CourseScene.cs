using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Core;
using Wobbleton.Game.Level;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// "Test": the single-player obstacle course, run along +z. Start deck, a jump-bed gap, the fan hall, the
/// propeller bridge, the climb wall and the final run to the end point, with seven checkpoints on the way and
/// kill zones under every gap. Beside the decks on the right runs the moving road, a little lower: whoever falls
/// or is blown off onto it is carried back to the start, where a ramp leads up again. Bots come on stretch by
/// stretch as the player arrives, so that they meet the player instead of using up the checkpoints and fans
/// ahead. World metres; deck tops are at y = 0 unless noted.
/// </summary>
public sealed partial class CourseScene
{
    public const string Name = "Test";
    public const string KillTag = "HelperKill";
    public const string SpawnTag = Core.GameStateSystem.SpawnTag;
    public const string ThrowTag = "Throw Position";
    public const float DeckWidth = 14f;
    /// <summary>Centre x and width of the planks over the gaps (metres).</summary>
    public const float PlankX = 4.4f;
    public const float PlankWidth = 2.4f;
    /// <summary>Free floor kept between a jump bed and the lane that leads onto a plank (metres).</summary>
    public const float BedClearance = 0.5f;
    /// <summary>Depth of a fan's volume along the course (metres): as wide as its blades.</summary>
    public const float FanDepth = 2.4f;
    /// <summary>A propeller's one arm (metres) and the height of its hub above the bridge: the tip passes 0.4 m over it.</summary>
    public const float ArmLength = 6f;
    public const float HubHeight = ArmLength + 0.4f;
    /// <summary>The road: top, centre x, width (metres) and speed towards the start (metres per second).</summary>
    public const float RoadTop = -1.2f;
    public const float RoadX = DeckWidth / 2f + 0.3f + RoadWidth / 2f;
    public const float RoadWidth = 10f;
    public const float RoadSpeed = 2f;
    public const int FirstBotId = 10;
    /// <summary>Seconds of each still and each blowing period of the fans: a runner needs about two to get through.</summary>
    public const float FanPeriod = 3f;

    static readonly Color DeckColor = new(0.55f, 0.72f, 0.9f);
    static readonly Color EdgeColor = new(0.95f, 0.8f, 0.3f);
    static readonly Color FanColor = new(0.85f, 0.85f, 0.9f);
    static readonly Color BedColor = new(0.95f, 0.35f, 0.55f);
    static readonly Color CheckpointColor = new(0.3f, 0.9f, 0.5f, 0.35f);

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        int ground = Layers.Define("Ground");
        BuildView();
        MatchCanvas.Build();

        // Start deck with four spawn points side by side; the last one is never used by the lead.
        Deck("Deck (Start)", ground, zFrom: -8f, zTo: 18f);
        for (int i = 0; i < 4; i++) Marker("SpawnPoint " + (i + 1), SpawnTag, new Vector3(-3f + 2f * i, 0.2f, 0f));
        Checkpoint(1, 12f);

        // Gap one, with a jump bed at the end of the start deck: a runner is thrown about 16 m up and lands on the fan
        // deck. The bed stops short of the plank's lane, so the walk over the plank is the other way across.
        JumpBed("JumpBed 1", y: 0.1f, z: 16f);
        KillZone("KillZone (Gap 1)", zFrom: 18f, zTo: 26f);
        // The way over: a narrow plank at the right-hand edge.
        Block("Plank (Gap 1)", ground, new Vector3(PlankX, -0.15f, 22f), new Vector3(PlankWidth, 0.3f, 8.2f), EdgeColor);
        Deck("Deck (Fans)", ground, zFrom: 26f, zTo: 62f);
        Checkpoint(2, 30f);
        // All three blow towards the road: whoever they blow off the deck lands on it.
        var fans = new[]
        {
            Fan("Fan 1", new Vector3(-DeckWidth / 2f - 1f, 1.5f, 38f), blowTowards: Vector3.UnitX),
            Fan("Fan 2", new Vector3(-DeckWidth / 2f - 1f, 1.5f, 48f), blowTowards: Vector3.UnitX),
            Fan("Fan 3", new Vector3(-DeckWidth / 2f - 1f, 1.5f, 56f), blowTowards: Vector3.UnitX),
        };
        Checkpoint(3, 60f);

        // The propeller bridge: a narrow walkway crossed by three arms that sweep down across it.
        Bridge("Bridge (Propellers)", ground, zFrom: 62f, zTo: 96f, width: 5f);
        KillZone("KillZone (Bridge)", zFrom: 62f, zTo: 96f, width: 60f);
        var propellers = new[] { Propeller("Propeller 1", 70f), Propeller("Propeller 2", 80f), Propeller("Propeller 3", 90f) };
        Checkpoint(4, 76f);

        // Climb: a 1.4 m step up to the upper deck.
        Deck("Deck (Climb)", ground, zFrom: 96f, zTo: 110f);
        Checkpoint(5, 100f);
        Block("Wall (Climb)", ground, new Vector3(-1.5f, 0.7f, 112f), new Vector3(DeckWidth - 3f, 1.4f, 4f));
        Ramp("Ramp (Climb)", ground, x: DeckWidth / 2f - 1.5f, zFrom: 106f, zTo: 114f, rise: 1.4f, width: 3f);
        Deck("Deck (Upper)", ground, zFrom: 114f, zTo: 134f, top: 1.4f);
        Checkpoint(6, 120f, y: 1.4f);

        // Second gap with a bed, then the finish deck.
        JumpBed("JumpBed 2", y: 1.5f, z: 132f);
        KillZone("KillZone (Gap 2)", zFrom: 134f, zTo: 141f);
        Block("Plank (Gap 2)", ground, new Vector3(PlankX, 1.25f, 137.5f), new Vector3(PlankWidth, 0.3f, 7.2f), EdgeColor);
        Deck("Deck (Finish)", ground, zFrom: 141f, zTo: 170f, top: 1.4f);
        Checkpoint(7, 146f, y: 1.4f);
        EndPoint(new Vector3(0f, 1.4f, 164f));

        // Throw points near the edges, where bots carry knocked-out players.
        float[] throwZ = [6f, 34f, 52f, 104f, 150f];
        for (int i = 0; i < throwZ.Length; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float y = throwZ[i] > 114f ? 1.4f : 0f;
            Marker("ThrowPosition " + (i + 1), ThrowTag, new Vector3(side * (DeckWidth / 2f - 0.5f), y + 0.5f, throwZ[i]));
        }

        // One big net below everything, for anything that slips past the gap zones or rides the road off its end.
        var net = new GameObject("KillZone (Below)") { Tag = KillTag };
        net.Transform.Position = new Vector3(0f, -14f, 40f);
        net.AddComponent(new BoxCollider { Size = new Vector3(400f, 4f, 600f), IsTrigger = true });

        MovingRoad(ground);
        // The bots walk the decks; half-metre cells keep the bake quick on a course this long.
        NavMesh.Bake(new NavMeshBakeSettings { LayerMask = Layers.GetMask("Ground"), CellSize = 0.5f });
        Bots();
        Route(fans, propellers);
        if (LaunchOptions.Current.Autoplay) new GameObject("CourseAutoplay").AddComponent<CourseAutoplay>();
    }

    static void BuildView()
    {
        SceneView.CameraAndLight(new Vector3(0f, 4.5f, -6.5f), new Vector3(0f, -0.5f, 1f));
        Scenery.Around(new Vector3(0f, 0f, 80f), new Vector2(14f, 92f), groundY: -32f, seed: 15);
    }

    static GameObject Block(string name, int layer, Vector3 center, Vector3 size, Color? color = null)
    {
        var block = new GameObject(name) { Layer = layer };
        block.Transform.Position = center;
        block.AddComponent(new BoxCollider { Size = size });
        block.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size, Color = color ?? DeckColor });
        return block;
    }

    /// <summary>A slope at the deck's side from <paramref name="zFrom"/> (deck height) up to <paramref name="rise"/> at <paramref name="zTo"/>.</summary>
    static void Ramp(string name, int layer, float x, float zFrom, float zTo, float rise, float width)
    {
        float run = zTo - zFrom;
        float length = MathF.Sqrt(run * run + rise * rise);
        var ramp = Block(name, layer, new Vector3(x, rise / 2f - 0.25f, (zFrom + zTo) / 2f), new Vector3(width, 0.5f, length), EdgeColor);
        // Pitching up by the slope's angle about x (negative x turns +z upwards).
        ramp.Transform.Rotation = MathUtil.Euler(-MathF.Atan2(rise, run) * MathUtil.Rad2Deg, 0f, 0f);
    }

    static void Deck(string name, int layer, float zFrom, float zTo, float top = 0f)
    {
        float length = zTo - zFrom;
        Block(name, layer, new Vector3(0f, top - 0.5f, (zFrom + zTo) / 2f), new Vector3(DeckWidth, 1f, length));
        // Low kerbs show the edges without stopping a fall.
        foreach (float side in new[] { -1f, 1f })
        {
            var kerb = new GameObject(name + " Kerb");
            kerb.Transform.Position = new Vector3(side * (DeckWidth / 2f - 0.1f), top + 0.02f, (zFrom + zTo) / 2f);
            kerb.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(0.2f, 0.04f, length), Color = EdgeColor, CastShadows = false });
        }
    }

    static void Bridge(string name, int layer, float zFrom, float zTo, float width)
        => Block(name, layer, new Vector3(0f, -0.5f, (zFrom + zTo) / 2f), new Vector3(width, 1f, zTo - zFrom));

    static void Marker(string name, string tag, Vector3 position)
    {
        var marker = new GameObject(name) { Tag = tag };
        marker.Transform.Position = position;
    }

    static void KillZone(string name, float zFrom, float zTo, float width = DeckWidth + 20f)
    {
        var zone = new GameObject(name) { Tag = KillTag };
        zone.Transform.Position = new Vector3(0f, -6f, (zFrom + zTo) / 2f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(width, 4f, zTo - zFrom), IsTrigger = true });
    }

    /// <summary>A checkpoint across the deck at <paramref name="z"/>; its object stands on the deck, where a revival puts the player.</summary>
    static void Checkpoint(int index, float z, float y = 0f)
    {
        var point = new GameObject("AdsPoint " + index);
        point.Transform.Position = new Vector3(0f, y + 0.2f, z);
        point.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.3f, 0f), Size = new Vector3(DeckWidth, 3f, 0.6f), IsTrigger = true });
        point.AddComponent(new AdsPointLogic { adsPointIndex = index });
        point.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(DeckWidth, 0.05f, 0.6f), Offset = new Vector3(0f, -0.15f, 0f), Color = CheckpointColor, Unlit = true, CastShadows = false });
    }

    static void EndPoint(Vector3 position)
    {
        var end = new GameObject("EndPoint");
        end.Transform.Position = position + new Vector3(0f, 1.5f, 0f);
        end.AddComponent(new BoxCollider { Size = new Vector3(DeckWidth, 3f, 1f), IsTrigger = true });
        end.AddComponent<EndPointLogic>();
        end.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(DeckWidth, 3f, 0.2f), Color = new Color(1f, 1f, 1f, 0.35f), Unlit = true, CastShadows = false });
        foreach (float side in new[] { -1f, 1f })
        {
            var post = new GameObject("EndPoint Post");
            post.Transform.Position = position + new Vector3(side * DeckWidth / 2f, 2f, 0f);
            post.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(0.4f, 4f, 0.4f), Color = EdgeColor });
        }
    }

    /// <summary>A jump bed across the deck centred at height <paramref name="y"/> and <paramref name="z"/>, from the
    /// left-hand edge to <see cref="BedClearance"/> short of the plank's lane.</summary>
    static void JumpBed(string name, float y, float z)
    {
        float left = -DeckWidth / 2f, right = PlankX - PlankWidth / 2f - BedClearance;
        var size = new Vector3(right - left, 0.6f, 2.5f);
        var bed = new GameObject(name);
        bed.Transform.Position = new Vector3((left + right) / 2f, y, z);
        bed.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        bed.AddComponent<JumpBedLogic>();
        bed.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size with { Y = 0.2f }, Color = BedColor });
    }

    /// <summary>A fan beside the deck whose forward axis points across it; its volume, as wide as its blades, covers the deck in front of it.</summary>
    static FanLogic Fan(string name, Vector3 position, Vector3 blowTowards)
    {
        var fan = new GameObject(name);
        fan.Transform.Position = position;
        fan.Transform.Rotation = MathUtil.LookRotation(blowTowards, Vector3.UnitY);
        fan.AddComponent(new BoxCollider { Center = new Vector3(0f, 0f, DeckWidth / 2f + 1f), Size = new Vector3(FanDepth, 4f, DeckWidth + 2f), IsTrigger = true });
        fan.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(FanDepth + 0.2f, 3.2f, 0.6f), Color = new Color(0.4f, 0.4f, 0.45f) });
        var blades = new GameObject(name + " Blades", fan.Transform);
        blades.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        blades.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(FanDepth, 0.4f, 0.1f), Color = FanColor });
        blades.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(0.4f, 2.8f, 0.1f), Color = FanColor });
        return fan.AddComponent(new FanLogic { fanObj = blades, _rotation = new Vector3(0f, 0f, 360f), _speed = 1f, fanCd = FanPeriod });
    }

    /// <summary>
    /// A propeller over the bridge at <paramref name="z"/>: a hub <see cref="HubHeight"/> up on a gantry, turning about
    /// the course's axis, with one <see cref="ArmLength"/> arm that sweeps down across the walkway once a turn (every
    /// 1.2 s). Its up axis runs along +z, so it turns about it as every propeller does about its own up.
    /// </summary>
    static PropellerRotate Propeller(string name, float z)
    {
        var hub = new GameObject(name);
        hub.Transform.Position = new Vector3(0f, HubHeight, z);
        // Up along +z; local +z, where the arm points, starts straight down.
        hub.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        hub.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Cylinder, Size = new Vector3(0.8f, 1.2f, 0.8f), Color = EdgeColor });
        var arm = new GameObject(name + " Arm", hub.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, ArmLength / 2f);
        var armSize = new Vector3(0.4f, 0.3f, ArmLength);
        arm.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        arm.AddComponent(new BoxCollider { Size = armSize });
        arm.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = armSize, Color = new Color(0.9f, 0.3f, 0.25f) });

        // The gantry, just behind the arm's plane and clear of its sweep: drawn only.
        var gantry = new GameObject(name + " Gantry");
        gantry.Transform.Position = new Vector3(0f, 0f, z + 0.7f);
        float postX = ArmLength + 0.8f, top = HubHeight + 0.4f;
        foreach (float side in new[] { -1f, 1f })
            gantry.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Offset = new Vector3(side * postX, (top - 6f) / 2f, 0f), Size = new Vector3(0.4f, top + 6f, 0.4f), Color = DeckColor });
        gantry.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Offset = new Vector3(0f, top, 0f), Size = new Vector3(2f * postX + 0.4f, 0.4f, 0.4f), Color = DeckColor });

        // At x = ±0.75 around the middle of the walkway a body meets the arm within 10° of straight down.
        return hub.AddComponent(new PropellerRotate { blockingHalfAngle = 10f });
    }

    /// <summary>
    /// The endless road beside the decks on the right, <see cref="RoadTop"/> high: three 120 m pieces running towards
    /// the start at <see cref="RoadSpeed"/>, carrying whoever lands on them. A ramp at the start deck leads back up.
    /// </summary>
    static void MovingRoad(int ground)
    {
        var road = new GameObject("Road");
        var pieces = new Transform[3];
        var size = new Vector3(RoadWidth, RoadMove.roadLength, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            var piece = new GameObject("Road " + (i + 1), road.Transform) { Layer = ground };
            // Up axis along world −z: the pieces travel along their own up.
            piece.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f);
            piece.Transform.Position = new Vector3(RoadX, RoadTop - size.Z / 2f, -30f + RoadMove.roadLength * i);
            piece.AddComponent(new BoxCollider { Size = size });
            piece.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size with { Y = RoadMove.roadLength - 0.1f }, Color = new Color(0.25f, 0.25f, 0.28f) });
            // Dashes, so that the road is seen to move.
            for (int d = 0; d < 12; d++)
                piece.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = new Vector3(0.4f, 4f, 0.52f), Offset = new Vector3(0f, -55f + 10f * d, 0f), Color = Color.White, CastShadows = false });
            pieces[i] = piece.Transform;
        }
        road.AddComponent(new RoadMove { transfromRoad1 = pieces[0], transfromRoad2 = pieces[1], transfromRoad3 = pieces[2], speed = RoadSpeed });

        // Back up onto the start deck: a slope across from the road's near half up to the deck's edge.
        float run = RoadWidth / 2f, rise = -RoadTop, length = MathF.Sqrt(run * run + rise * rise);
        var ramp = Block("Ramp (Road)", ground, new Vector3(DeckWidth / 2f + run / 2f, RoadTop / 2f - 0.2f, 2f), new Vector3(length, 0.4f, 4f), EdgeColor);
        // Rolled about z so that it climbs towards −x.
        ramp.Transform.Rotation = MathUtil.Euler(0f, 0f, -MathF.Atan2(rise, run) * MathUtil.Rad2Deg);
    }
}
