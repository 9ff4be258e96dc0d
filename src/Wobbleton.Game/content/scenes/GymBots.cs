using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// The Gym's bots (asked for with <c>--bots N</c>): N computer-controlled characters evenly spaced on a ring of
/// <see cref="RingRadius"/> metres around the spawn point, each facing the middle, with ids from
/// <see cref="FirstBotId"/>; four throw points at the corners of the open floor; and the Gym's walkable grid.
/// </summary>
public static class GymBots
{
    public const float RingRadius = 8f;
    public const int FirstBotId = 10;

    /// <summary>Throw points (world, metres): clear of the ledge (+x) and the kill zone (−x).</summary>
    public static readonly Vector3[] ThrowPoints =
    [
        new(6f, 0.5f, 6f), new(-6f, 0.5f, 6f), new(6f, 0.5f, -6f), new(-6f, 0.5f, -6f),
    ];

    /// <summary>The Gym's floor is 400 m square; the grid covers the 60 m around the spawn where everything happens, so that a
    /// search for a target out of reach (on the ledge, say) stays short.</summary>
    public static readonly NavMeshBakeSettings BakeSettings = new()
    {
        CellSize = 0.25f,
        AgentRadius = 0.3f,
        Area = new Bounds(GymScene.SpawnPoint, new Vector3(60f, 0f, 60f)),
    };

    public static void Bake() => NavMesh.Bake(BakeSettings);

    /// <summary>Where bot <paramref name="index"/> of <paramref name="count"/> stands: the first straight behind the spawn (−z), the rest around the ring.</summary>
    public static Vector3 RingPosition(int index, int count)
    {
        float angle = MathF.PI + 2f * MathF.PI * index / Math.Max(1, count);
        return GymScene.SpawnPoint + RingRadius * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    /// <summary>Places the throw points and <paramref name="count"/> bots.</summary>
    public static void Place(int count)
    {
        for (int i = 0; i < ThrowPoints.Length; i++)
        {
            var point = new GameObject("ThrowPosition " + (i + 1)) { Tag = TargetingProcessor.ThrowPositionTag };
            point.Transform.Position = GymScene.SpawnPoint + ThrowPoints[i];
        }
        if (count <= 0) return;
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath);
        if (prefab == null) return;
        for (int i = 0; i < count; i++)
        {
            int id = FirstBotId + i;
            var position = RingPosition(i, count);
            var toMiddle = GymScene.SpawnPoint - position;
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toMiddle.X, toMiddle.Z)) * CharacterTuning.SpawnRotation;
            var bot = prefab.Instantiate(position, facing, root =>
            {
                if (root.GetComponent<Actor>() is not { } actor) return;
                actor._ID = id;
                actor._controledBy = Actor.ControledTypes.AI;
            });
            bot.GetComponent<Actor>()?.bodyProcessor?.SetUpHeadTransform();
        }
    }
}
