using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Rendering;
using Wobbleton.Game.Network;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Level.Arenas;

/// <summary>
/// Pieces the multiplayer arenas are built from: floors, blocks, ramps, spawn points and kill zones, plus the
/// camera, light, a navigation bake and the in-room network manager every arena carries. World metres,
/// +Y up; a floor's "top" is the height of its walkable surface.
/// </summary>
public sealed class ArenaBuilder
{
    public const string KillTag = "HelperKill";
    public const string SpawnTag = Core.GameStateSystem.SpawnTag;

    /// <summary>The height characters climb onto (a ledge a character can pull itself up).</summary>
    public const float LedgeHeight = 1.4f;

    readonly int ground = Layers.Define("Ground");
    readonly Color floorColor;
    readonly Color accentColor;
    int spawnCount;

    public ArenaBuilder(Color floorColor, Color accentColor)
    {
        this.floorColor = floorColor;
        this.accentColor = accentColor;
    }

    public int SpawnCount => spawnCount;

    /// <summary>Camera, light, the navigation bake on the first frame and the disconnection watcher.</summary>
    public void Basics(Vector3 cameraPosition, Vector3 lookAt)
    {
        SceneView.CameraAndLight(cameraPosition, lookAt - cameraPosition);
        MatchCanvas.Build();

        new GameObject("NavMesh").AddComponent<ArenaNavBake>();
        new GameObject("InRoomNetworkManager").AddComponent<InRoomNetworkManager>();
    }

    /// <summary>A flat floor slab whose walkable top is at <paramref name="top"/>, centred on (x, z), size in x and z.</summary>
    public GameObject Floor(string name, float x, float z, float sizeX, float sizeZ, float top = 0f, bool accent = false)
        => Block(name, new Vector3(x, top - 0.5f, z), new Vector3(sizeX, 1f, sizeZ), accent);

    /// <summary>A solid box centred at <paramref name="center"/> (world) of <paramref name="size"/> metres.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, bool accent = false)
    {
        var block = new GameObject(name) { Layer = ground };
        block.Transform.Position = center;
        block.AddComponent(new BoxCollider { Size = size });
        block.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size, Color = accent ? accentColor : floorColor });
        return block;
    }

    /// <summary>
    /// A ramp rising from <paramref name="lowTop"/> at its start to <paramref name="highTop"/> at its end, running along
    /// <paramref name="along"/> (a horizontal direction) from the start point <paramref name="start"/> (x, z; world).
    /// </summary>
    public GameObject Ramp(string name, Vector2 start, Vector2 along, float length, float width, float lowTop, float highTop)
    {
        var dir = Vector2.Normalize(along);
        float rise = highTop - lowTop;
        float slopeLength = MathF.Sqrt(length * length + rise * rise);
        float pitch = MathF.Atan2(rise, length);
        var mid = start + dir * (length / 2f);
        const float thickness = 0.5f;
        // The slab's top face passes through the middle of the slope.
        var up = new Vector3(-dir.X * MathF.Sin(pitch), MathF.Cos(pitch), -dir.Y * MathF.Sin(pitch));
        var center = new Vector3(mid.X, (lowTop + highTop) / 2f, mid.Y) - up * (thickness / 2f);
        var ramp = new GameObject(name) { Layer = ground };
        ramp.Transform.Position = center;
        float yaw = MathF.Atan2(dir.X, dir.Y);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        var size = new Vector3(width, thickness, slopeLength);
        ramp.AddComponent(new BoxCollider { Size = size });
        ramp.AddComponent(new MeshRenderer { Primitive = PrimitiveMesh.Box, Size = size, Color = accentColor });
        return ramp;
    }

    /// <summary>A spawn point on a floor whose top is at <paramref name="top"/>.</summary>
    public void Spawn(float x, float z, float top = 0f)
    {
        var marker = new GameObject("SpawnPoint " + ++spawnCount) { Tag = SpawnTag };
        marker.Transform.Position = new Vector3(x, top + 0.2f, z);
    }

    /// <summary>A kill-zone volume below a gap, centred on (x, z), size in x and z, 6 m below the floors.</summary>
    public void KillZone(string name, float x, float z, float sizeX, float sizeZ)
    {
        var zone = new GameObject(name) { Tag = KillTag };
        zone.Transform.Position = new Vector3(x, -6f, z);
        zone.AddComponent(new BoxCollider { Size = new Vector3(sizeX, 4f, sizeZ), IsTrigger = true });
    }

    /// <summary>Where anything of a match can be: over the safety net, from its depth up to well above the highest deck.
    /// Another player's character made or said to be outside it is not believed.</summary>
    public static readonly Bounds PlayArea = Bounds.FromMinMax(new Vector3(-150f, -20f, -150f), new Vector3(150f, 100f, 150f));

    /// <summary>One big net far below everything, for whatever falls off an edge the gap zones do not cover.</summary>
    public void SafetyNet()
    {
        var net = new GameObject("KillZone (Below)") { Tag = KillTag };
        net.Transform.Position = new Vector3(0f, -14f, 0f);
        net.AddComponent(new BoxCollider { Size = new Vector3(300f, 4f, 300f), IsTrigger = true });
    }
}

/// <summary>Bakes the arena's walkable grid on its first frame, once every static collider of the scene exists.</summary>
public sealed class ArenaNavBake : Component
{
    protected override void Start() => NavMesh.Bake();
}
