/*
 * Loads each arena scene into a fresh world and checks what a match needs from it: ground,
 * walkable places at the spawn points, trigger zones that kill, and a network manager. A second
 * test compares the arenas' colliders to show that no two are laid out alike. The arena list comes
 * from ArenaScenes.Count, so an added arena is tested without a change here.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Navigation;
using Wobbleton.Engine.Physics;
using Wobbleton.Game.Content;
using Wobbleton.Game.Level.Arenas;
using Wobbleton.Game.Network;

namespace Wobbleton.Network.Tests;

[Collection(nameof(LobbyTests))]
public class ArenaTests
{
    public static TheoryData<int> Arenas()
    {
        var data = new TheoryData<int>();
        // Scene numbers start at 1, so the loop includes Count.
        for (int i = 1; i <= ArenaScenes.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_arena_has_floor_under_four_spawn_points_kill_zones_a_walkable_grid_and_a_disconnection_watcher(int index)
    {
        using var world = new GameWorld(GameContent.RegisterAll());
        world.Scenes.LoadScene(ArenaScenes.SceneName(index));
        world.RunFrame(1f / 60);
        world.RunFrame(1f / 60);
        Assert.Equal(ArenaScenes.SceneName(index), world.Scenes.ActiveSceneName);

        var spawns = GameObject.FindGameObjectsWithTag(ArenaBuilder.SpawnTag);
        Assert.True(spawns.Count >= 4, $"{spawns.Count} spawn points");
        // Brings the physics colliders up to date with the transforms before the rays are cast.
        Physics.SyncTransforms();
        foreach (var spawn in spawns)
        {
            // The ray starts one unit above the spawn point and is two long, so the floor may lie
            // at most one unit below the point.
            Assert.True(Physics.Raycast(spawn.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f), $"{spawn.Name} stands on nothing");
            Assert.True(NavMesh.SamplePosition(hit.Point, out _, 1f), $"{spawn.Name} is off the walkable grid");
        }
        var kills = GameObject.FindGameObjectsWithTag(ArenaBuilder.KillTag);
        Assert.NotEmpty(kills);
        Assert.All(kills, k => Assert.True(k.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.True(NavMesh.IsBaked);
        Assert.NotNull(GameObject.FindObjectOfType<InRoomNetworkManager>());
    }

    [Fact]
    public void The_arenas_differ()
    {
        var layouts = new HashSet<string>();
        for (int i = 1; i <= ArenaScenes.Count; i++)
        {
            // Disposed at the end of each pass, so the search below finds colliders of one arena
            // only.
            using var world = new GameWorld(GameContent.RegisterAll());
            world.Scenes.LoadScene(ArenaScenes.SceneName(i));
            world.RunFrame(1f / 60);
            // Sorting makes the text independent of the order in which objects are found; only
            // names and positions count.
            var names = GameObject.FindObjectsOfType<BoxCollider>().Select(c => $"{c.GameObject.Name}@{c.Transform.Position}").Order();
            layouts.Add(string.Join(";", names));
        }
        // The set drops repeated layouts, so two equal arenas would leave it short of Count.
        Assert.Equal(ArenaScenes.Count, layouts.Count);
    }
}
