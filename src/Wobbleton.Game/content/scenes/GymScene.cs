using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Engine.Scenes;
using Wobbleton.Game.Character;
using Wobbleton.Game.Core;
using Wobbleton.Game.Ui.Match;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// "Gym": test ground for the character, reached only by name. A large flat floor at height 0, one spawn point
/// with the player facing +z and the camera looking along +z, an idle second character 0.9 m ahead of the player facing
/// back, a 1.5 m ledge to the +x side and a kill zone to the −x side, and the match's controls. World metres throughout.
/// </summary>
public sealed class GymScene : IContentProvider
{
    public const string Name = "Gym";
    public const string SpawnTag = Core.GameStateSystem.SpawnTag;
    public const string KillTag = "HelperKill";
    public const string GroundLayerName = "Ground";

    public static readonly Vector3 SpawnPoint = Vector3.Zero;
    /// <summary>The idle character stands this far straight ahead of the player (chest to chest, metres), in punching reach.</summary>
    public const float IdleDistance = 0.9f;
    public const int IdleId = 2;
    public static readonly Vector3 LedgeCenter = new(4.5f, 0.75f, 0f);
    public static readonly Vector3 LedgeSize = new(2f, 1.5f, 6f);
    public static readonly Vector3 KillZoneCenter = new(-10f, 1f, 0f);
    public static readonly Vector3 KillZoneSize = new(2f, 4f, 40f);
    public const float FloorSize = 400f;

    public void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The idle character, <see cref="IdleDistance"/> straight ahead of the player's spot and facing it. Placed once the
    /// player stands where the match put it (spawns are spread by up to a metre), so the distance is the same every run.
    /// </summary>
    public static void PlaceIdle(Vector3 leadPosition)
    {
        if (LaunchOptions.Bots > 0) return;
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath);
        if (prefab == null) return;
        // Facing the player: turned half round about world up after the template's own −90° about x.
        var facingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * CharacterTuning.SpawnRotation;
        var idle = prefab.Instantiate(leadPosition + new Vector3(0f, 0f, IdleDistance), facingBack);
        if (idle.GetComponent<Actor>() is { } actor)
        {
            actor.ID = IdleId;
            actor.bodyProcessor?.SetUpHeadTransform();
        }
    }

    public static void Build()
    {
        int ground = Layers.Define(GroundLayerName);

        var floor = new GameObject("Ground") { Layer = ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(FloorSize, 1f, FloorSize) });

        var spawn = new GameObject("SpawnPoint") { Tag = SpawnTag };
        spawn.Transform.Position = LaunchOptions.Bots > 0 ? GymBots.ArenaCentre : SpawnPoint;

        var ledge = new GameObject("Ledge") { Layer = ground };
        ledge.Transform.Position = LedgeCenter;
        ledge.AddComponent(new BoxCollider { Size = LedgeSize });

        var kill = new GameObject("KillZone") { Tag = KillTag };
        kill.Transform.Position = KillZoneCenter;
        kill.AddComponent(new BoxCollider { Size = KillZoneSize, IsTrigger = true });

        GymView.Build(floor, ledge, kill);
        GymBots.Bake();
        // The match's controls, so the Gym is played with the same on-screen, key, mouse and pad controls. No HUD but
        // its quit button and question (Escape pauses as in a match): the Gym has no match to time or end, and its
        // clock would write a new label every frame.
        MatchCanvas.Build(withHud: false);

        // Asked-for bots take the idle character's place, so that the player is the one they come for.
        GymBots.Place(LaunchOptions.Bots);
        new GameObject("GymLeadSpawner").AddComponent<GymLeadSpawner>();
    }
}
