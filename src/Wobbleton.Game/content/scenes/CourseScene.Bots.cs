using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Physics;
using Wobbleton.Engine.Resources;
using Wobbleton.Game.Character;
using Wobbleton.Game.Level;

namespace Wobbleton.Game.Content.Scenes;

public sealed partial class CourseScene
{
    /// <summary>
    /// Four bots. Two start behind the player on the start deck and chase it down the course: behind it, they reach
    /// every checkpoint and fan after it. The other two wait for the player on the last stretches and come on when it
    /// reaches the checkpoint before theirs, a few metres ahead and facing it, with nothing between them and the
    /// player that they could use up.
    /// </summary>
    static void Bots()
    {
        // Wide apart, so that each is nearer the player than the other and goes for the player first.
        SpawnBot(new Vector3(-5.5f, 0f, -3f), FirstBotId, facingBack: false);
        SpawnBot(new Vector3(5.5f, 0f, -3f), FirstBotId + 1, facingBack: false);
        var stretches = new (float gateZ, float gateY, Vector3 spot)[]
        {
            (100f, 0f, new Vector3(-3f, 0f, 106f)),     // the climb deck
            (146f, 1.4f, new Vector3(-2f, 1.4f, 154f)), // the finish deck, short of the end point
        };
        for (int i = 0; i < stretches.Length; i++)
        {
            var (gateZ, gateY, spot) = stretches[i];
            int id = FirstBotId + 2 + i;
            var gate = new GameObject("BotGate " + (i + 1));
            gate.Transform.Position = new Vector3(0f, gateY + 1.5f, gateZ);
            gate.AddComponent(new BoxCollider { Size = new Vector3(DeckWidth, 3f, 0.6f), IsTrigger = true });
            gate.AddComponent(new LeadGate { opened = () => SpawnBot(spot, id, facingBack: true) });
        }
    }

    /// <summary>A bot at <paramref name="spot"/> facing down the course or back, with its head and status bar.</summary>
    public static Actor? SpawnBot(Vector3 spot, int id, bool facingBack)
    {
        var prefab = ResourceRegistry.Load<Prefab>(CharacterTemplate.ResourcePath);
        if (prefab == null) return null;
        var facing = facingBack ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * CharacterTuning.SpawnRotation : CharacterTuning.SpawnRotation;
        var bot = prefab.Instantiate(spot, facing, root =>
        {
            if (root.GetComponent<Actor>() is not { } actor) return;
            actor._ID = id;
            actor._controledBy = Actor.ControledTypes.AI;
        });
        var botActor = bot.GetComponent<Actor>();
        botActor?.bodyProcessor?.SetUpHeadTransform();
        botActor?.bodyProcessor?.SetupRenderers();
        botActor?.AttachStatusBar();
        return botActor;
    }
}
