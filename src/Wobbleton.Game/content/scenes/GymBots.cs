using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Character.Control;

namespace Wobbleton.Game.Content.Scenes;

/// <summary>
/// The Gym's bots (asked for with <c>--bots N</c>): the player starts at <see cref="ArenaCentre"/>, on open floor well
/// away from the ledge and the kill zone, with N computer-controlled characters evenly spaced on a ring of
/// <see cref="RingRadius"/> metres around it, each facing the middle, with ids from <see cref="FirstBotId"/>, and four
/// throw points around it; and the Gym's walkable grid. World metres.
/// </summary>
public static class GymBots
{
    /// <summary>Where the player starts when there are bots: fights push characters about, and the ledge traps bots
    /// that jump onto it while a kill zone next to the fight ends the player's run.</summary>
    public static readonly Vector3 ArenaCentre = new(0f, 0f, -30f);
    public const float RingRadius = 8f;
    public const int FirstBotId = 10;

    /// <summary>Throw points, metres from <see cref="ArenaCentre"/>.</summary>
    public static readonly Vector3[] ThrowPoints =
    [
        new(6f, 0.5f, 6f), new(-6f, 0.5f, 6f), new(6f, 0.5f, -6f), new(-6f, 0.5f, -6f),
    ];

    /// <summary>The Gym's floor is 400 m square; the grid covers the 100 m around the fixtures and the bots' arena, so that
    /// a search for a target out of reach (on the ledge, say) stays short.</summary>
    public static readonly NavMeshBakeSettings BakeSettings = new()
    {
        CellSize = 0.25f,
        AgentRadius = 0.3f,
        Area = new Bounds(new Vector3(0f, 0f, -15f), new Vector3(60f, 0f, 80f)),
    };

    public static void Bake() => NavMesh.Bake(BakeSettings);

    /// <summary>Where bot <paramref name="index"/> of <paramref name="count"/> stands: the first straight behind the player (−z), the rest around the ring.</summary>
    public static Vector3 RingPosition(int index, int count)
    {
        float angle = MathF.PI + 2f * MathF.PI * index / Math.Max(1, count);
        return ArenaCentre + RingRadius * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    /// <summary>Places the throw points and <paramref name="count"/> bots.</summary>
    public static void Place(int count)
    {
        if (count <= 0) return;
        for (int i = 0; i < ThrowPoints.Length; i++)
        {
            var point = new GameObject("ThrowPosition " + (i + 1)) { Tag = TargetingProcessor.ThrowPositionTag };
            point.Transform.Position = ArenaCentre + ThrowPoints[i];
        }
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath);
        if (prefab == null) return;
        for (int i = 0; i < count; i++)
        {
            int id = FirstBotId + i;
            var position = RingPosition(i, count);
            var toMiddle = ArenaCentre - position;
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
