using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Networking.Replication;
using Wobbleton.Engine.Rendering;
using Wobbleton.Engine.Scenes;

namespace Wobbleton.Game.Level.Arenas;

/// <summary>
/// The eight multiplayer arenas "Battle1" to "Battle8": small floors with ramps, ledges to climb and gaps over
/// kill zones, each with at least four spawn points. World metres; the main floor's top is at y = 0.
/// </summary>
public sealed class ArenaScenes
{
    public const string Prefix = "Battle";
    public const int Count = 8;

    public static string SceneName(int index) => Prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly Action<ArenaBuilder>[] Layouts = [Square, TwinIslands, Ring, Terraces, Cross, Pillars, HighDeck, Archipelago];

    static readonly (Color floor, Color accent)[] Palettes =
    [
        (new Color(0.55f, 0.72f, 0.9f), new Color(0.95f, 0.8f, 0.3f)),
        (new Color(0.62f, 0.85f, 0.6f), new Color(0.9f, 0.5f, 0.35f)),
        (new Color(0.85f, 0.7f, 0.55f), new Color(0.45f, 0.6f, 0.9f)),
        (new Color(0.75f, 0.65f, 0.9f), new Color(0.95f, 0.9f, 0.4f)),
        (new Color(0.9f, 0.6f, 0.65f), new Color(0.4f, 0.8f, 0.75f)),
        (new Color(0.6f, 0.8f, 0.8f), new Color(0.95f, 0.55f, 0.2f)),
        (new Color(0.8f, 0.8f, 0.6f), new Color(0.5f, 0.45f, 0.8f)),
        (new Color(0.65f, 0.75f, 0.65f), new Color(0.9f, 0.4f, 0.6f)),
    ];

    public static void Register(SceneRegistry scenes)
    {
        for (int i = 1; i <= Count; i++)
        {
            int index = i;
            scenes.Register(SceneName(index), () => Build(index));
        }
    }

    /// <summary>Builds arena <paramref name="index"/> (1 to 8) into the current world.</summary>
    public static void Build(int index)
    {
        var (floor, accent) = Palettes[index - 1];
        var arena = new ArenaBuilder(floor, accent);
        arena.Basics(new Vector3(0f, 9f, -14f), Vector3.Zero);
        Layouts[index - 1](arena);
        arena.SafetyNet();
        Scenery.Around(Vector3.Zero, new Vector2(16f, 16f), groundY: -40f, seed: index);
        // Other players' characters are taken only where a match can be.
        GameWorld.RequireCurrent().GetSystem<ReplicationSystem>().AcceptedPlaces = ArenaBuilder.PlayArea;
    }

    /// <summary>One open square with a raised centre block reached by a ramp; the edges drop into the void.</summary>
    static void Square(ArenaBuilder a)
    {
        a.Floor("Floor", 0f, 0f, 20f, 20f);
        a.Block("Centre", new Vector3(0f, ArenaBuilder.LedgeHeight / 2f, 3f), new Vector3(6f, ArenaBuilder.LedgeHeight, 6f), accent: true);
        a.Ramp("Ramp", new Vector2(0f, -6f), Vector2.UnitY, 6f, 3f, 0f, ArenaBuilder.LedgeHeight);
        a.Spawn(-7f, -7f); a.Spawn(7f, -7f); a.Spawn(-7f, 7f); a.Spawn(7f, 7f);
    }

    /// <summary>Two islands over a 3 m gap, joined by one bridge; a ledge on each island.</summary>
    static void TwinIslands(ArenaBuilder a)
    {
        a.Floor("Island West", -7f, 0f, 11f, 18f);
        a.Floor("Island East", 7f, 0f, 11f, 18f);
        a.KillZone("KillZone (Gap)", 0f, 0f, 3f, 40f);
        a.Floor("Bridge", 0f, 0f, 5f, 3f, accent: true);
        a.Block("Ledge West", new Vector3(-9f, ArenaBuilder.LedgeHeight / 2f, 6f), new Vector3(5f, ArenaBuilder.LedgeHeight, 4f), accent: true);
        a.Block("Ledge East", new Vector3(9f, ArenaBuilder.LedgeHeight / 2f, -6f), new Vector3(5f, ArenaBuilder.LedgeHeight, 4f), accent: true);
        a.Spawn(-8f, -5f); a.Spawn(-5f, 3f); a.Spawn(8f, 5f); a.Spawn(5f, -3f);
    }

    /// <summary>A ring of four floors around a central pit, with a small island in the pit reached by ramps down.</summary>
    static void Ring(ArenaBuilder a)
    {
        a.Floor("Ring North", 0f, 8f, 20f, 4f);
        a.Floor("Ring South", 0f, -8f, 20f, 4f);
        a.Floor("Ring West", -8f, 0f, 4f, 12f);
        a.Floor("Ring East", 8f, 0f, 4f, 12f);
        a.KillZone("KillZone (Pit)", 0f, 0f, 12f, 12f);
        a.Floor("Pit Island", 0f, 0f, 4f, 4f, top: -0.6f, accent: true);
        a.Ramp("Ramp North", new Vector2(0f, 6f), -Vector2.UnitY, 4f, 2f, 0f, -0.6f);
        a.Ramp("Ramp South", new Vector2(0f, -6f), Vector2.UnitY, 4f, 2f, 0f, -0.6f);
        a.Spawn(-6f, 8f); a.Spawn(6f, 8f); a.Spawn(-6f, -8f); a.Spawn(6f, -8f); a.Spawn(8f, 0f);
    }

    /// <summary>Three terraces, each a ledge higher than the last, with a ramp along one side.</summary>
    static void Terraces(ArenaBuilder a)
    {
        float h = ArenaBuilder.LedgeHeight;
        a.Floor("Terrace Low", 0f, -6f, 18f, 8f);
        a.Floor("Terrace Middle", 0f, 1f, 18f, 6f, top: h, accent: true);
        a.Block("Terrace Middle Wall", new Vector3(0f, h / 2f - 0.5f, 1f), new Vector3(18f, h - 1f, 6f));
        a.Floor("Terrace High", 0f, 7f, 18f, 6f, top: 2f * h);
        a.Block("Terrace High Wall", new Vector3(0f, h - 0.5f, 7f), new Vector3(18f, 2f * h - 1f, 6f));
        a.Ramp("Ramp", new Vector2(11f, -4f), Vector2.UnitY, 8f, 3f, 0f, h);
        a.Floor("Ramp Landing", 11f, 3f, 3f, 6f, top: h);
        a.Spawn(-6f, -7f); a.Spawn(-2f, -7f); a.Spawn(2f, -7f); a.Spawn(6f, -7f);
    }

    /// <summary>A centre square with four narrow arms over the void, each ending in a small pad.</summary>
    static void Cross(ArenaBuilder a)
    {
        a.Floor("Centre", 0f, 0f, 8f, 8f, accent: true);
        a.Floor("Arm North", 0f, 8f, 4f, 8f);
        a.Floor("Arm South", 0f, -8f, 4f, 8f);
        a.Floor("Arm West", -8f, 0f, 8f, 4f);
        a.Floor("Arm East", 8f, 0f, 8f, 4f);
        a.Floor("Pad North", 0f, 14f, 6f, 4f, top: 0.4f);
        a.Floor("Pad South", 0f, -14f, 6f, 4f, top: 0.4f);
        a.Spawn(0f, 10f); a.Spawn(0f, -10f); a.Spawn(-10f, 0f); a.Spawn(10f, 0f);
    }

    /// <summary>A floor cut by a gap crossed on two narrow bridges, with four pillars to climb.</summary>
    static void Pillars(ArenaBuilder a)
    {
        float h = ArenaBuilder.LedgeHeight;
        a.Floor("Floor North", 0f, 6f, 20f, 8f);
        a.Floor("Floor South", 0f, -6f, 20f, 8f);
        a.KillZone("KillZone (Gap)", 0f, 0f, 40f, 4f);
        a.Floor("Bridge West", -6f, 0f, 2f, 4f, accent: true);
        a.Floor("Bridge East", 6f, 0f, 2f, 4f, accent: true);
        foreach (var (x, z) in new[] { (-7f, 7f), (7f, 7f), (-7f, -7f), (7f, -7f) })
            a.Block($"Pillar {x},{z}", new Vector3(x, h / 2f, z), new Vector3(2.5f, h, 2.5f), accent: true);
        a.Spawn(-3f, 6f); a.Spawn(3f, 6f); a.Spawn(-3f, -6f); a.Spawn(3f, -6f);
    }

    /// <summary>A low deck with a gap, and a high deck two ledges up, reached by a ramp then a climb.</summary>
    static void HighDeck(ArenaBuilder a)
    {
        float h = ArenaBuilder.LedgeHeight;
        a.Floor("Low Deck West", -5f, -4f, 10f, 12f);
        a.Floor("Low Deck East", 7f, -4f, 6f, 12f);
        a.KillZone("KillZone (Gap)", 2.5f, -4f, 3f, 30f);
        a.Floor("Gap Plank", 2.5f, -8f, 3f, 2f, accent: true);
        a.Floor("Step", -5f, 5f, 10f, 6f, top: h, accent: true);
        a.Block("Step Wall", new Vector3(-5f, h / 2f - 0.5f, 5f), new Vector3(10f, h - 1f, 6f));
        a.Floor("High Deck", -5f, 10f, 10f, 4f, top: 2f * h);
        a.Block("High Deck Wall", new Vector3(-5f, h - 0.5f, 10f), new Vector3(10f, 2f * h - 1f, 4f));
        a.Ramp("Ramp", new Vector2(7f, 2f), Vector2.UnitY, 6f, 3f, 0f, h);
        a.Floor("Ramp Top", 7f, 6f, 3f, 2f, top: h);
        a.Floor("Ramp Link", 2f, 6f, 7f, 2f, top: h);
        a.Spawn(-8f, -6f); a.Spawn(-3f, -8f); a.Spawn(6f, -6f); a.Spawn(8f, -2f);
    }

    /// <summary>Five islands, the middle one raised, joined by planks over kill zones.</summary>
    static void Archipelago(ArenaBuilder a)
    {
        a.Floor("Island Middle", 0f, 0f, 6f, 6f, top: 0.6f, accent: true);
        a.Ramp("Ramp Middle", new Vector2(0f, -5f), Vector2.UnitY, 2f, 3f, 0f, 0.6f);
        foreach (var (name, x, z) in new[] { ("North", 0f, 9f), ("South", 0f, -9f), ("West", -9f, 0f), ("East", 9f, 0f) })
            a.Floor("Island " + name, x, z, 6f, 6f);
        a.Floor("Plank South", 0f, -5f, 3f, 2f);
        a.Floor("Plank North", 0f, 4.5f, 2f, 3f);
        a.Floor("Plank West", -4.5f, 0f, 3f, 2f);
        a.Floor("Plank East", 4.5f, 0f, 3f, 2f);
        a.KillZone("KillZone (Channels)", 0f, 0f, 30f, 30f);
        a.Spawn(0f, 9f); a.Spawn(0f, -9f); a.Spawn(-9f, 0f); a.Spawn(9f, 0f);
    }
}
